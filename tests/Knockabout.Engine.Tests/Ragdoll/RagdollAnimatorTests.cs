/*
 * Checks a ragdoll character from construction through animation, falling, impacts, blending and
 * dismemberment. A test builds a default character on the ground, drives it through its methods, a
 * pose source on its root or forces on single bone bodies, then runs the runtime and reads the
 * bones back. A bone's Transform is what is shown, while its Body is what is simulated; the two
 * differ when Blend is below one. Expected values rest on the default layout, with the pelvis
 * pivot 0.95 and the head pivot 1.5 above the root, and a total mass of 20.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tests.Physics;

namespace Knockabout.Engine.Tests.Ragdoll;

public sealed class RagdollAnimatorTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    /// <summary>
    /// Field initializers run before the constructor body, so the runtime already exists when the
    /// ground is made.
    /// </summary>
    public RagdollAnimatorTests() => PhysicsScene.Ground();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The position is that of the root, at foot level, so zero stands the character on the ground.
    /// </summary>
    private static RagdollAnimator Character(Vector3 position, string name = "Character")
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        return RagdollAnimator.Create(root, RagdollLayout.Default(), TestLayers.RagdollCharacter);
    }

    /// <summary>
    /// Velocity is checked beside position because a bad velocity spoils the next step even while
    /// the current pose still looks right.
    /// </summary>
    private static void AssertFinite(RagdollAnimator r)
    {
        foreach (var b in r.Bones)
        {
            Assert.True(MathUtil.IsFinite(b.Transform.Position), $"{b} position is not finite");
            Assert.True(MathUtil.IsFinite(b.Body.Velocity), $"{b} velocity is not finite");
        }
    }

    private static float Height(RagdollAnimator r, BoneId bone) => r.GetBone(bone)!.Transform.Position.Y;

    [Fact]
    public void Build_DefaultLayout_MakesNamedBoneObjectsOnTheCharacterLayer()
    {
        var r = Character(new Vector3(3, 0, 0));
        Assert.Equal(HumanPose.BoneCount, r.Bones.Count);
        foreach (var bone in Enum.GetValues<BoneId>())
        {
            var handle = r.GetBone(bone)!;
            Assert.Equal(bone.ToString(), handle.SceneObject.Name);
            // Bones hang directly under the root and not under one another, so the limb chain is
            // held by the physics and not by the object hierarchy.
            Assert.Same(r.Transform, handle.Transform.Parent);
            Assert.Equal(TestLayers.RagdollCharacter, handle.SceneObject.Layer);
            // Assert.Single also returns the element, so this proves that the bone has exactly one
            // collider and that the collider leads back to the same handle.
            Assert.Same(handle, RagdollAnimator.FindBone(Assert.Single(handle.Colliders)));
            Assert.Same(r, handle.Ragdoll);
            Assert.Contains(handle.Body, r.RigidBodies);
        }
        Assert.Equal(20f, r.RigidBodies.Sum(b => b.Mass), 2);
        // A ragdoll is built once; Create has already done it, so another Build must throw.
        Assert.Throws<InvalidOperationException>(() => r.Build(RagdollLayout.Default()));
    }

    [Fact]
    public void AtRest_FullMuscles_StaysStandingWithoutDriftFor10Seconds()
    {
        var r = Character(Vector3.Zero);
        // Taken before the first tick, so the initial settling counts as movement too. Distances
        // are measured from here after all ten seconds, which lets a slow drift add up.
        var start = r.Bones.Select(b => b.Transform.Position).ToArray();
        for (var s = 0; s < 10; s++)
        {
            PhysicsScene.Run(_rt, 1f);
            AssertFinite(r);
        }
        for (var i = 0; i < start.Length; i++)
            Assert.True(Vector3.Distance(start[i], r.Bones[i].Transform.Position) < 0.05f, $"{r.Bones[i]} moved from {start[i]} to {r.Bones[i].Transform.Position}");
    }

    [Fact]
    public void Falling_FromStanding_CollapsesAndComesToRestWithoutDrift()
    {
        var r = Character(Vector3.Zero);
        r.SwitchToFalling();
        PhysicsScene.Run(_rt, 4f);
        Assert.True(Height(r, BoneId.Head) < 0.4f, $"head at {Height(r, BoneId.Head)}");
        Assert.True(Height(r, BoneId.Pelvis) < 0.4f);
        // The fall gets 4 seconds to settle; from here on, six more seconds may move no bone by
        // 0.05.
        var settled = r.Bones.Select(b => b.Transform.Position).ToArray();
        for (var s = 0; s < 6; s++)
        {
            PhysicsScene.Run(_rt, 1f);
            AssertFinite(r);
        }
        for (var i = 0; i < settled.Length; i++)
            Assert.True(Vector3.Distance(settled[i], r.Bones[i].Transform.Position) < 0.05f, $"{r.Bones[i]} drifted");
        Assert.All(r.Bones, b => Assert.True(b.Transform.Position.Y > -0.02f, $"{b} below the ground"));
        // The root stays with the body.
        Assert.True(Vector3.Distance(r.Transform.Position + new Vector3(0, 0.95f, 0), r.GetBone(BoneId.Pelvis)!.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Falling_PelvisOutOfRange_IsPutBackAndTheRootStaysWithIt()
    {
        var r = Character(Vector3.Zero);
        r.SwitchToFalling();
        PhysicsScene.Run(_rt, 0.5f);
        // Saved before the damage, as the place the root has to stay near.
        var root = r.Transform.Position;
        using var log = Log.Capture();
        // What a blown-up solve leaves behind: the root must not follow it.
        r.GetBone(BoneId.Pelvis)!.Body.Body!.Position = new JVector(float.NaN, 1f, 0f);
        // A single short step has to be enough to notice the bad position and repair it.
        PhysicsScene.Run(_rt, 0.02f);
        AssertFinite(r);
        Assert.True(MathUtil.IsFinite(r.Transform.Position), $"root at {r.Transform.Position}");
        Assert.True(Vector3.Distance(root, r.Transform.Position) < 0.5f, $"root moved from {root} to {r.Transform.Position}");
        // Matches part of the warning's wording, so a change to that message has to be made here
        // as well.
        Assert.Contains(log.Warnings, w => w.Contains("left the simulation's valid range", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(30f, 0f, 0.1f, 1f, 0f)]
    [InlineData(50f, 0f, 0.1f, 1f, 0f)]
    [InlineData(50f, 0f, -1f, 0.2f, 4f)] // slammed down into the ground from 4 units up
    public void Thrown_AtAThinWall_DoesNotTunnelAndStaysFinite(float speed, float x, float y, float z, float height)
    {
        PhysicsScene.Wall(new Vector3(0, 2, 3), new Vector3(6f, 4f, 0.2f));
        var r = Character(new Vector3(0, height, 0));
        r.SwitchToFalling();
        // The direction is normalised first, so speed is the true launch speed; the downward case
        // becomes about 49 down and 9.8 forward. A velocity change with no duration starts the
        // bones at the same speed whatever their mass.
        r.AddImpactToAll(Vector3.Normalize(new Vector3(x, y, z)) * speed, 0f, ForceMode.VelocityChange);
        PhysicsScene.Run(_rt, 3f);
        AssertFinite(r);
        // The wall spans z from 2.9 to 3.1, so the limit is its middle plane: a pivot may press
        // into the near half but not get beyond it.
        Assert.All(r.Bones, b => Assert.True(b.Transform.Position.Z < 3f, $"{b} passed the wall: {b.Transform.Position}"));
        Assert.All(r.Bones, b => Assert.True(b.Transform.Position.Y > -0.05f, $"{b} below the ground: {b.Transform.Position}"));
    }

    /// <summary>
    /// Stands in for an animation controller on the root. Tests edit Pose in place, and its Enabled
    /// flag shows whether the ragdoll has switched it off.
    /// </summary>
    private sealed class PoseSource : Behaviour, IPoseSource
    {
        public HumanPose Pose { get; } = new();
    }

    /// <summary>
    /// Records the reported bone collisions in order, so tests can look at both sides of a contact
    /// and count new ones.
    /// </summary>
    private sealed class BoneReceiver : Behaviour, IBoneCollisionReceiver
    {
        public List<(BoneHandle Bone, Collision Collision)> Hits { get; } = new();

        public void OnBoneCollision(BoneHandle bone, Collision collision) => Hits.Add((bone, collision));
    }

    [Fact]
    public void Animated_PoseWithBentKneeAndElbow_BodiesFollowThePose()
    {
        var r = Character(Vector3.Zero);
        var source = r.SceneObject.AddComponent<PoseSource>();
        // A positive turn about X swings a hanging limb towards -Z: the shin's direction (0, -1,
        // 0) becomes (0, -0.5, -0.87). The elbow uses the opposite axis, so the forearm points to
        // +Z.
        source.Pose[BoneId.LeftLowerLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathUtil.Deg2Rad);
        source.Pose[BoneId.LeftLowerArm] = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, 90f * MathUtil.Deg2Rad);
        PhysicsScene.Run(_rt, 1.5f);
        AssertFinite(r);
        var knee = r.GetBone(BoneId.LeftLowerLeg)!.Transform;
        // The world rotation can be compared with the pose's own rotation because the root and the
        // thigh are left unturned.
        Assert.True(MathUtil.Angle(knee.Rotation, source.Pose[BoneId.LeftLowerLeg]) < 10f, $"shin at {knee.Rotation}");
        Assert.True(r.GetBone(BoneId.LeftFoot)!.Transform.Position.Z < knee.Position.Z - 0.2f, "a knee bends backwards");
        var elbow = r.GetBone(BoneId.LeftLowerArm)!.Transform;
        Assert.True(r.GetBone(BoneId.LeftHand)!.Transform.Position.Z > elbow.Position.Z + 0.15f, "an elbow bends forwards");
        Assert.Same(source, r.PoseSource);
    }

    [Fact]
    public void PoseSource_FollowsTheRootsComponentsAsTheyComeAndGo()
    {
        var r = Character(Vector3.Zero);
        PhysicsScene.Run(_rt, 0.1f);
        Assert.Null(r.PoseSource);
        var first = r.SceneObject.AddComponent<PoseSource>();
        var second = r.SceneObject.AddComponent<PoseSource>();
        // With two sources present the one added first wins, and it is found without a tick.
        Assert.Same(first, r.PoseSource);
        r.SceneObject.DestroyComponent(first);
        // A removed source is looked for only after a run, which gives the removal time to take
        // effect.
        PhysicsScene.Run(_rt, 0.1f);
        Assert.Same(second, r.PoseSource);
        r.SceneObject.DestroyComponent(second);
        PhysicsScene.Run(_rt, 0.1f);
        Assert.Null(r.PoseSource);
        var third = r.SceneObject.AddComponent<PoseSource>();
        // The property has just returned null, and that result must not stick once a new source
        // arrives.
        Assert.Same(third, r.PoseSource);
    }

    [Fact]
    public void SnapToPose_PutsTheBonesInThePoseAtOnce_AtRest_AndThePoseHolds()
    {
        var r = Character(Vector3.Zero);
        PhysicsScene.Run(_rt, 0.2f);
        var source = r.SceneObject.AddComponent<PoseSource>();
        source.Pose.PelvisOffset = new Vector3(0.4f, 0f, 0f);
        // At -170 degrees about Z a hanging arm points almost straight up, its Y being -cos(170°),
        // about 0.98. That is why the hand is expected above the head.
        source.Pose[BoneId.LeftUpperArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -170f * MathUtil.Deg2Rad);
        // Worked out from the layout before the snap, so the expected place does not depend on the
        // code under test.
        var posedPelvis = r.Transform.TransformPoint(r.Layout!.Bones.First(b => b.Bone == BoneId.Pelvis).Position + source.Pose.PelvisOffset);

        r.SnapToPose();

        var pelvis = r.GetBone(BoneId.Pelvis)!.Transform;
        var hand = r.GetBone(BoneId.LeftHand)!.Transform;
        var head = r.GetBone(BoneId.Head)!.Transform;
        // No tick has run since the snap, so the bones must have been placed directly and not
        // pulled there by muscles.
        Assert.True(Vector3.Distance(posedPelvis, pelvis.Position) < 1e-4f, $"pelvis at {pelvis.Position}");
        Assert.True(hand.Position.Y > head.Position.Y, $"hand at {hand.Position}, head at {head.Position}");
        Assert.All(r.RigidBodies, b => Assert.Equal(Vector3.Zero, b.Velocity));

        PhysicsScene.Run(_rt, 0.5f);
        AssertFinite(r);
        // The tolerance grows from 0.0001 to 0.05 because the pose is now held by simulated
        // muscles.
        Assert.True(Vector3.Distance(posedPelvis, pelvis.Position) < 0.05f, $"pelvis at {pelvis.Position}");
        Assert.True(hand.Position.Y > head.Position.Y, $"hand at {hand.Position}, head at {head.Position}");
    }

    [Fact]
    public void FadeMusclePower_OverDurationAfterDelay_ReachesTargetAndCanSwitchTheControllerOff()
    {
        var r = Character(Vector3.Zero);
        var controller = r.SceneObject.AddComponent<PoseSource>();
        r.FadeMusclePower(0.2f, duration: 0.5f, delay: 0.2f, disableAnimationControllerAtEnd: true);
        PhysicsScene.Run(_rt, 0.2f);
        Assert.Equal(1f, r.MusclePower, 3);
        // This brings the time to 0.46 s, which is 0.26 s into a fade of 0.5 s: 1 − 0.8 × 0.52 is
        // about 0.58. The fade ends at 0.7 s, before the last check at 0.76 s.
        PhysicsScene.Run(_rt, 0.26f);
        Assert.InRange(r.MusclePower, 0.45f, 0.65f);
        Assert.True(controller.Enabled);
        PhysicsScene.Run(_rt, 0.3f);
        Assert.Equal(0.2f, r.MusclePower, 3);
        Assert.False(controller.Enabled);
    }

    [Fact]
    public void MuscleMultiplierFadedToZero_PushedLikeAStrongOne_CollapsesWhileTheStrongOneStands()
    {
        var limp = Character(Vector3.Zero, "Limp");
        var strong = Character(new Vector3(4, 0, 0), "Strong");
        limp.FadeMuscleMultiplier(0f, 0.1f);
        PhysicsScene.Run(_rt, 0.2f);
        Assert.Equal(0f, limp.EffectiveMusclePower);
        foreach (var r in new[] { limp, strong })
            r.GetBone(BoneId.Chest)!.Body.AddForce(new Vector3(0, 0, 15f), ForceMode.Impulse);
        PhysicsScene.Run(_rt, 3f);
        Assert.True(Height(limp, BoneId.Head) < 0.5f, $"limp head at {Height(limp, BoneId.Head)}");
        Assert.True(Height(strong, BoneId.Head) > 1.45f, $"strong head at {Height(strong, BoneId.Head)}");
        // Losing its muscle strength does not change the mode; only the power is zero.
        Assert.Equal(RagdollMode.Animated, limp.Mode);
    }

    [Fact]
    public void AnchorSpringZero_FullMuscles_CannotHoldItselfUp()
    {
        var r = Character(Vector3.Zero);
        // The joints keep their full muscle power. Without the anchor spring that is not enough to
        // stay upright after a push.
        r.AnchorSpring = 0f;
        r.GetBone(BoneId.Chest)!.Body.AddForce(new Vector3(0, 0, 20f), ForceMode.Impulse);
        PhysicsScene.Run(_rt, 3f);
        Assert.True(Height(r, BoneId.Head) < 0.8f, $"head at {Height(r, BoneId.Head)}");
    }

    [Fact]
    public void AddImpact_SpreadOverDuration_AddsUpToTheImpulse()
    {
        var r = Character(new Vector3(0, 10, 0));
        // High above the ground and without gravity, nothing outside adds momentum, so the total
        // shows the impact alone.
        foreach (var b in r.RigidBodies)
            b.UseGravity = false;
        r.SwitchToFalling();
        r.MusclePower = 0f;
        var head = r.GetBone(BoneId.Head)!.Body;
        r.AddImpact(head, new Vector3(8f, 0, 0), duration: 0.1f);
        _rt.Tick(0.02f);
        // The joints pass the push on from the head to other bones, so only the momentum of the
        // whole body tells how much has arrived.
        var momentum = r.RigidBodies.Aggregate(Vector3.Zero, (m, b) => m + b.Velocity * b.Mass);
        // One step of 0.02 s is a fifth of the 0.1 s duration, so a fifth of the impulse, 1.6, is
        // due.
        Assert.Equal(8f * 0.2f, momentum.X, 1);
        PhysicsScene.Run(_rt, 0.2f);
        momentum = r.RigidBodies.Aggregate(Vector3.Zero, (m, b) => m + b.Velocity * b.Mass);
        // All of it arrived, less a little drag.
        Assert.InRange(momentum.X, 7.7f, 8.05f);
    }

    [Fact]
    public void AddImpactToAll_VelocityChange_MovesEveryBoneAlike()
    {
        var r = Character(new Vector3(0, 10, 0));
        foreach (var b in r.RigidBodies)
            b.UseGravity = false;
        r.SwitchToFalling();
        r.AddImpactToAll(new Vector3(0, 0, 5f), 0.05f, ForceMode.VelocityChange, delay: 0.1f);
        // Stops exactly at the end of the delay, when nothing may have moved yet. The next 0.1 s
        // covers the whole 0.05 s push.
        PhysicsScene.Run(_rt, 0.1f);
        Assert.All(r.RigidBodies, b => Assert.True(b.Velocity.Length() < 0.01f));
        PhysicsScene.Run(_rt, 0.1f);
        Assert.All(r.RigidBodies, b => Assert.Equal(5f, b.Velocity.Z, 1));
    }

    [Fact]
    public void ApplyFallImpact_KnocksTheStandingBodyOverInTheDirection()
    {
        var r = Character(Vector3.Zero);
        r.ApplyFallImpact(new Vector3(0, 0, 1), power: 60f, duration: 0.2f, bodyPushPower: 1f, bone: BoneId.Chest);
        // The mode has to change within the call, before any tick.
        Assert.Equal(RagdollMode.Falling, r.Mode);
        PhysicsScene.Run(_rt, 3f);
        AssertFinite(r);
        Assert.True(Height(r, BoneId.Head) < 0.5f);
        Assert.True(r.GetBone(BoneId.Head)!.Transform.Position.Z > 0.8f, "fell forwards");
    }

    [Fact]
    public void Disabled_HoldsThePoseWhileItsRootMoves_AndEnablingLetsItFall()
    {
        var r = Character(Vector3.Zero);
        r.SwitchToFalling();
        PhysicsScene.Run(_rt, 0.3f);
        r.Enabled = false;
        // Stored relative to the root, so the later move of the root by 5 units cancels out of the
        // comparison.
        var pose = r.Bones.Select(b => r.Transform.InverseTransformPoint(b.Transform.Position)).ToArray();
        PhysicsScene.Run(_rt, 1f);
        r.Transform.Position += new Vector3(5, 0, 0);
        PhysicsScene.Run(_rt, 0.5f);
        for (var i = 0; i < pose.Length; i++)
            Assert.True(Vector3.Distance(pose[i], r.Transform.InverseTransformPoint(r.Bones[i].Transform.Position)) < 1e-3f, $"{r.Bones[i]} moved");
        Assert.All(r.RigidBodies, b => Assert.True(b.IsKinematic));
        // The character was falling when it was disabled, so enabling it must resume the fall and
        // not stand it up.
        r.Enabled = true;
        PhysicsScene.Run(_rt, 3f);
        Assert.True(Height(r, BoneId.Head) < 0.5f);
    }

    [Fact]
    public void DisableAnimationControllerAfter_EachCallSwitchesItOffAfterItsDelay()
    {
        var r = Character(Vector3.Zero);
        var controller = r.SceneObject.AddComponent<PoseSource>();
        r.DisableAnimationControllerAfter(1f);
        // Checks at 0.9 s and 1.1 s leave 0.1 s on either side of the 1 s delay.
        PhysicsScene.Run(_rt, 0.9f);
        Assert.True(controller.Enabled);
        PhysicsScene.Run(_rt, 0.2f);
        Assert.False(controller.Enabled);
    }

    [Fact]
    public void Blend_Half_ShowsBonesHalfWayBetweenPoseAndBody()
    {
        var r = Character(Vector3.Zero);
        // Without muscles the body drops while the mode stays Animated, so the pose remains
        // standing and the two are far enough apart for a blend to show.
        r.MuscleMultiplier = 0f;
        r.GetBone(BoneId.Chest)!.Body.AddForce(new Vector3(0, 0, 15f), ForceMode.Impulse);
        r.Blend = 0.5f;
        PhysicsScene.Run(_rt, 3f);
        var head = r.GetBone(BoneId.Head)!;
        var body = head.Body.Position;
        Assert.True(body.Y < 0.4f, "the body itself lies on the ground");
        // The pose puts the head's pivot at 1.5 over the root.
        Assert.True(Vector3.Distance((body + new Vector3(0, 1.5f, 0)) / 2f, head.Transform.Position) < 0.02f, $"shown at {head.Transform.Position}, body at {body}");
        // At full blend the shown bone must match the simulated body again.
        r.Blend = 1f;
        PhysicsScene.Run(_rt, 0.1f);
        Assert.True(Vector3.Distance(head.Body.Position, head.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Dismember_Arm_ComesOffLimpAndLeavesTheRestJointed()
    {
        var r = Character(Vector3.Zero);
        Assert.True(r.Dismember(BoneId.LeftUpperArm));
        // A limb that is already off cannot come off twice, and the pelvis is refused as well;
        // both report false.
        Assert.False(r.Dismember(BoneId.LeftUpperArm));
        Assert.False(r.Dismember(BoneId.Pelvis));
        r.GetBone(BoneId.LeftUpperArm)!.Body.AddForce(new Vector3(20, 5, 0), ForceMode.VelocityChange);
        PhysicsScene.Run(_rt, 2f);
        AssertFinite(r);
        // The shoulder joint in the chest's own space. An attached upper arm would have its pivot
        // here, so the distance shows the separation.
        var shoulder = r.GetBone(BoneId.Chest)!.Transform.TransformPoint(new Vector3(0.22f, 0.18f, 0));
        Assert.True(Vector3.Distance(shoulder, r.GetBone(BoneId.LeftUpperArm)!.Transform.Position) > 1f, "the arm flew off");
        // Only the upper arm was cut, but the bones further down the limb count as detached too.
        Assert.True(r.GetBone(BoneId.LeftHand)!.IsDetached);
        // The forearm stays on the upper arm.
        var elbow = r.GetBone(BoneId.LeftUpperArm)!.Transform.TransformPoint(new Vector3(0, -0.28f, 0));
        Assert.True(Vector3.Distance(elbow, r.GetBone(BoneId.LeftLowerArm)!.Transform.Position) < 0.05f);
        Assert.True(Height(r, BoneId.Head) > 1.4f, "the rest still stands");
    }

    [Fact]
    public void BoneCollision_ReachesReceiversOnTheRootWithTheBone()
    {
        // Starts half a unit up so the feet touch down during the run, after the receiver has been
        // added.
        var r = Character(new Vector3(0, 0.5f, 0));
        var receiver = r.SceneObject.AddComponent<BoneReceiver>();
        r.SwitchToFalling();
        PhysicsScene.Run(_rt, 5f);
        Assert.NotEmpty(receiver.Hits);
        // In a reported collision, Collider belongs to the bone itself and OtherObject is what it
        // touched.
        Assert.All(receiver.Hits, h => Assert.Same(h.Bone.Transform, h.Collision.Collider.Transform));
        Assert.All(receiver.Hits, h => Assert.Equal("Ground", h.Collision.OtherObject.Tag));
        Assert.Contains(receiver.Hits, h => h.Bone.BoneId is BoneId.LeftFoot or BoneId.RightFoot);
        // Lying still, nothing enters again.
        var count = receiver.Hits.Count;
        PhysicsScene.Run(_rt, 3f);
        Assert.Equal(count, receiver.Hits.Count);
    }

    [Fact]
    public void FindBone_FromAPropUnderABone_FindsNothingButFromTheBoneObjectFindsIt()
    {
        var r = Character(Vector3.Zero);
        var hand = r.GetBone(BoneId.RightHand)!;
        var holder = new SceneObject("Holder");
        new SceneObject("Inner", holder.Transform);
        Assert.Null(RagdollAnimator.FindBone(holder));
        // The search goes down the hierarchy: the holder yields nothing while it has only a plain
        // child, and yields the hand once that lies beneath it.
        hand.SceneObject.Transform.SetParent(holder.Transform);
        Assert.Same(hand, RagdollAnimator.FindBone(holder));
        Assert.Same(hand, BoneHandle.On(hand.SceneObject));
    }

    [Fact]
    public void TwoRagdolls_Thrown_AtEachOther_CollideButNeverWithThemselves()
    {
        var a = Character(new Vector3(0, 0, -1.5f), "A");
        var b = Character(new Vector3(0, 0, 1.5f), "B");
        var ra = a.SceneObject.AddComponent<BoneReceiver>();
        a.SwitchToFalling();
        b.SwitchToFalling();
        // The characters start 3 units apart and close at 12 units per second, so they meet after
        // about a quarter of a second.
        a.AddImpactToAll(new Vector3(0, 2, 6), 0f, ForceMode.VelocityChange);
        b.AddImpactToAll(new Vector3(0, 2, -6), 0f, ForceMode.VelocityChange);
        PhysicsScene.Run(_rt, 3f);
        AssertFinite(a);
        AssertFinite(b);
        // Hits on the ground give no bone, so the null-conditional access makes them match neither
        // character.
        Assert.Contains(ra.Hits, h => RagdollAnimator.FindBone(h.Collision.OtherObject)?.Ragdoll == b);
        Assert.DoesNotContain(ra.Hits, h => RagdollAnimator.FindBone(h.Collision.OtherObject)?.Ragdoll == a);
    }
}
