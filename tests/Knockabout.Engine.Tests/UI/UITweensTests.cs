/*
 * Checks the tween extension methods for images, canvas groups, texts and scroll views. Tweens are
 * started on live components and advanced by Run, which ticks the runtime in steps of 1/60 second.
 * The tests then compare component values halfway, at the end, or after the target has been
 * destroyed.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public sealed class UITweensTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private readonly SceneObject _canvas;

    public UITweensTests()
    {
        _canvas = SceneObject.CreateUI("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _rt.Dispose();

    private void Run(float seconds)
    {
        // Rounding keeps a product just under a whole number from losing a tick; 0.25 seconds
        // gives 15 ticks.
        for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            _rt.Tick(1 / 60f);
    }

    [Fact]
    public void Tweens_RunToDuration_LandOnEndValuesWithLinearMidpoints()
    {
        var image = SceneObject.CreateUI("Bar", _canvas.Transform).AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0;
        var group = _canvas.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var label = SceneObject.CreateUI("Label", _canvas.Transform).AddComponent<Text>();
        label.Value = "Level 5";
        // Only the two one-second tweens are inspected halfway, so they alone need linear easing:
        // fill reaches 0.5, and alpha goes from 1 to 0.75 on its way to 0.5. The shorter ones are
        // over by then and must hold their end values.
        image.FillAmountTo(1f, 1f).SetEase(Ease.Linear);
        group.FadeTo(0.95f, 0.25f);
        image.FadeTo(0.5f, 1f).SetEase(Ease.Linear);
        label.TextTo("Level <b>6</b>", 0.1f);

        Run(0.5f);
        Assert.Equal(0.5f, image.FillAmount, 3);
        Assert.Equal(0.75f, image.Color.A, 3);
        Assert.Equal(0.95f, group.Alpha, 3);
        Assert.Equal("Level <b>6</b>", label.Value);

        Run(0.5f);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(new Color(1, 1, 1, 0.5f), image.Color);
    }

    /// <summary>
    /// Unlike a top-anchored list, this content keeps its default anchors. Ending at 1 must still
    /// line up its top with the viewport's top.
    /// </summary>
    [Fact]
    public void VerticalNormalizedPositionTo_BottomToTop_ScrollsContent()
    {
        var view = SceneObject.CreateUI("Scroll", _canvas.Transform);
        view.RectTransform!.SizeDelta = new Vector2(600, 1000);
        var scroll = view.AddComponent<ScrollRect>();
        var content = SceneObject.CreateUI("Content", view.Transform).RectTransform!;
        content.SizeDelta = new Vector2(600, 3000);
        scroll.Content = content;
        scroll.VerticalNormalizedPosition = 0;

        scroll.VerticalNormalizedPositionTo(1f, 0.25f).SetEase(Ease.InOutSine);
        Run(0.25f);

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(view.RectTransform.CanvasRect.Y, content.CanvasRect.Y, 2);
    }

    /// <summary>
    /// The alpha is read one tick after the destruction, and Run(1f) then outlasts the 0.75 seconds
    /// the fade had left, so a tween still running would change the value.
    /// </summary>
    [Fact]
    public void FadeTo_TargetDestroyedMidway_StopsWithoutTouchingIt()
    {
        var image = SceneObject.CreateUI("Overlay", _canvas.Transform).AddComponent<Image>();
        image.FadeTo(0f, 1f);
        Run(0.25f);
        image.SceneObject.Destroy();
        _rt.Tick(1 / 60f);
        var alpha = image.Color.A;

        Run(1f);

        Assert.Equal(alpha, image.Color.A);
        Assert.False(Tweens.IsTweening(image));
    }
}
