using System.Numerics;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// One bone of a ragdoll layout. Positions are in the character root's bind frame: standing
/// upright on y = 0, facing +Z, arms hanging at the sides (the character's left is +X).
/// </summary>
public sealed record RagdollBoneLayout
{
    public required BoneId Bone { get; init; }

    /// <summary>The bone it hangs from; null only for the pelvis.</summary>
    public BoneId? Parent { get; init; }

    /// <summary>The joint's pivot, where the bone's object sits.</summary>
    public required Vector3 Position { get; init; }

    public BoneShape Shape { get; init; } = BoneShape.Capsule;

    /// <summary>The shape's centre relative to <see cref="Position"/>; its direction is the bone's axis for the joint limits.</summary>
    public Vector3 ShapeCenter { get; init; }

    /// <summary>Capsule and sphere radius.</summary>
    public float Radius { get; init; } = 0.05f;

    /// <summary>Capsule length including both caps, along <see cref="CapsuleAxis"/>.</summary>
    public float Length { get; init; } = 0.3f;

    public CapsuleDirection CapsuleAxis { get; init; } = CapsuleDirection.Y;

    /// <summary>Box size (full extents).</summary>
    public Vector3 BoxSize { get; init; } = new(0.1f);

    /// <summary>Mass in kilograms.</summary>
    public required float Mass { get; init; }

    public RagdollJointKind Joint { get; init; } = RagdollJointKind.BallSocket;

    /// <summary>Ball socket: the largest angle (degrees) between the bone's axis and its bind direction.</summary>
    public float SwingLimit { get; init; } = 45f;

    /// <summary>Ball socket: twist about the bone's axis, degrees.</summary>
    public float TwistMin { get; init; } = -30f;

    public float TwistMax { get; init; } = 30f;

    /// <summary>Hinge: the axis in the bind frame; positive angles turn the bone about it by the right-hand rule.</summary>
    public Vector3 HingeAxis { get; init; } = Vector3.UnitX;

    public float HingeMin { get; init; }

    public float HingeMax { get; init; } = 120f;

    /// <summary>Scales this joint's muscle (1 = the layout's usual strength).</summary>
    public float Strength { get; init; } = 1f;

    /// <summary>The direction the bone points in the bind pose (towards its shape's centre).</summary>
    public Vector3 Axis => ShapeCenter.LengthSquared() > 1e-10f ? Vector3.Normalize(ShapeCenter) : Vector3.UnitY;
}
