/*
 * Builds a physics scene inside a runtime of its own and exposes it through the pile interface for
 * timing. The constructor does all the building and gathers the engine bodies in one list,
 * characters first and then props. Speed and sleep queries read that list, while state export,
 * import and tree refresh go through an array of the matching Jitter2 bodies, made on first use.
 * Both share one order, so an index means the same body in either.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Bench;

/// <summary>
/// The engine's pile: ragdolls built by <see cref="RagdollAnimator"/> in falling mode (their upper
/// body keeps its muscles), props with colliders and bodies, contact receivers on every character
/// and prop, stepped by <see cref="Runtime.Tick"/> one fixed step at a time.
/// </summary>
internal sealed class EnginePile : IPileScene
{
    private readonly Runtime _runtime;
    private readonly PhysicsSystem _physics;
    private readonly List<Engine.Physics.RigidBody> _bodies = new();
    private Jitter2.Dynamics.RigidBody[]? _worldBodies;

    public EnginePile(int characters, bool multiThreaded, bool deterministic = true)
    {
        _runtime = new Runtime(seed: 1);
        // The scene objects below are given no runtime, so this one has to be current before the
        // first is created.
        _runtime.MakeCurrent();
        _physics = _runtime.GetSystem<PhysicsSystem>();
        _physics.MultiThreaded = multiThreaded;
        _physics.Deterministic = deterministic;
        _physics.AllowSleeping = false;

        var ground = new SceneObject("Ground");
        ground.Transform.Position = PhysicsPile.GroundCentre;
        ground.AddComponent<BoxCollider>().Size = PhysicsPile.GroundSize;

        var layout = RagdollLayout.Default();
        var i = 0;
        foreach (var (position, rotation) in PhysicsPile.Characters(characters))
        {
            var root = new SceneObject($"Character{i++}");
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            var ragdoll = RagdollAnimator.Create(root, layout);
            ragdoll.SwitchToFalling();
            root.AddComponent<BoneHits>();
            _bodies.AddRange(ragdoll.RigidBodies);
        }
        // Restarted so that props are numbered from zero, apart from the characters.
        i = 0;
        // The one size value is read in two ways: as the edge of a cube or as the radius of a
        // sphere, so 0.5 gives a ball 1 across.
        foreach (var (position, box, size, mass) in PhysicsPile.Props())
        {
            var prop = new SceneObject($"Prop{i++}");
            prop.Transform.Position = position;
            if (box)
                prop.AddComponent<BoxCollider>().Size = new Vector3(size);
            else
                prop.AddComponent<SphereCollider>().Radius = size;
            var body = prop.AddComponent<Engine.Physics.RigidBody>();
            body.Mass = mass;
            prop.AddComponent<PropHits>();
            _bodies.Add(body);
        }
    }

    /// <summary>
    /// Kept after the first read, so that read must come once every component has its Jitter2 body;
    /// a null found then would stay in the array.
    /// </summary>
    private Jitter2.Dynamics.RigidBody[] WorldBodies => _worldBodies ??= _bodies.Select(b => b.Body!).ToArray();

    public int BodyCount => _bodies.Count;

    public void ExportBodies(float[] state) => PileBodies.Export(WorldBodies, state);

    public void ImportBodies(float[] state) => PileBodies.Import(WorldBodies, state);

    public void RefreshTree() => PileBodies.RefreshTree(WorldBodies);

    public void Step() => _runtime.Tick(PhysicsPile.StepSeconds);

    public double WorldStepMs => PileBodies.WorldStepMs(_physics.World);

    /// <summary>
    /// Max throws on an empty list, so the pile needs at least one body.
    /// </summary>
    public float MaxSpeed => _bodies.Max(b => b.Velocity.Length());

    public int AwakeBodies => _bodies.Count(b => !b.IsSleeping);

    public bool AllowSleeping
    {
        set => _physics.AllowSleeping = value;
    }

    public bool Raycast(Vector3 origin, Vector3 direction)
        => _physics.Raycast(new Ray(origin, direction), float.PositiveInfinity, Physics.DefaultRaycastLayers, out _);

    public void Dispose() => _runtime.Dispose();

    private sealed class BoneHits : Behaviour, IBoneCollisionReceiver
    {
        public int Count;

        public void OnBoneCollision(BoneHandle bone, Collision collision) => Count++;
    }

    private sealed class PropHits : Behaviour
    {
        /// <summary>
        /// Counts contacts as they begin; one that lasts over several steps adds nothing more.
        /// </summary>
        public int Count;

        protected internal override void OnCollisionEnter(Collision collision) => Count++;
    }
}
