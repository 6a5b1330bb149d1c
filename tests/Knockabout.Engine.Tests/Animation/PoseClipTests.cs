/*
 * Checks how a PoseClip turns keys and oscillators into a HumanPose at a given time. Tests build a
 * short clip, sample it into a pose the caller owns, and compare the angle of a single bone or the
 * pelvis offset with values worked out by hand.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Engine.Tests.Animation;

public sealed class PoseClipTests
{
    /// <summary>
    /// Measures the turn away from identity without a sign, so a key of -90 degrees reads as 90.
    /// </summary>
    private static float Angle(HumanPose p, BoneId b) => MathUtil.Angle(Quaternion.Identity, p[b]);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(1.5f, 45f)]
    [InlineData(2f, 0f)]
    [InlineData(2.5f, 45f)]
    public void Sample_LoopingKeys_EaseThereAndBackAcrossTheWrap(float time, float expected)
    {
        // Keys sit at 0 and 1 in a 2 second loop, so at 1.5 the head is halfway from the last key
        // back to the first, and 2.5 wraps to 0.5; both give 45.
        var clip = new PoseClip("nod", 2f).AddKey(0, new PoseKey()).AddKey(1f, new PoseKey().Set(BoneId.Head, 90));
        var pose = new HumanPose();
        clip.Sample(time, pose);
        Assert.Equal(expected, Angle(pose, BoneId.Head), 1);
    }

    [Fact]
    public void Sample_OneShot_HoldsItsEnds()
    {
        var clip = new PoseClip("lash", 0.4f, loop: false).AddKey(0, new PoseKey()).AddKey(0.4f, new PoseKey().Set(BoneId.RightUpperArm, -90));
        var pose = new HumanPose();
        clip.Sample(5f, pose);
        Assert.Equal(90f, Angle(pose, BoneId.RightUpperArm), 1);
        clip.Sample(-1f, pose);
        Assert.Equal(0f, Angle(pose, BoneId.RightUpperArm), 1);
    }

    [Fact]
    public void Sample_Oscillators_JoinAtTheLoopAndMoveThePelvis()
    {
        var clip = new PoseClip("hop", 0.8f)
            .AddKey(0, new PoseKey().Set(BoneId.Chest, 10))
            .Swing(BoneId.Chest, new Vector3(0, 0, 20), cycles: 2)
            .Sway(new Vector3(0, 0.3f, 0), Vector3.Zero, wave: OscillatorWave.Bounce);
        var start = new HumanPose();
        var end = new HumanPose();
        var quarter = new HumanPose();
        clip.Sample(0f, start);
        // Samples just short of 0.8, because 0.8 itself would wrap to the start and prove nothing
        // about the join.
        clip.Sample(0.8f - 1e-5f, end);
        clip.Sample(0.2f, quarter);
        Assert.True(MathUtil.Angle(start[BoneId.Chest], end[BoneId.Chest]) < 0.1f);
        Assert.Equal(0.3f, quarter.PelvisOffset.Y, 3);
        Assert.True(start.PelvisOffset.Y >= 0 && start.PelvisOffset.Y < 1e-3f);
    }

    [Fact]
    public void Constructor_BadLengthOrKeyTime_Throws()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PoseClip("x", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PoseClip("x", 1f).AddKey(2f, new PoseKey()));
    }
}
