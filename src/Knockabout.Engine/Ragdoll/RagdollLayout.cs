/*
 * Describes a humanoid ragdoll as a checked list of bones that can be looked up by id. The
 * constructor does the checking: it walks the bones once, rejects bad input with an
 * ArgumentException, and fills a table by bone id as it goes. That table serves two purposes,
 * proving during the walk that a parent came before its child and answering lookups afterwards.
 * Default builds a standard body from proportions for a height of 1.8, scales it, and passes it
 * through the same constructor, so edits to its numbers or order must still satisfy those checks.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>A humanoid ragdoll's bones, joints, shapes and masses, parents listed before their children.</summary>
public sealed class RagdollLayout
{
    /// <summary>
    /// Indexed by the numeric value of BoneId; a null slot means the layout lacks that bone.
    /// </summary>
    private readonly RagdollBoneLayout?[] _byId = new RagdollBoneLayout?[HumanPose.BoneCount];

    public RagdollLayout(IEnumerable<RagdollBoneLayout> bones)
    {
        ArgumentNullException.ThrowIfNull(bones);
        // Copied up front, so the sequence is enumerated once and later changes to the caller's
        // collection do not reach the layout.
        var list = bones.ToList();
        if (list.Count == 0)
            throw new ArgumentException("A ragdoll layout needs at least the pelvis.", nameof(bones));
        foreach (var b in list)
        {
            // The cast to uint turns a negative id into a huge number, so one comparison covers
            // both ends of the range. It has to come before the id is used as an index.
            if ((uint)b.Bone >= HumanPose.BoneCount)
                throw new ArgumentException($"Unknown bone {b.Bone}.", nameof(bones));
            if (_byId[(int)b.Bone] is not null)
                throw new ArgumentException($"Bone {b.Bone} is listed twice.", nameof(bones));
            if (b.Parent is { } parent)
            {
                // Bones enter the table only after passing their own checks, so this also rejects
                // a bone that names itself as parent, and no cycle can form.
                if (_byId[(int)parent] is null)
                    throw new ArgumentException($"Bone {b.Bone} names parent {parent}, which is not listed before it.", nameof(bones));
            }
            else if (b.Bone != BoneId.Pelvis)
                throw new ArgumentException($"Only the pelvis may have no parent ({b.Bone} has none).", nameof(bones));
            // Written as a negated comparison so that NaN fails too; infinity is caught by the
            // second test.
            if (!(b.Mass > 0) || !float.IsFinite(b.Mass))
                throw new ArgumentException($"Bone {b.Bone} needs a positive mass.", nameof(bones));
            if (!MathUtil.IsFinite(b.Position) || !MathUtil.IsFinite(b.ShapeCenter))
                throw new ArgumentException($"Bone {b.Bone} has a position that is not finite.", nameof(bones));
            // Only the fields the chosen shape uses are checked: a box may keep any radius, and a
            // sphere needs no length.
            var sizeOk = b.Shape switch
            {
                BoneShape.Box => b.BoxSize.X > 0 && b.BoxSize.Y > 0 && b.BoxSize.Z > 0,
                BoneShape.Capsule => b.Radius > 0 && b.Length > 0,
                _ => b.Radius > 0,
            };
            if (!sizeOk)
                throw new ArgumentException($"Bone {b.Bone} has a shape without size.", nameof(bones));
            // Both ends are excluded, so 0 and 180 are refused. Hinges skip this test because they
            // are limited by HingeMin and HingeMax instead.
            if (b.Joint == RagdollJointKind.BallSocket && !(b.SwingLimit > 0 && b.SwingLimit < 180))
                throw new ArgumentException($"Bone {b.Bone}: the swing limit must lie between 0 and 180 degrees.", nameof(bones));
            // Registered last, which makes the bone available as a parent to those listed after
            // it.
            _byId[(int)b.Bone] = b;
        }
        if (_byId[(int)BoneId.Pelvis] is null)
            throw new ArgumentException("A ragdoll layout needs the pelvis.", nameof(bones));
        if (list[0].Bone != BoneId.Pelvis)
            throw new ArgumentException("The pelvis must be listed first.", nameof(bones));
        Bones = list;
        TotalMass = list.Sum(b => b.Mass);
    }

    public IReadOnlyList<RagdollBoneLayout> Bones { get; }

    public float TotalMass { get; }

    /// <summary>
    /// An id outside the table gives null instead of throwing, so Contains is false for it.
    /// </summary>
    public RagdollBoneLayout? this[BoneId bone] => (uint)bone < HumanPose.BoneCount ? _byId[(int)bone] : null;

    public bool Contains(BoneId bone) => this[bone] is not null;

    /// <summary>
    /// A normal human of <paramref name="height"/> units and <paramref name="mass"/> kilograms
    /// (heavier core, even limbs): capsule limbs, box torso, hands and feet, a sphere head. The
    /// default mass is light, as game ragdolls usually are, so pushes of a few units throw it.
    /// </summary>
    public static RagdollLayout Default(float height = 1.8f, float mass = 20f)
    {
        if (!(height > 0) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(height), height, "The height must be positive.");
        if (!(mass > 0) || !float.IsFinite(mass))
            throw new ArgumentOutOfRangeException(nameof(mass), mass, "The mass must be positive.");
        // The figures below are for a height of 1.8. A height of 0.9 gives s = 0.5 and puts the
        // pelvis at 0.475 instead of 0.95. V scales vectors; plain radii and lengths must be
        // multiplied by s by hand. Mass does not follow height.
        var s = height / 1.8f;
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * s;

        // Shares of the total mass; they add up to 1.
        const float pelvisShare = 0.15f, spineShare = 0.12f, chestShare = 0.15f, headShare = 0.08f;
        // Limb shares are used once per side: the torso and head take 0.50, one arm and leg 0.25,
        // and twice that makes up the rest. Changing a limb share therefore shifts the total by
        // double the amount.
        const float upperArmShare = 0.03f, lowerArmShare = 0.02f, handShare = 0.015f;
        const float upperLegShare = 0.11f, lowerLegShare = 0.055f, footShare = 0.02f;

        var bones = new List<RagdollBoneLayout>
        {
            new()
            {
                Bone = BoneId.Pelvis, Position = V(0, 0.95f, 0), Shape = BoneShape.Box,
                ShapeCenter = V(0, 0.02f, 0), BoxSize = V(0.30f, 0.18f, 0.18f), Mass = pelvisShare * mass,
            },
            new()
            {
                Bone = BoneId.Spine, Parent = BoneId.Pelvis, Position = V(0, 1.06f, 0), Shape = BoneShape.Box,
                ShapeCenter = V(0, 0.09f, 0), BoxSize = V(0.28f, 0.18f, 0.16f), Mass = spineShare * mass,
                SwingLimit = 30f, TwistMin = -25f, TwistMax = 25f,
            },
            new()
            {
                Bone = BoneId.Chest, Parent = BoneId.Spine, Position = V(0, 1.25f, 0), Shape = BoneShape.Box,
                ShapeCenter = V(0, 0.12f, 0), BoxSize = V(0.34f, 0.24f, 0.19f), Mass = chestShare * mass,
                SwingLimit = 25f, TwistMin = -25f, TwistMax = 25f,
            },
            new()
            {
                Bone = BoneId.Head, Parent = BoneId.Chest, Position = V(0, 1.50f, 0), Shape = BoneShape.Sphere,
                ShapeCenter = V(0, 0.12f, 0.01f), Radius = 0.11f * s, Mass = headShare * mass,
                SwingLimit = 40f, TwistMin = -60f, TwistMax = 60f,
            },
        };
        // The left side (+X) is built first, then the right. Only the X offsets are mirrored; the
        // hinge axes run along X and serve both sides unchanged. Within a side each limb goes from
        // the body outwards, as the constructor wants parents first.
        foreach (var side in new[] { 1f, -1f })
        {
            var left = side > 0;
            BoneId Pick(BoneId l, BoneId r) => left ? l : r;
            var shoulderX = 0.22f * side;
            var hipX = 0.09f * side;
            bones.Add(new()
            {
                Bone = Pick(BoneId.LeftUpperArm, BoneId.RightUpperArm), Parent = BoneId.Chest,
                Position = V(shoulderX, 1.43f, 0), ShapeCenter = V(0, -0.14f, 0), Radius = 0.05f * s, Length = 0.30f * s,
                Mass = upperArmShare * mass, SwingLimit = 165f, TwistMin = -70f, TwistMax = 70f,
            });
            // A positive turn about -X swings the hanging forearm forwards: at 90 degrees it
            // points along +Z. The minimum of 0 stops the elbow from bending backwards.
            bones.Add(new()
            {
                Bone = Pick(BoneId.LeftLowerArm, BoneId.RightLowerArm), Parent = Pick(BoneId.LeftUpperArm, BoneId.RightUpperArm),
                Position = V(shoulderX, 1.15f, 0), ShapeCenter = V(0, -0.125f, 0), Radius = 0.045f * s, Length = 0.27f * s,
                Mass = lowerArmShare * mass, Joint = RagdollJointKind.Hinge, HingeAxis = -Vector3.UnitX, HingeMin = 0f, HingeMax = 140f,
            });
            bones.Add(new()
            {
                Bone = Pick(BoneId.LeftHand, BoneId.RightHand), Parent = Pick(BoneId.LeftLowerArm, BoneId.RightLowerArm),
                Position = V(shoulderX, 0.90f, 0), Shape = BoneShape.Box, ShapeCenter = V(0, -0.08f, 0), BoxSize = V(0.05f, 0.16f, 0.09f),
                Mass = handShare * mass, SwingLimit = 60f, TwistMin = -30f, TwistMax = 30f,
            });
            bones.Add(new()
            {
                Bone = Pick(BoneId.LeftUpperLeg, BoneId.RightUpperLeg), Parent = BoneId.Pelvis,
                Position = V(hipX, 0.90f, 0), ShapeCenter = V(0, -0.20f, 0), Radius = 0.07f * s, Length = 0.42f * s,
                Mass = upperLegShare * mass, SwingLimit = 80f, TwistMin = -30f, TwistMax = 30f,
            });
            // The axis is opposite to the elbow's, so positive angles carry the shin backwards,
            // towards -Z, and 0 is the straight leg.
            bones.Add(new()
            {
                Bone = Pick(BoneId.LeftLowerLeg, BoneId.RightLowerLeg), Parent = Pick(BoneId.LeftUpperLeg, BoneId.RightUpperLeg),
                Position = V(hipX, 0.50f, 0), ShapeCenter = V(0, -0.19f, 0), Radius = 0.055f * s, Length = 0.40f * s,
                Mass = lowerLegShare * mass, Joint = RagdollJointKind.Hinge, HingeAxis = Vector3.UnitX, HingeMin = 0f, HingeMax = 140f,
            });
            // Positive angles tip the toes down, by up to 35 degrees, and negative ones lift them,
            // by up to 30.
            bones.Add(new()
            {
                Bone = Pick(BoneId.LeftFoot, BoneId.RightFoot), Parent = Pick(BoneId.LeftLowerLeg, BoneId.RightLowerLeg),
                Position = V(hipX, 0.09f, 0), Shape = BoneShape.Box, ShapeCenter = V(0, -0.045f, 0.05f), BoxSize = V(0.10f, 0.08f, 0.24f),
                Mass = footShare * mass, Joint = RagdollJointKind.Hinge, HingeAxis = Vector3.UnitX, HingeMin = -30f, HingeMax = 35f,
            });
        }
        return new RagdollLayout(bones);
    }
}
