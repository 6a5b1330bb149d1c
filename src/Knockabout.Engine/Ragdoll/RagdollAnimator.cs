using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// A character's physics ragdoll on its root object: one child object per bone (named after its
/// <see cref="BoneId"/>, on the layer it is built with) with a body and a collider, jointed with
/// anatomical limits; the bones of one ragdoll never collide with each other. In
/// <see cref="RagdollMode.Animated"/> mode the muscles (joint servos) follow the pose of the first
/// <see cref="IPoseSource"/> on the root (the bind pose when there is none) with
/// <see cref="MusclePower"/> × <see cref="MuscleMultiplier"/>, and the pelvis is held at its
/// animated place by the anchor spring; in <see cref="RagdollMode.Falling"/> mode nothing holds the
/// body up and it falls, and the root follows the pelvis. Switching the component off makes every
/// bone kinematic, so the body holds its current pose. Everything runs on the fixed step.
/// </summary>
public partial class RagdollAnimator : Behaviour, IPhysicsStepListener
{
    private static int s_nextGroup;

    private readonly List<BoneHandle> _bones = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly BoneHandle?[] _byId = new BoneHandle?[HumanPose.BoneCount];
    private readonly HumanPose _bindPose = new();
    private BoneState[] _states = Array.Empty<BoneState>();
    private RagdollLayout? _layout;
    private IPoseSource? _poseSource;
    private bool _poseSourceSet;
    private int _poseSourceLookedUpAt = -1;
    private bool _holding;
    private float _musclePower = 1f;
    private float _muscleMultiplier = 1f;
    private float _blend = 1f;
    private float _anchorSpring = 1f;

    /// <summary>Makes a ragdoll of <paramref name="layout"/> on <paramref name="root"/> (which faces +Z, feet on its origin), its bones on <paramref name="layer"/>.</summary>
    public static RagdollAnimator Create(SceneObject root, RagdollLayout layout, int layer = Layers.Default)
    {
        ArgumentNullException.ThrowIfNull(root);
        var ragdoll = root.AddComponent<RagdollAnimator>();
        ragdoll.Build(layout, layer);
        return ragdoll;
    }

    public bool IsBuilt => _layout is not null;

    public RagdollLayout? Layout => _layout;

    /// <summary>The bones in layout order, parents first; each with its body, transform and colliders.</summary>
    public IReadOnlyList<BoneHandle> Bones => _bones;

    /// <summary>Every bone's body, in the order of <see cref="Bones"/>.</summary>
    public IReadOnlyList<RigidBody> RigidBodies => _bodies;

    /// <summary>The ragdoll's root: the character's base transform.</summary>
    public Transform Root => Transform;

    public SceneObject RootObject => SceneObject;

    public RagdollMode Mode { get; private set; } = RagdollMode.Animated;

    public bool IsFalling => Mode == RagdollMode.Falling;

    /// <summary>The muscles' power, 0 (limp) to 1 (full).</summary>
    public float MusclePower
    {
        get => _musclePower;
        set => _musclePower = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>A factor on <see cref="MusclePower"/> (default 1; 0 makes the body limp whatever the power).</summary>
    public float MuscleMultiplier
    {
        get => _muscleMultiplier;
        set => _muscleMultiplier = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 4f);
    }

    /// <summary>What the muscles use now: power × multiplier, at most 1.</summary>
    public float EffectiveMusclePower => MathF.Min(_musclePower * _muscleMultiplier, 1f);

    /// <summary>Share of the muscles' power left in falling mode (default 0.25); the legs have none, so the body cannot stand.</summary>
    public float FallingMuscleScale { get; set; } = 0.25f;

    /// <summary>Overall strength of the joint muscles (default 4: each joint can hold about four times its limb's weight at full power).</summary>
    public float MuscleStrength { get; set; } = 4f;

    /// <summary>
    /// How the bone objects are shown, between the animated pose (0) and the simulated bodies (1, the
    /// default). Only the display blends: the bodies stay where physics puts them.
    /// </summary>
    public float Blend
    {
        get => _blend;
        set => _blend = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>The strength, 0..1, of the spring holding the anchor bone (pelvis) at its animated place in animated mode (default 1).</summary>
    public float AnchorSpring
    {
        get => _anchorSpring;
        set => _anchorSpring = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>In falling mode the root follows the pelvis, so the character's root stays with its body (default true).</summary>
    public bool RootFollowsPelvis { get; set; } = true;

    /// <summary>The pose followed in animated mode: set explicitly, or else the first <see cref="IPoseSource"/> on the root.</summary>
    public IPoseSource? PoseSource
    {
        get
        {
            if (_poseSourceSet)
                return _poseSource;
            if (_poseSource is Component { IsDestroyed: true })
            {
                _poseSource = null;
                _poseSourceLookedUpAt = -1;
            }
            // The ragdoll asks every step: a root without a pose source is searched again only
            // once its components have changed.
            if (_poseSource is null && _poseSourceLookedUpAt != SceneObject.ComponentsVersion)
            {
                _poseSource = SceneObject.GetComponent<IPoseSource>();
                _poseSourceLookedUpAt = SceneObject.ComponentsVersion;
            }
            return _poseSource;
        }
        set
        {
            _poseSource = value;
            _poseSourceSet = value is not null;
        }
    }

    /// <summary>The character's animation controller (the pose source, when it is a behaviour).</summary>
    public Behaviour? AnimationController => PoseSource as Behaviour;

    /// <summary>The ragdoll's bodies never collide with each other: they share this collision group.</summary>
    public int CollisionGroup { get; private set; }

    public BoneHandle? GetBone(BoneId bone) => (uint)bone < HumanPose.BoneCount ? _byId[(int)bone] : null;

    /// <summary>The bone handle of a collider's object, or of the nearest of its children.</summary>
    public static BoneHandle? FindBone(SceneObject? obj) => BoneHandle.Find(obj);

    public static BoneHandle? FindBone(Collider? collider) => collider is null ? null : BoneHandle.Find(collider.SceneObject);

    /// <summary>
    /// Builds the bone objects, bodies, colliders and joints of <paramref name="layout"/> under this
    /// object. The root's current placement is the bind placement.
    /// </summary>
    public void Build(RagdollLayout layout, int layer = Layers.Default)
    {
        ArgumentNullException.ThrowIfNull(layout);
        if (_layout is not null)
            throw new InvalidOperationException($"The ragdoll on '{Name}' is already built.");
        _layout = layout;
        CollisionGroup = Interlocked.Increment(ref s_nextGroup);
        var runtime = SceneObject.Runtime;
        var system = runtime.GetSystem<PhysicsSystem>();
        _states = new BoneState[layout.Bones.Count];
        _jointsCheckedAt = -1;
        for (var i = 0; i < layout.Bones.Count; i++)
        {
            var bl = layout.Bones[i];
            var obj = new SceneObject(runtime, bl.Bone.ToString(), Transform, rectTransform: false) { Layer = layer };
            obj.Transform.LocalPosition = bl.Position;
            obj.Transform.LocalRotation = Quaternion.Identity;
            // The body goes on first: a collider added before it would become a static collider
            // of the world for a moment, and be taken back out when the body claimed it.
            var body = obj.AddComponent(new RigidBody
            {
                Mass = bl.Mass,
                Drag = 0.1f,
                AngularDrag = 0.5f,
                CollisionGroup = CollisionGroup,
            });
            Collider collider = bl.Shape switch
            {
                BoneShape.Box => obj.AddComponent(new BoxCollider { Size = bl.BoxSize, Center = bl.ShapeCenter }),
                BoneShape.Sphere => obj.AddComponent(new SphereCollider { Radius = bl.Radius, Center = bl.ShapeCenter }),
                _ => obj.AddComponent(new CapsuleCollider
                {
                    Radius = bl.Radius,
                    Height = MathF.Max(bl.Length, 2f * bl.Radius),
                    Direction = bl.CapsuleAxis,
                    Center = bl.ShapeCenter,
                }),
            };
            var handle = new BoneHandle(bl.Bone, obj.Transform, body, this);
            handle.AddCollider(collider);
            obj.AddComponent(new RagdollBone { Handle = handle });
            var extremity = bl.Bone is BoneId.LeftHand or BoneId.RightHand or BoneId.LeftFoot or BoneId.RightFoot or BoneId.Head;
            body.SleepVelocity = extremity ? 0.8f : 0.5f;
            body.SleepAngularVelocity = extremity ? 1.2f : 0.6f;
            if (bl.Parent is { } parent)
                handle.Parent = _byId[(int)parent];
            _byId[(int)bl.Bone] = handle;
            _bones.Add(handle);
            _bodies.Add(body);
            _states[i] = new BoneState { Layout = bl, Bone = bl.Bone, IsLeg = BoneState.IsLegBone(bl.Bone), Handle = handle, ParentIndex = bl.Parent is { } p ? IndexOf(p) : -1 };
        }
        ComputeMuscleBudgets();
        system.AddListener(this);
        if (!IsActiveAndEnabled)
            _holding = false;
        EnsureJoints();
    }

    private int IndexOf(BoneId bone)
    {
        for (var i = 0; i < _states.Length; i++)
        {
            if (_states[i].Handle?.BoneId == bone)
                return i;
        }
        return -1;
    }

    /// <summary>Switches to falling mode: the anchor lets go and the muscles keep <see cref="FallingMuscleScale"/> of their power.</summary>
    public void SwitchToFalling()
    {
        if (Mode == RagdollMode.Falling)
            return;
        Mode = RagdollMode.Falling;
        foreach (var b in _bodies)
            b.WakeUp();
    }

    protected override void OnEnable()
    {
        if (_holding)
            SetHolding(false);
    }

    protected override void OnDisable()
    {
        if (IsBuilt && !SceneObject.PendingDestroy)
            SetHolding(true);
    }

    protected override void OnDestroy()
    {
        if (IsBuilt)
            Runtime.GetSystem<PhysicsSystem>().RemoveListener(this);
        RemoveJoints();
    }

    private void SetHolding(bool hold)
    {
        _holding = hold;
        foreach (var b in _bodies)
        {
            if (b.IsAlive)
                b.IsKinematic = hold;
        }
    }

    internal void ForwardBoneCollision(BoneHandle bone, Collision collision)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IBoneCollisionReceiver receiver)
                continue;
            if (components[i] is Behaviour b && (!b.EnabledCalled || b.PendingDestroy))
                continue;
            if (Runtime.ThrowOnBehaviourException)
            {
                receiver.OnBoneCollision(bone, collision);
                continue;
            }
            try
            {
                receiver.OnBoneCollision(bone, collision);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{components[i].GetType().Name} on '{Name}'");
            }
        }
    }
}
