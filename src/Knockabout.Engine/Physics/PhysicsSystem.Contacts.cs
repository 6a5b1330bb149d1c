/*
 * Turns Jitter2's contact events and the filter's trigger pairs into one enter callback per new
 * touch. OnBeginCollide counts touching shape pairs per body pair and queues a snapshot for the
 * first of them; OnEndCollide counts back down. After the world's step, FixedStep calls
 * CollectTriggers, which finds the new overlaps, and then DispatchContacts, which delivers both
 * kinds and empties their lists. ForgetContacts has to run when a body leaves the world or its
 * shapes are rebuilt, or a leftover count would swallow the next enter.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics.Internal;
using Knockabout.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Touching shape pairs per body pair: a compound body touching the ground with two shapes enters once.
    private readonly Dictionary<(ulong, ulong), int> _pairCounts = new();
    private readonly List<PendingEnter> _pendingEnters = new();
    /// <summary>
    /// The batch being delivered, kept apart from _pendingEnters so that an enter queued by a
    /// callback cannot change the list under the loop.
    /// </summary>
    private readonly List<PendingEnter> _dispatching = new();
    /// <summary>
    /// Pairs that overlapped at the end of the last CollectTriggers; a pair in here does not enter
    /// again.
    /// </summary>
    private readonly HashSet<TriggerPair> _activeTriggers = new();
    /// <summary>
    /// Scratch for building the next active set; empty between calls.
    /// </summary>
    private readonly HashSet<TriggerPair> _nextTriggers = new();
    private readonly List<TriggerPair> _triggerEnters = new();
    private readonly List<(ulong, ulong)> _keysToForget = new();

    /// <summary>
    /// A contact copied out as plain values, since delivery comes after the step and cannot lean on
    /// the arbiter's data still being there. Only the slots below Count (0 to 4) are filled.
    /// </summary>
    private struct PendingEnter
    {
        public Collider A;
        public Collider B;
        public Vector3 RelativeVelocity;
        public int Count;
        public Vector3 P0, P1, P2, P3;
        public Vector3 Normal0, Normal1, Normal2, Normal3;
    }

    /// <summary>
    /// Called once for each new Jitter2 body, static ones too: either kind may be the first body of
    /// a pair, and a pair whose first body has no hook would go unnoticed.
    /// </summary>
    private void HookContacts(JBody body)
    {
        // Jitter2 raises the event on both bodies of a pair; each body handles the pairs where it is first.
        body.BeginCollide += arbiter =>
        {
            if (arbiter.Body1 == body)
                OnBeginCollide(arbiter);
        };
        body.EndCollide += arbiter =>
        {
            if (arbiter.Body1 == body)
                OnEndCollide(arbiter);
        };
    }

    /// <summary>
    /// Puts the lower id first, so a pair has one key whichever way round it comes: bodies 7 and 3
    /// give (3, 7), as do 3 and 7.
    /// </summary>
    private static (ulong, ulong) PairKey(JBody a, JBody b)
        => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void OnBeginCollide(Arbiter arbiter)
    {
        // A missing pair is added with count 0, and the ref lets the count rise in place with a
        // single lookup.
        ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairCounts, PairKey(arbiter.Body1, arbiter.Body2), out _);
        count++;
        // With two shapes landing, the count goes 1, 2 and only the first queues an enter; it has
        // to fall back to 0 before the pair can enter again.
        if (count != 1)
            return;
        ref var data = ref arbiter.Handle.Data;
        // The count is already taken when a shape has no tag, so the matching end event still
        // balances.
        if (!_shapeTags.TryGetValue(data.Key.Key1, out var tagA) || !_shapeTags.TryGetValue(data.Key.Key2, out var tagB))
            return;
        var pending = new PendingEnter { A = tagA.Collider, B = tagB.Collider };
        var body1 = arbiter.Body1;
        var p1 = body1.Position.ToV();
        // Each bit marks a contact slot in use. Positions are relative to the first body, hence
        // the sum with p1 for a world point.
        var mask = data.UsageMask;
        // The contact normal pushes the first shape's body away along −normal.
        if ((mask & ContactData.MaskContact0) != 0)
            Add(ref pending, p1 + data.Contact0.RelativePosition1.ToV(), data.Contact0.Normal.ToV());
        if ((mask & ContactData.MaskContact1) != 0)
            Add(ref pending, p1 + data.Contact1.RelativePosition1.ToV(), data.Contact1.Normal.ToV());
        if ((mask & ContactData.MaskContact2) != 0)
            Add(ref pending, p1 + data.Contact2.RelativePosition1.ToV(), data.Contact2.Normal.ToV());
        if ((mask & ContactData.MaskContact3) != 0)
            Add(ref pending, p1 + data.Contact3.RelativePosition1.ToV(), data.Contact3.Normal.ToV());
        var bodyA = BodyOf(tagA) ?? body1;
        var bodyB = BodyOf(tagB) ?? arbiter.Body2;
        // A's velocity as seen from B, read when the event is raised: A at 5 and B at −2 along X
        // give 7, and B's callback later gets −7.
        pending.RelativeVelocity = bodyA.Velocity.ToV() - bodyB.Velocity.ToV();
        if (bodyA != body1)
        {
            // The shapes' order differs from the bodies' order: turn the normals round for A's view.
            pending.Normal0 = -pending.Normal0;
            pending.Normal1 = -pending.Normal1;
            pending.Normal2 = -pending.Normal2;
            pending.Normal3 = -pending.Normal3;
        }
        _pendingEnters.Add(pending);
    }

    private static JBody? BodyOf(ShapeTag tag) => tag.Collider.Owner?.Body ?? tag.Collider.StaticBody;

    /// <summary>
    /// Packs the used contacts without gaps: if the mask has contacts 0 and 2, they land in P0 and
    /// P1 and Count is 2.
    /// </summary>
    private static void Add(ref PendingEnter p, Vector3 point, Vector3 normal)
    {
        switch (p.Count)
        {
            case 0: p.P0 = point; p.Normal0 = normal; break;
            case 1: p.P1 = point; p.Normal1 = normal; break;
            case 2: p.P2 = point; p.Normal2 = normal; break;
            case 3: p.P3 = point; p.Normal3 = normal; break;
            default: return;
        }
        p.Count++;
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = PairKey(arbiter.Body1, arbiter.Body2);
        ref var count = ref CollectionsMarshal.GetValueRefOrNullRef(_pairCounts, key);
        // The pair is unknown when ForgetContacts dropped it before its end event came.
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count))
            return;
        count--;
        // Removing at zero keeps the dictionary to touching pairs; the ref must not be used after
        // this.
        if (count <= 0)
            _pairCounts.Remove(key);
    }

    /// <summary>Jitter2 raises no end event when a body or shape goes away: drop its pairs so a later touch enters again.</summary>
    private void ForgetContacts(JBody body)
    {
        var id = body.RigidBodyId;
        _keysToForget.Clear();
        // Keys are gathered first and removed afterwards, so the dictionary does not change while
        // it is walked.
        foreach (var key in _pairCounts.Keys)
        {
            if (key.Item1 == id || key.Item2 == id)
                _keysToForget.Add(key);
        }
        foreach (var key in _keysToForget)
            _pairCounts.Remove(key);
        _keysToForget.Clear();
    }

    /// <summary>
    /// Example: with P and Q active and the filter reporting Q and R, only R enters. Q and R stay
    /// active, and P does too if its boxes still overlap.
    /// </summary>
    private void CollectTriggers()
    {
        var current = _filter!.Triggers;
        _triggerEnters.Clear();
        foreach (var pair in current)
        {
            if (!_activeTriggers.Contains(pair))
                _triggerEnters.Add(pair);
            _nextTriggers.Add(pair);
        }
        // The filter records pairs from the worker threads in whatever order they come: enters go
        // out in the colliders' creation order, so a run repeats whatever the threads did.
        _triggerEnters.Sort(TriggerPair.CompareByIds);
        // Sleeping bodies are not tested, so an overlap not seen this step lasts while the boxes still overlap.
        foreach (var pair in _activeTriggers)
        {
            if (current.Contains(pair) || !StillOverlapping(pair))
                continue;
            _nextTriggers.Add(pair);
        }
        // The filter adds to this same set in the next step; pairs left in it would count as seen
        // again.
        current.Clear();
        _activeTriggers.Clear();
        foreach (var pair in _nextTriggers)
            _activeTriggers.Add(pair);
        _nextTriggers.Clear();
    }

    /// <summary>
    /// Compares world bounding boxes, shape by shape, and one overlapping pair is enough. Boxes
    /// that just touch count: 0 to 1 and 1 to 2 on an axis overlap. A collider without shapes
    /// overlaps nothing, which ends its pairs.
    /// </summary>
    private static bool StillOverlapping(TriggerPair pair)
    {
        var a = pair.A.Collider;
        var b = pair.B.Collider;
        if (a.Shapes.Count == 0 || b.Shapes.Count == 0)
            return false;
        foreach (var sa in a.Shapes)
        {
            var boxA = sa.WorldBoundingBox;
            foreach (var sb in b.Shapes)
            {
                var boxB = sb.WorldBoundingBox;
                if (boxA.Min.X <= boxB.Max.X && boxA.Max.X >= boxB.Min.X
                    && boxA.Min.Y <= boxB.Max.Y && boxA.Max.Y >= boxB.Min.Y
                    && boxA.Min.Z <= boxB.Max.Z && boxA.Max.Z >= boxB.Min.Z)
                    return true;
            }
        }
        return false;
    }

    private void DispatchContacts()
    {
        if (_pendingEnters.Count == 0 && _triggerEnters.Count == 0)
            return;
        _dispatching.Clear();
        _dispatching.AddRange(_pendingEnters);
        _pendingEnters.Clear();
        // Jitter2 raises the begin events in the order its contact pairs were found; deliver them in
        // the colliders' creation order instead, which no thread or memory address changes.
        if (_dispatching.Count > 1)
            _dispatching.Sort(static (x, y) =>
            {
                var c = x.A.ShapeTag.Id.CompareTo(y.A.ShapeTag.Id);
                return c != 0 ? c : x.B.ShapeTag.Id.CompareTo(y.B.ShapeTag.Id);
            });
        foreach (var p in _dispatching)
        {
            // An earlier callback in this batch may have destroyed either collider.
            if (!p.A.IsAlive || !p.B.IsAlive)
                continue;
            // Each side gets its own array, as the normals are opposite; with no contacts both are
            // empty.
            var contactsA = new ContactPoint[p.Count];
            var contactsB = new ContactPoint[p.Count];
            for (var i = 0; i < p.Count; i++)
            {
                var (point, normal) = i switch
                {
                    0 => (p.P0, p.Normal0),
                    1 => (p.P1, p.Normal1),
                    2 => (p.P2, p.Normal2),
                    _ => (p.P3, p.Normal3),
                };
                // A ContactPoint's normal points away from the other collider.
                contactsA[i] = new ContactPoint(point, -normal);
                contactsB[i] = new ContactPoint(point, normal);
            }
            Deliver(p.A, new Collision(p.A, p.B, contactsA, p.RelativeVelocity));
            // Checked again because A's callbacks have just run and may have destroyed either one.
            if (p.B.IsAlive && p.A.IsAlive)
                Deliver(p.B, new Collision(p.B, p.A, contactsB, -p.RelativeVelocity));
        }
        _dispatching.Clear();

        foreach (var pair in _triggerEnters)
        {
            var a = pair.A.Collider;
            var b = pair.B.Collider;
            if (!a.IsAlive || !b.IsAlive)
                continue;
            DeliverTrigger(a, b);
            if (a.IsAlive && b.IsAlive)
                DeliverTrigger(b, a);
        }
        _triggerEnters.Clear();
    }

    /// <summary>
    /// Tells the collider's own object and then its body's object, if that is another one: a hit on
    /// a child limb reaches both, while a collider beside its body is told once.
    /// </summary>
    private void Deliver(Collider self, Collision collision)
    {
        var obj = self.SceneObject;
        DeliverTo(obj, collision);
        var owner = self.Owner?.SceneObject;
        if (owner is not null && owner != obj)
            DeliverTo(owner, collision);
    }

    private void DeliverTo(SceneObject obj, Collision collision)
    {
        var components = obj.Components;
        // Walked by index with Count read on each pass, since a hook may add or remove components.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A Behaviour that passes this test gets only the hook, even if it is a forwarder as
            // well.
            if (c is Behaviour { EnabledCalled: true, PendingDestroy: false } b)
                Guard(b, collision, static (x, col) => x.OnCollisionEnter(col));
            else if (c is ICollisionForwarder forwarder && !c.IsDestroyed)
                forwarder.ForwardCollision(collision);
        }
    }

    private void DeliverTrigger(Collider self, Collider other)
    {
        DeliverTriggerTo(self.SceneObject, other);
        var owner = self.Owner?.SceneObject;
        if (owner is not null && owner != self.SceneObject)
            DeliverTriggerTo(owner, other);
    }

    private void DeliverTriggerTo(SceneObject obj, Collider other)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { EnabledCalled: true, PendingDestroy: false } b)
                Guard(b, other, static (x, o) => x.OnTriggerEnter(o));
        }
    }

    /// <summary>
    /// The argument is handed to a static lambda, so a call allocates no closure. A hook's
    /// exception is logged and delivery goes on, unless ThrowOnBehaviourException lets it out
    /// through the fixed step.
    /// </summary>
    private void Guard<T>(Behaviour b, T arg, Action<Behaviour, T> hook)
    {
        if (Runtime.ThrowOnBehaviourException)
        {
            hook(b, arg);
            return;
        }
        try
        {
            hook(b, arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name} on '{b.SceneObject.Name}'");
        }
    }
}
