/*
 * Checks the animation data for characters and the whip, both as raw clips and as played by an
 * animator. Clips are sampled at fixed fractions of their length into poses, which are then
 * compared by their largest difference in any bone or in the pelvis. The animator cases register
 * the states first and then step the runtime by hand in sixtieths of a second, because poses and
 * clip events only advance on a tick.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

public sealed class CharacterAnimationsTests : IDisposable
{
    /// <summary>
    /// Fractions of a clip's length, not seconds, so a short clip and a long one are compared at
    /// the same phase.
    /// </summary>
    private static readonly float[] s_samples = [0f, 0.17f, 0.41f, 0.66f, 0.83f];
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    private static HumanPose[] Signature(PoseClip clip)
        => s_samples.Select(f =>
        {
            // Sample writes into the pose it is given, so each sample needs its own, or the array
            // would hold the last pose five times.
            var p = new HumanPose();
            clip.Sample(f * clip.Length, p);
            return p;
        }).ToArray();

    // The largest difference between two poses: degrees of any bone, or the pelvis placement (1 unit = 100).
    private static float Distance(HumanPose a, HumanPose b)
    {
        // Takes the maximum rather than a sum, so one differing bone is enough and many tiny
        // differences do not add up. A pelvis shift of 0.05 units scores 5, the same as a bone
        // turned by 5 degrees.
        var d = 0f;
        for (var i = 0; i < HumanPose.BoneCount; i++)
            d = MathF.Max(d, MathUtil.Angle(a.LocalRotations[i], b.LocalRotations[i]));
        d = MathF.Max(d, MathUtil.Angle(a.PelvisRotation, b.PelvisRotation));
        return MathF.Max(d, Vector3.Distance(a.PelvisOffset, b.PelvisOffset) * 100f);
    }

    [Fact]
    public void Anims_Enumeration_Has134NamesNumberedInOrder()
    {
        var values = Enum.GetValues<Anims>();
        Assert.Equal(134, values.Length);
        // A gap or a duplicate number breaks this sequence. The spot checks below tie names to
        // numbers, so swapping or inserting names is caught even when the numbering stays
        // unbroken.
        Assert.Equal(Enumerable.Range(0, 134), values.Select(v => (int)v));
        Assert.Equal(Anims.BusWaiting1, (Anims)97);
        Assert.Equal("SillyDance", ((Anims)22).ToString());
        Assert.Equal(Anims.HitReaction, (Anims)133);
    }

    [Fact]
    public void Clips_EveryAnimsName_HasAClipThatLeavesTheBindPoseAndNoTwoAlike()
    {
        var bind = new HumanPose();
        var signatures = new Dictionary<Anims, HumanPose[]>();
        foreach (var anim in Enum.GetValues<Anims>())
        {
            Assert.True(CharacterAnimations.Clips.TryGetValue(anim, out var clip), $"{anim} has no clip");
            var sig = Signature(clip);
            // One sample more than 5 away is enough, so a clip may pass through the bind pose on
            // its way.
            Assert.True(sig.Max(p => Distance(p, bind)) > 5f, $"{anim} stays in the bind pose");
            Assert.All(sig, p => Assert.All(p.LocalRotations, q => Assert.True(float.IsFinite(q.W))));
            signatures[anim] = sig;
        }
        var list = signatures.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a clip with itself, which for
            // 134 clips makes 8911 pairs.
            for (var j = i + 1; j < list.Count; j++)
            {
                // Zip pairs samples taken at the same fraction, and two clips count as different
                // if just one of those pairs is more than 3 apart.
                var diff = list[i].Value.Zip(list[j].Value, Distance).Max();
                Assert.True(diff > 3f, $"{list[i].Key} and {list[j].Key} look the same");
            }
        }
    }

    [Fact]
    public void Register_Animator_KnowsEveryStateRestsInStandIdleAndHasTheReactionLayer()
    {
        var animator = new SceneObject("character").AddComponent<Animator>();
        CharacterAnimations.Register(animator);
        foreach (var anim in Enum.GetValues<Anims>())
            Assert.True(animator.HasState(anim.ToString(), 0), anim.ToString());
        Assert.True(animator.HasState("Fall", 0));
        Assert.Equal("StandIdle", animator.GetCurrentStateName(0));
        var layer = animator.GetLayerIndex("ReactionLayer");
        Assert.Equal(1, layer);
        // The layer must start at weight 0, otherwise the reaction would show on a character that
        // nothing has happened to.
        Assert.Equal(0f, animator.GetLayerWeight(layer));
        Assert.Equal("Reaction", animator.GetCurrentStateName(layer));

        animator.Play(nameof(Anims.BusWaiting1));
        Assert.Equal(Animator.StringToHash("BusWaiting1"), animator.GetCurrentStateHash(0));
    }

    [Fact]
    public void ReactionLayer_AtFullWeight_MovesTheUpperBodyAndLeavesASeatedCharactersLegs()
    {
        var animator = new SceneObject("character").AddComponent<Animator>();
        CharacterAnimations.Register(animator);
        animator.Play(nameof(Anims.ChairSitting));
        _rt.Tick(1 / 60f);
        var seated = new HumanPose();
        // The pose is copied before the next tick, so the comparison holds even if the animator
        // goes on writing into the same object.
        seated.CopyFrom(animator.Pose);
        animator.SetLayerWeight(animator.GetLayerIndex("ReactionLayer"), 1f);
        _rt.Tick(1 / 60f);
        // The same seated pose is compared before and after the layer comes in. The arm must move
        // by more than 10 degrees, while the leg and the pelvis height stay put, or a seated
        // character would leave its chair.
        Assert.True(MathUtil.Angle(seated[BoneId.LeftUpperArm], animator.Pose[BoneId.LeftUpperArm]) > 10f);
        Assert.True(MathUtil.Angle(seated[BoneId.LeftUpperLeg], animator.Pose[BoneId.LeftUpperLeg]) < 1f);
        Assert.InRange(animator.Pose.PelvisOffset.Y - seated.PelvisOffset.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Clips_Sampled_BendElbowsKneesAndAnklesOnlyAboutTheirHinge()
    {
        BoneId[] hinges = [BoneId.LeftLowerArm, BoneId.RightLowerArm, BoneId.LeftLowerLeg, BoneId.RightLowerLeg, BoneId.LeftFoot, BoneId.RightFoot];
        foreach (var (anim, clip) in CharacterAnimations.Clips)
        {
            foreach (var pose in Signature(clip))
            {
                foreach (var hinge in hinges)
                {
                    // A turn about X alone has the quaternion (sin(a/2), 0, 0, cos(a/2)), so 90
                    // degrees gives about (0.707, 0, 0, 0.707). Any Y or Z part means the joint
                    // bends sideways or twists.
                    var q = pose[hinge];
                    Assert.True(MathF.Abs(q.Y) < 1e-3f && MathF.Abs(q.Z) < 1e-3f, $"{anim} turns {hinge} off its hinge: {q}");
                }
            }
        }
    }

    [Theory]
    [InlineData(BoneId.LeftUpperArm, BoneId.LeftLowerArm, -100f, 60f, 0f)]
    [InlineData(BoneId.RightUpperArm, BoneId.RightLowerArm, -40f, -40f, 25f)]
    [InlineData(BoneId.LeftUpperLeg, BoneId.LeftLowerLeg, 70f, 0f, -30f)]
    public void FitHinges_OffAxisBend_KeepsTheLimbAndBendsTheHingeOnlyAboutX(BoneId above, BoneId hinge, float x, float y, float z)
    {
        var key = new PoseKey().Set(above, -20f, 10f, 30f).Set(hinge, x, y, z);
        // The combined turn of both bones is taken first because FitHinges changes the key in
        // place. Keeping this product while clearing the hinge's Y and Z means that the rest of
        // the turn has to move into the bone above.
        var limb = MathUtil.FromEulerDegrees(key[above]) * MathUtil.FromEulerDegrees(key[hinge]);

        key.FitHinges();

        Assert.Equal(0f, key[hinge].Y, 3);
        Assert.Equal(0f, key[hinge].Z, 3);
        var fitted = MathUtil.FromEulerDegrees(key[above]) * MathUtil.FromEulerDegrees(key[hinge]);
        Assert.True(MathUtil.Angle(limb, fitted) < 0.1f, $"the limb turned by {MathUtil.Angle(limb, fitted)} degrees");
    }

    /// <summary>
    /// Notes the game time of each call. Nothing here connects it to the animator, so the call has
    /// to reach ButtonDown through the component's place on the same object.
    /// </summary>
    private sealed class Whip : Behaviour
    {
        public List<float> Lashes { get; } = new();

        public void ButtonDown() => Lashes.Add(Time.GameTime);
    }

    [Fact]
    public void WhipHit_EachPress_CallsButtonDownOnceWhenTheLashLands()
    {
        var obj = new SceneObject("whip");
        var animator = obj.AddComponent<Animator>();
        var whip = obj.AddComponent<Whip>();
        WhipAnimations.Register(animator);
        Assert.Equal("idle", animator.GetCurrentStateName());
        _rt.Tick(1 / 60f);
        var pressed = Time.GameTime;
        animator.Play("hit");
        // Sixty ticks make one second, which leaves room after the lash for an unwanted second
        // call to show up.
        for (var i = 0; i < 60; i++)
            _rt.Tick(1 / 60f);
        Assert.Single(whip.Lashes);
        // The event can only fire on a tick, so it may come up to two frames late. The 0.001 below
        // allows for rounding.
        Assert.InRange(whip.Lashes[0] - pressed, WhipAnimations.LashTime - 0.001f, WhipAnimations.LashTime + 1 / 30f);
        animator.Play("hit");
        for (var i = 0; i < 60; i++)
            _rt.Tick(1 / 60f);
        Assert.Equal(2, whip.Lashes.Count);
    }
}
