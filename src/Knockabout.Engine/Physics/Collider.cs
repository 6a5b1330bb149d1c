using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knockabout.Engine.Physics.Internal;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A collision shape on a scene object; takes its tag and layer from the object. It belongs to the
/// nearest <see cref="RigidBody"/> on its object or a parent (found when it is added or becomes
/// active); without one it is a static collider. Sizes are in the object's local units and follow
/// its scale at the time the shape is built.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;
    private ShapeTag? _tag;

    internal readonly List<RigidBodyShape> Shapes = new();

    /// <summary>The body this collider's shapes are on: its owner's, or its own static one.</summary>
    internal RigidBody? Owner;

    internal Jitter2.Dynamics.RigidBody? StaticBody;

    internal Vector3 StaticPosition;

    internal Quaternion StaticRotation;

    internal int StaticIndex = -1;

    internal ShapeTag ShapeTag => _tag ??= new ShapeTag(this) { IsTrigger = _isTrigger };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>A trigger reports overlaps (trigger enter) and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            ShapeTag.IsTrigger = value;
            // Trigger shapes carry no mass; the owner's inertia changes.
            ShapesChanged();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapesChanged();
        }
    }

    /// <summary>The body this collider moves with; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsInWorld => Shapes.Count > 0;

    internal bool WantsWorld => _enabled && !IsDestroyed && SceneObject is { ActiveInHierarchy: true, PendingDestroy: false, IsDestroyed: false };

    internal PhysicsSystem System => SceneObject.Runtime.GetSystem<PhysicsSystem>();

    /// <summary>The point of this collider closest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Shapes.Count == 0)
            return Transform.TransformPoint(_center);
        var best = point;
        var bestDistance = float.MaxValue;
        var p = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        var origin = point.ToJ();
        foreach (var shape in Shapes)
        {
            var body = shape.RigidBody;
            var position = body.Position;
            var orientation = body.Orientation;
            if (shape is TriangleShape)
            {
                if (!NarrowPhase.Distance(p, shape, identity, orientation, origin, position, out _, out var onTriangle, out _, out var dt))
                    return point;
                if (dt < bestDistance)
                {
                    bestDistance = dt;
                    best = onTriangle.ToV();
                }
                continue;
            }
            if (!NarrowPhase.Distance(p, shape, identity, orientation, origin, position, out _, out var onShape, out _, out var d))
                return point;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = onShape.ToV();
            }
        }
        return best;
    }

    /// <summary>Rough volume in world units, used to place the owner's centre of mass.</summary>
    internal abstract float EstimateVolume(Vector3 scale);

    /// <summary>The rotation of the shape's own axes in the object's frame (a capsule's direction).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Where the shape's local origin sits in the object's space (the centre, or a mesh's bounds centre).</summary>
    internal virtual Vector3 ShapeOrigin => _center;

    /// <summary>Builds the Jitter2 shapes, placed by <paramref name="translation"/>/<paramref name="rotation"/> in the body's frame.</summary>
    internal abstract void BuildShapes(Vector3 scale, Vector3 translation, Quaternion rotation, bool staticBody, List<RigidBodyShape> into);

    /// <summary>Wraps a raw shape so that it sits at a translation and rotation in its body's frame.</summary>
    internal RigidBodyShape Place(RigidBodyShape raw, Vector3 translation, Quaternion rotation)
        => new TaggedTransformedShape(raw, translation.ToJ(), rotation.ToJMatrix(), ShapeTag);

    internal static bool IsIdentityPlacement(Vector3 translation, Quaternion rotation)
        => translation.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    protected virtual void OnEnabledChanged() => Refresh();

    /// <summary>A size or centre changed: rebuild the shapes if the collider is in the world.</summary>
    protected void ShapesChanged()
    {
        if (Shapes.Count == 0)
            return;
        if (Owner is not null)
            Owner.RebuildShapes();
        else
            System.RebuildStatic(this);
    }

    protected internal override void OnAttached()
    {
        ShapeTag.Layer = SceneObject.Layer;
        Refresh();
    }

    protected internal override void OnDetached() => Refresh();

    protected internal override void OnActiveChanged(bool activeInHierarchy) => Refresh();

    protected internal override void OnLayerChanged()
    {
        var layer = SceneObject.Layer;
        if (ShapeTag.Layer == layer)
            return;
        ShapeTag.Layer = layer;
        if (Shapes.Count > 0)
            System.PairRulesChanged(Owner?.Body ?? StaticBody);
    }

    /// <summary>Joins the nearest active body above, becomes static, or leaves the world, as the object's state says.</summary>
    internal void Refresh()
    {
        if (SceneObject.Runtime.IsDisposed)
            return;
        RigidBody? wanted = null;
        var inWorld = WantsWorld;
        if (inWorld)
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var body = t.SceneObject.GetComponent<RigidBody>();
                if (body is not null && body.WantsWorld)
                {
                    wanted = body;
                    break;
                }
            }
        }
        if (Owner is not null && (Owner != wanted || !inWorld))
        {
            var old = Owner;
            Owner = null;
            old.DetachCollider(this);
        }
        if (StaticBody is not null && (wanted is not null || !inWorld))
            System.RemoveStatic(this);
        if (!inWorld)
            return;
        if (wanted is not null)
        {
            if (Owner != wanted)
            {
                Owner = wanted;
                wanted.AttachCollider(this);
            }
        }
        else if (StaticBody is null)
            System.AddStatic(this);
    }
}
