/*
 * Builds whole characters with CharacterBuilder and checks the result from outside: the components
 * and bones, the overall size, the shape of body parts, how well the ragdoll colliders fit,
 * templates, and animation. Most tests go from a CharacterDescription to the root object, then use
 * its CharacterBody to find bones and renderers. MeshBaker joins the parts into one mesh where a
 * test needs total bounds. The runtime must exist while characters are built, and it is disposed
 * after each test.
 */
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
        // The ragdoll takes its target pose from the Animator on the same object; without this
        // link, playing a state would not reach the bodies.
        Assert.Same(root.GetComponent<Animator>(), ragdoll.PoseSource);
        foreach (var bone in Enum.GetValues<BoneId>())
        {
            var t = body.GetBone(bone)!;
            Assert.Equal(bone.ToString(), t.Name);
            // The body and the ragdoll must share one set of bone transforms, or the visible parts
            // would not follow the simulation.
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
        // Height × Size is the full standing height: 1.8 × 2.5 = 4.5, so the top may lie between
        // about 4.28 and 4.86. The same limits apply with headwear and without.
        Assert.InRange(baked.BoundsMax.Y, height * size * 0.95f, height * size * 1.08f);
        // Clips hold offsets for a body of standard height, so the animator has to scale them by
        // the real one.
        Assert.Equal(height * size / CharacterDescription.StandardHeight, root.GetComponent<Animator>()!.PoseScale, 3);
    }

    /// <summary>
    /// Covers plain, childlike, heavy and oversized proportions, so limits below are given relative
    /// to the figure's height or scale.
    /// </summary>
    public static TheoryData<CharacterDescription> Figures() =>
    [
        new CharacterDescription(),
        new CharacterDescription { Height = 1.2f, Build = 0.8f, HeadScale = 1.55f, Shorts = true },
        new CharacterDescription { Height = 1.66f, Build = 1.15f, Hips = 1.3f, Belly = 1f, LongSleeves = true },
        new CharacterDescription { Height = 2f, Size = 1.5f, Build = 1.4f, Belly = 0.6f },
    ];

    [Theory]
    [MemberData(nameof(Figures))]
    public void Build_Figure_HasAShapedTorsoTaperingLimbsHandsWithThumbsAndFeet(CharacterDescription d)
    {
        var body = CharacterBuilder.Build(d).GetComponent<CharacterBody>()!;
        var tall = d.Height * d.Size;
        // Finds the one mesh of that name hanging directly from the bone; a missing or doubled
        // part fails here.
        Mesh On(BoneId bone, string name) => Assert.Single(body.Renderers, r => r.Transform.Parent == body.GetBone(bone) && r.Mesh!.Name == name).Mesh!;

        // The chest is wider than the waist; the hips are wider than the waist too.
        Assert.True(On(BoneId.Chest, "Chest").BoundsSize.X > On(BoneId.Spine, "Waist").BoundsSize.X * 1.1f);
        Assert.True(On(BoneId.Pelvis, "Hips").BoundsSize.X > On(BoneId.Spine, "Waist").BoundsSize.X);
        foreach (var (bone, name) in new[] { (BoneId.LeftUpperArm, "UpperArm"), (BoneId.RightLowerArm, "LowerArm"), (BoneId.LeftUpperLeg, "UpperLeg"), (BoneId.RightLowerLeg, "LowerLeg") })
        {
            var limb = On(bone, name);
            // Measures the half width at a fraction t of the way down, in a slice of 15% of the
            // limb's length to each side. For a limb from 0 to -0.4, t = 0.2 looks around -0.08,
            // give or take 0.06.
            float Width(float t) => limb.Vertices.Where(v => MathF.Abs(v.Y - (limb.BoundsMax.Y + (limb.BoundsMin.Y - limb.BoundsMax.Y) * t)) < limb.BoundsSize.Y * 0.15f).Max(v => MathF.Abs(v.X));
            Assert.True(Width(0.2f) > Width(0.85f) * 1.1f, $"{name} tapers");
        }
        foreach (var side in new[] { (BoneId.LeftHand, BoneId.LeftFoot), (BoneId.RightHand, BoneId.RightFoot) })
        {
            var palm = Assert.Single(body.Renderers, r => r.Transform.Parent == body.GetBone(side.Item1) && r.Mesh!.Name == "Hand");
            var thumb = Assert.Single(body.Renderers, r => r.Transform.Parent == body.GetBone(side.Item1) && r.Mesh!.Name == "Thumb");
            // Characters face +Z and stand in their rest pose, so a larger world Z means further
            // forward.
            Assert.True(thumb.Transform.Position.Z > palm.Transform.Position.Z, "the thumb points forward");
            Assert.InRange(On(side.Item1, "Hand").BoundsSize.Y / tall, 0.07f, 0.12f);
            // Bakes everything below the foot bone in that bone's own space, so the origin is the
            // ankle and Z runs along the foot. A shoe of several parts is measured as one.
            var shoe = MeshBaker.Bake(body.GetBone(side.Item2)!, body.GetBone(side.Item2)!);
            Assert.InRange(shoe.BoundsSize.Z / tall, 0.12f, 0.17f);
            Assert.True(shoe.BoundsSize.Z > shoe.BoundsSize.X * 1.6f && shoe.BoundsMax.Z > -shoe.BoundsMin.Z * 1.5f, "a foot is long and reaches forward");
        }
        Assert.Contains(body.Renderers, r => r.Mesh!.Name == "Neck");
        Assert.Equal(2, body.Renderers.Count(r => r.Mesh!.Name == "Ear"));
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void Build_Colliders_WrapTheBodyTheyCarry(CharacterDescription d)
    {
        var root = CharacterBuilder.Build(d);
        var body = root.GetComponent<CharacterBody>()!;
        var layout = root.GetComponent<RagdollAnimator>()!.Layout!;
        // Every part of the body itself lies in or just off its bone's collider, so what is hit
        // is what is seen; clothes and hats may stand off it.
        string[] bodyMaterials = ["Skin", "Shirt", "Pants", "Shoes"];
        var worst = (Distance: 0f, Part: "");
        foreach (var r in body.Renderers.Where(r => bodyMaterials.Contains(r.Material!.Name)))
        {
            var bone = r.Transform.Parent!;
            // Works because bones are named after their BoneId and body parts hang directly from a
            // bone.
            var b = layout[Enum.Parse<BoneId>(bone.Name)]!;
            // Row vectors apply the left matrix first: from the part to the world, then into the
            // bone's space, where the collider is defined.
            var toBone = r.Transform.LocalToWorldMatrix * bone.WorldToLocalMatrix;
            // A part that bridges a joint (a neck, a waist) may lie in the parent's collider instead.
            var parent = b.Parent is { } p ? (Layout: layout[p]!, Bone: body.GetBone(p)!) : default;
            foreach (var v in r.Mesh!.Vertices)
            {
                var outside = Outside(b, Vector3.Transform(v, toBone));
                // The nearer of the two colliders counts, so a vertex fails only when it is far
                // outside both.
                if (parent.Bone is not null)
                    outside = MathF.Min(outside, Outside(parent.Layout, Vector3.Transform(v, r.Transform.LocalToWorldMatrix * parent.Bone.WorldToLocalMatrix)));
                if (outside > worst.Distance)
                    worst = (outside, $"{r.Mesh.Name} on {bone.Name}");
            }
        }
        // The allowance grows with the figure's scale, and the worst vertex is kept with its
        // part's name so that a failure says where to look.
        Assert.True(worst.Distance < 0.06f * d.Scale, $"{worst.Part} lies {worst.Distance:F3} outside its collider");
    }

    // How far a point in a bone's space lies outside its collider.
    private static float Outside(RagdollBoneLayout b, Vector3 p)
    {
        // The collider may be offset from its bone, so the point is taken relative to the shape's
        // centre. Inside the shape the result is 0, not a negative depth.
        var q = p - b.ShapeCenter;
        switch (b.Shape)
        {
            case BoneShape.Box:
                // Each axis gives how far the point lies beyond that face, or 0 within it; the
                // length then covers faces, edges and corners alike.
                var d = Vector3.Max(Vector3.Abs(q) - b.BoxSize / 2f, Vector3.Zero);
                return d.Length();
            case BoneShape.Sphere:
                return MathF.Max(q.Length() - b.Radius, 0f);
            default:
                // A capsule along Y is the set of points within Radius of a line. With Length 0.4
                // and Radius 0.05 the line reaches 0.15 each way, so a point at (0.08, 0.1, 0) is
                // nearest to (0, 0.1, 0) and lies 0.03 outside. When Length is under two radii the
                // line shrinks to a point and the shape is a sphere.
                var half = MathF.Max(b.Length / 2f - b.Radius, 0f);
                var axis = new Vector3(0, Math.Clamp(q.Y, -half, half), 0);
                return MathF.Max((q - axis).Length() - b.Radius, 0f);
        }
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
        // The callback has run once for each spawned copy, which is where a game adds its own
        // parts.
        Assert.Equal(2, finished);
        Assert.NotSame(a, b);
        Assert.Equal("Walker", a.Name);
        Assert.NotSame(a.GetComponent<CharacterBody>()!.Face, b.GetComponent<CharacterBody>()!.Face);
        a.GetComponent<CharacterBody>()!.Face!.SetBlendShapeWeight(FaceShape.MouthOpen, 100);
        // Each copy needs its own face; a shared one would open both mouths.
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
        // Baked relative to the root, before the pose is played, so that the two statues differ
        // only by the pose.
        var standing = MeshBaker.Bake(root.Transform, root.Transform);
        var hipHeight = pelvis.Position.Y;
        // A single key makes the pose the same at any sample time, so the ticks below need only be
        // enough for the animator to write it to the bones.
        animator.AddState("Crouch", new PoseClip("crouch", 1f).AddKey(0, new PoseKey().Set(BoneId.LeftUpperLeg, -90).Set(BoneId.RightUpperLeg, -90).Pelvis(new Vector3(0, -0.4f, 0), Vector3.Zero)));
        animator.Play("Crouch");
        for (var i = 0; i < 6; i++)
            _rt.Tick(1 / 60f);
        Assert.Equal(hipHeight - 0.4f, pelvis.Position.Y, 3);
        var crouched = MeshBaker.Bake(root.Transform, root.Transform);
        // Posing moves the parts but adds or drops none, so the triangle count stays the same.
        Assert.Equal(standing.TriangleCount, crouched.TriangleCount);
        Assert.True(crouched.BoundsMax.Y < standing.BoundsMax.Y - 0.3f);
        // Both thighs swing forward by 90 degrees, which carries the legs towards +Z while the
        // lowered pelvis brings the head down.
        Assert.True(crouched.BoundsMax.Z > standing.BoundsMax.Z + 0.2f);
    }
}
