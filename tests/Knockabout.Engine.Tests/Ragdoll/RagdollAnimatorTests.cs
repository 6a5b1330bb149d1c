using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Tests.Physics;

namespace Knockabout.Engine.Tests.Ragdoll;

public sealed class RagdollAnimatorTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public RagdollAnimatorTests() => PhysicsScene.Ground();

    public void Dispose() => _rt.Dispose();

    private static RagdollAnimator Character(Vector3 position, string name = "Character")
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        return RagdollAnimator.Create(root, RagdollLayout.Default());
    }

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
            Assert.Same(r.Transform, handle.Transform.Parent);
            Assert.Equal(Layers.RagdollCharacter, handle.SceneObject.Layer);
            Assert.Same(handle, RagdollAnimator.FindBone(Assert.Single(handle.Colliders)));
            Assert.Same(r, handle.Ragdoll);
            Assert.Contains(handle.Body, r.RigidBodies);
        }
        Assert.Equal(20f, r.RigidBodies.Sum(b => b.Mass), 2);
        Assert.Throws<InvalidOperationException>(() => r.Build(RagdollLayout.Default()));
    }

    [Fact]
    public void AtRest_FullMuscles_StaysStandingWithoutDriftFor10Seconds()
    {
        var r = Character(Vector3.Zero);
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

    [Theory]
    [InlineData(30f)]
    [InlineData(50f)]
    public void Thrown_AtAThinWall_DoesNotTunnelAndStaysFinite(float speed)
    {
        PhysicsScene.Wall(new Vector3(0, 2, 3), new Vector3(6f, 4f, 0.2f));
        var r = Character(Vector3.Zero);
        r.SwitchToFalling();
        r.AddImpactToAll(new Vector3(0, 0.1f, 1f) * speed, 0f, ForceMode.VelocityChange);
        PhysicsScene.Run(_rt, 3f);
        AssertFinite(r);
        Assert.All(r.Bones, b => Assert.True(b.Transform.Position.Z < 3f, $"{b} passed the wall: {b.Transform.Position}"));
        Assert.All(r.Bones, b => Assert.True(b.Transform.Position.Y > -0.05f, $"{b} below the ground: {b.Transform.Position}"));
    }
}
