using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tests.Physics;

namespace Knockabout.Engine.Tests.Characters;

public sealed class CharacterBuilderTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Build_Standard_HasRootComponentsAndAJointedBoneTree()
    {
        var root = CharacterBuilder.Build(new CharacterDescription { Name = "Bob", Layer = TestLayers.RagdollCharacter });
        var body = root.GetComponent<CharacterBody>()!;
        Assert.NotNull(root.GetComponent<Animator>());
        Assert.NotNull(root.GetComponent<RagdollAnimator>());
        Assert.Equal(HumanPose.BoneCount, body.Bones.Count);
        var ragdoll = root.GetComponent<RagdollAnimator>()!;
        Assert.Same(root.GetComponent<Animator>(), ragdoll.PoseSource);
        foreach (var bone in Enum.GetValues<BoneId>())
        {
            var t = body.GetBone(bone)!;
            Assert.Equal(bone.ToString(), t.Name);
            Assert.Same(ragdoll.GetBone(bone)!.Transform, t);
            Assert.Equal(TestLayers.RagdollCharacter, t.SceneObject.Layer);
            Assert.NotEmpty(t.SceneObject.GetComponentsInChildren<MeshRenderer>());
        }
        Assert.NotNull(body.Face);
        Assert.Equal(Enum.GetValues<FaceShape>().Length, body.Face!.BlendShapeCount);
        // Left is +X for a character facing +Z.
        Assert.True(body.GetBone(BoneId.LeftHand)!.Position.X > 0);
    }

    [Theory]
    [InlineData(1.8f, 1f, 0.6f)]
    [InlineData(1.5f, 1f, 0f)]
    [InlineData(1.8f, 2.5f, 0.6f)]
    public void Build_Size_StandsOnTheOriginAtItsHeight(float height, float size, float hat)
    {
        var root = CharacterBuilder.Build(new CharacterDescription { Height = height, Size = size, HeadWear = hat > 0f ? new TestHat(hat) : null });
        var baked = MeshBaker.Bake(root.Transform);
        Assert.InRange(baked.BoundsMin.Y, -0.02f * size, 0.02f * size);
        Assert.InRange(baked.BoundsMax.Y, height * size * 0.95f, height * size * 1.08f);
        Assert.Equal(height * size / CharacterDescription.StandardHeight, root.GetComponent<Animator>()!.PoseScale, 3);
    }

    [Fact]
    public void Build_BadDescription_ThrowsNamingTheValue()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => CharacterBuilder.Build(new CharacterDescription { Height = 0f }));
        Assert.Contains("Height", e.Message);
    }

    [Fact]
    public void RegisterTemplate_SpawnedTwice_GivesIndependentCopiesWithTheGamesAdditions()
    {
        var finished = 0;
        CharacterBuilder.RegisterTemplate(_rt.Templates, "Walker", new CharacterDescription(), _ => finished++);
        var a = _rt.Templates.Spawn("Walker");
        var b = _rt.Templates.Spawn("Walker");
        Assert.Equal(2, finished);
        Assert.NotSame(a, b);
        Assert.Equal("Walker", a.Name);
        Assert.NotSame(a.GetComponent<CharacterBody>()!.Face, b.GetComponent<CharacterBody>()!.Face);
        a.GetComponent<CharacterBody>()!.Face!.SetBlendShapeWeight(FaceShape.MouthOpen, 100);
        Assert.Equal(0f, b.GetComponent<CharacterBody>()!.Face!.GetBlendShapeWeight(FaceShape.MouthOpen));
    }

    [Fact]
    public void Animator_PlayingAPose_MovesTheBonesAndTheBakedStatue()
    {
        var root = CharacterBuilder.Build(new CharacterDescription());
        var animator = root.GetComponent<Animator>()!;
        // Show the animated pose exactly rather than the simulated bodies chasing it.
        root.GetComponent<RagdollAnimator>()!.Blend = 0f;
        var pelvis = root.GetComponent<CharacterBody>()!.GetBone(BoneId.Pelvis)!;
        var standing = MeshBaker.Bake(root.Transform, root.Transform);
        var hipHeight = pelvis.Position.Y;
        animator.AddState("Crouch", new PoseClip("crouch", 1f).AddKey(0, new PoseKey().Set(BoneId.LeftUpperLeg, -90).Set(BoneId.RightUpperLeg, -90).Pelvis(new Vector3(0, -0.4f, 0), Vector3.Zero)));
        animator.Play("Crouch");
        for (var i = 0; i < 6; i++)
            _rt.Tick(1 / 60f);
        Assert.Equal(hipHeight - 0.4f, pelvis.Position.Y, 3);
        var crouched = MeshBaker.Bake(root.Transform, root.Transform);
        Assert.Equal(standing.TriangleCount, crouched.TriangleCount);
        Assert.True(crouched.BoundsMax.Y < standing.BoundsMax.Y - 0.3f);
        Assert.True(crouched.BoundsMax.Z > standing.BoundsMax.Z + 0.2f);
    }
}
