/*
 * Drives a vertical ScrollRect through a Runtime with a ManualPointer and checks dragging,
 * gliding, wheel input and clipping. The constructor builds a new canvas, viewport, content and
 * button for each test. A test sets the pointer and then calls Tick so that the runtime processes
 * it. Results are read from the content's anchored Y, which grows as the list scrolls down, and
 * from the normalized position, where 1 is the top and 0 the bottom.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private readonly ManualPointer _pointer = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private int _clicks;

    /// <summary>A 600 × 1000 vertical list whose content is 3000 tall (2000 hidden), with a button at the top of the content.</summary>
    public ScrollRectTests()
    {
        _rt.Input.Source = _pointer;
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var view = SceneObject.CreateUI("Scroll", canvas.Transform);
        view.RectTransform!.SizeDelta = new Vector2(600, 1000); // centred: y 460..1460 on the canvas
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        _scroll = view.AddComponent<ScrollRect>();
        var content = SceneObject.CreateUI("Content", view.Transform).RectTransform!;
        // Anchors and pivot both lie on a top edge, so the anchored Y equals the distance scrolled
        // down.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 3000);
        _content = content;
        _scroll.Content = content;
        var item = SceneObject.CreateUI("Item", content.Transform);
        // The item is flush with the content's top, so unscrolled it covers canvas y 460 to 760.
        item.RectTransform!.AnchorMin = new Vector2(0, 1);
        item.RectTransform.AnchorMax = new Vector2(1, 1);
        item.RectTransform.Pivot = new Vector2(0.5f, 1);
        item.RectTransform.SizeDelta = new Vector2(0, 300);
        item.AddComponent<Image>();
        item.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The offset is (1 - position) × 2000 hidden units: 0.25 gives 1500 and puts the content's top
    /// at canvas y 460 - 1500 = -1040.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 2000f)]
    [InlineData(0.25f, 1500f)]
    [InlineData(-3f, 2000f)] // clamped to the bottom
    public void VerticalNormalizedPosition_Set_MovesContentAndReadsBack(float set, float contentOffset)
    {
        _scroll.VerticalNormalizedPosition = set;

        Assert.Equal(contentOffset, _content.AnchoredPosition.Y, 2);
        Assert.Equal(Math.Clamp(set, 0f, 1f), _scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(460f - contentOffset, _content.CanvasRect.Y, 2);
    }

    /// <summary>
    /// Two moves of 100 units up scroll 200 of the 2000 hidden units, leaving 1 - 200 / 2000 = 0.9.
    /// The press lands on the item's button, so a click count of zero shows that a drag cancels the
    /// click.
    /// </summary>
    [Fact]
    public void Drag_PressOnButtonAndMove_ScrollsWithPointerAndDoesNotClick()
    {
        _pointer.Press(new Vector2(540, 600));
        _rt.Tick(1 / 60f);
        _pointer.Move(new Vector2(540, 500));
        _rt.Tick(1 / 60f);
        _pointer.Move(new Vector2(540, 400));
        _rt.Tick(1 / 60f);

        Assert.True(_scroll.IsDragging);
        Assert.Equal(200f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(0.9f, _scroll.VerticalNormalizedPosition, 3);

        _pointer.Release();
        _rt.Tick(1 / 60f);
        Assert.Equal(0, _clicks);
        Assert.False(_scroll.IsDragging);
    }

    /// <summary>
    /// Pulling 300 units down from the top would give an offset of -300, which must be held at 0
    /// during the drag and after release.
    /// </summary>
    [Fact]
    public void Drag_PastTheTop_StaysClamped()
    {
        _pointer.Press(new Vector2(540, 600));
        _rt.Tick(1 / 60f);
        _pointer.Move(new Vector2(540, 900));
        _rt.Tick(1 / 60f);
        _pointer.Release();
        for (var i = 0; i < 60; i++)
            _rt.Tick(1 / 60f);

        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Release_AfterFling_GlidesOnThenStops()
    {
        _pointer.Press(new Vector2(540, 1200));
        _rt.Tick(1 / 60f);
        // Six moves of 50 units, one per tick, amount to 3000 units per second at release.
        for (var y = 1150; y >= 900; y -= 50)
        {
            _pointer.Move(new Vector2(540, y));
            _rt.Tick(1 / 60f);
        }
        var atRelease = _content.AnchoredPosition.Y;
        _pointer.Release();
        // Ten simulated seconds let the glide die out; the velocity must then be exactly zero, not
        // merely small.
        for (var i = 0; i < 600; i++)
            _rt.Tick(1 / 60f);

        Assert.True(_content.AnchoredPosition.Y > atRelease + 50f, $"glided from {atRelease} to {_content.AnchoredPosition.Y}");
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void Wheel_OverView_ScrollsBySensitivityPerNotch()
    {
        _scroll.VerticalNormalizedPosition = 0.5f;
        _pointer.Move(new Vector2(540, 1000));
        var ui = _rt.GetSystem<UISystem>();

        // Negative notches scroll towards the bottom, so two of them add to the starting offset of
        // 1000.
        ui.AddScrollWheel(-2);
        _rt.Tick(1 / 60f);
        Assert.Equal(1000f + 2 * _scroll.ScrollSensitivity, _content.AnchoredPosition.Y, 2);

        // over nothing, the wheel does nothing
        _pointer.Move(new Vector2(50, 50));
        ui.AddScrollWheel(3);
        _rt.Tick(1 / 60f);
        Assert.Equal(1000f + 2 * _scroll.ScrollSensitivity, _content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// The content has no graphic of its own, so y 1400, below the item's end at 760, reaches the
    /// viewport's image.
    /// </summary>
    [Fact]
    public void Raycast_ContentOutsideViewport_IsClippedByMask()
    {
        _scroll.VerticalNormalizedPosition = 1f;
        var ui = _rt.GetSystem<UISystem>();

        // Content extends below the viewport (which ends at y 1460); only the canvas is there.
        Assert.Equal("Scroll", ui.Raycast(new Vector2(540, 1400))?.Name);
        Assert.Null(ui.Raycast(new Vector2(540, 1600)));
        Assert.Equal("Item", ui.Raycast(new Vector2(540, 500))?.Name);
    }
}
