/*
 * Checks the tween shortcuts on transforms, UI rects and materials. Each test starts a tween on an
 * object, ticks the runtime and reads the property back. The object itself is the tween's target,
 * so it can be used to query or kill its tweens.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.Tweening;

public sealed class TransformTweenExtensionsTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    private void Run(int frames, float dt = 0.25f)
    {
        for (var i = 0; i < frames; i++)
            _rt.Tick(dt);
    }

    /// <summary>
    /// Each hop is a parabola with its peak at power. With one hop, a quarter of the way gives 4 *
    /// 0.25 * 0.75 * 2 = 1.5. With two hops, a quarter is the first peak, 2, and half-way is the
    /// landing between them, 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 2f)]
    [InlineData(1, 0.25f, 1.5f)]
    [InlineData(2, 0.5f, 0f)]
    [InlineData(2, 0.25f, 2f)]
    public void JumpTo_HeightFollowsHops_LandsAtEnd(int count, float progress, float expectedY)
    {
        var t = new SceneObject("rig").Transform;
        t.Position = new Vector3(0, 0, 0);
        t.JumpTo(new Vector3(4, 0, 0), power: 2f, count, duration: 1f).SetEase(Ease.Linear);
        Run((int)(progress / 0.25f));
        Assert.Equal(4f * progress, t.Position.X, 4);
        Assert.Equal(expectedY, t.Position.Y, 4);
        Run(4);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void JumpTo_BadCount_Throws()
        => Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("a").Transform.JumpTo(Vector3.One, 1f, 0, 1f));

    [Fact]
    public void LocalRotateTo_Shortest_TakesShortArc_EulerSpinsLiterally()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.LocalRotateTo(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        b.LocalRotateTo(new Vector3(0, 270, 0), 1f, RotateMode.Euler).SetEase(Ease.Linear);
        Run(2);
        // Shortest: 0 → -90 passes -45 (315); Euler: 0 → 270 passes 135.
        Assert.Equal(315f, a.LocalEulerAngles.Y, 2);
        Assert.Equal(135f, b.LocalEulerAngles.Y, 2);
        Run(2);
        // The two paths differ but end in the same orientation. Comparing rotations avoids relying
        // on which Euler angles describe it.
        Assert.True(MathUtil.Angle(a.LocalRotation, b.LocalRotation) < 0.01f);
    }

    [Fact]
    public void AxisTweens_TouchOnlyTheirAxis()
    {
        var t = new SceneObject("a").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(1, 1, 1);
        t.LocalMoveTo(TweenAxis.X, 50f, 0.5f);
        t.ScaleTo(TweenAxis.Z, 15f, 0.5f);
        Run(2);
        // The untouched components must keep their values, so an axis tween may not write back the
        // whole vector from its end value.
        Assert.Equal(new Vector3(50, 2, 3), t.LocalPosition);
        Assert.Equal(new Vector3(1, 1, 15), t.LocalScale);
    }

    [Fact]
    public void ScaleTo_SpeedBasedAxis_LengthFromDistance()
    {
        var t = new SceneObject("arm").Transform;
        var tween = t.ScaleTo(TweenAxis.Z, 15f, 28f).SetSpeedBased();
        _rt.Tick(0.25f);
        // The scale starts at 1, so the distance is 14, and 14 / 28 gives 0.5 s. The length is
        // worked out on the first tick.
        Assert.Equal(0.5f, tween.Duration, 4);
        _rt.Tick(0.25f);
        Assert.Equal(15f, t.LocalScale.Z);
    }

    [Fact]
    public void MoveTo_WorldPositionUnderParent()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("c", parent).Transform;
        child.MoveTo(new Vector3(0, 0, 5), 0.5f);
        Run(2);
        Assert.Equal(new Vector3(0, 0, 5), child.Position);
        // MoveTo takes a world position. With the parent at x = 10, the child's local x has to
        // become -10.
        Assert.Equal(new Vector3(-10, 0, 5), child.LocalPosition);
    }

    [Fact]
    public void AnchoredMoveTo_OutBack_OvershootsThenSettles()
    {
        var rect = SceneObject.CreateUI("panel").RectTransform!;
        rect.AnchoredPosition = new Vector2(-155, 40);
        rect.AnchoredMoveTo(TweenAxis.X, 155f, 0.6f).SetEase(Ease.OutBack);
        var max = float.MinValue;
        // 36 frames of 1/60 s cover the 0.6 s. The largest x is tracked because the overshoot is
        // over before the last frame.
        for (var i = 0; i < 36; i++)
        {
            _rt.Tick(1 / 60f);
            max = MathF.Max(max, rect.AnchoredPosition.X);
        }
        Assert.True(max > 155f);
        Assert.Equal(new Vector2(155, 40), rect.AnchoredPosition);
        // An anchored position has only x and y, so the Z axis is refused when the tween is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => rect.AnchoredMoveTo(TweenAxis.Z, 1f, 1f));
    }

    [Fact]
    public void FadeTo_Material_ChangesAlphaOnly()
    {
        var m = new Material(new Color(0.2f, 0.4f, 0.6f, 1f));
        m.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        _rt.Tick(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), m.Color);
        Assert.True(Tweens.IsTweening(m));
    }

    [Fact]
    public void YoyoInfinitePulse_KilledByTarget()
    {
        var icon = new SceneObject("tap").Transform;
        icon.ScaleTo(1.4f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Run(2);
        Assert.Equal(1.4f, icon.LocalScale.X, 4);
        Run(2);
        Assert.Equal(1f, icon.LocalScale.X, 4);
        // The kill comes at the bottom of the pulse and leaves the scale as it stands. One more
        // tick shows that nothing writes to it afterwards.
        Tweens.Kill(icon);
        Run(1);
        Assert.Equal(1f, icon.LocalScale.X, 4);
        Assert.False(Tweens.IsTweening(icon));
    }
}
