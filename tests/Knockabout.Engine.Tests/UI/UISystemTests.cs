/*
 * Checks how pointer input becomes button clicks, and which graphic a raycast finds under groups,
 * sorting orders and disabled objects. Each test gets its own runtime and canvas, adds buttons
 * with MakeButton, and plays pointer input through Tap or by hand with a Tick after each change.
 * MakeButton hands back a counter, so a test can tell which button was clicked and how often.
 * Raycast, IsPointerOverUI and BuildDrawList are queried directly, at times without a tick since
 * the last change, so they must reflect the current hierarchy.
 */
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public sealed class UISystemTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private readonly ManualPointer _pointer = new();
    private readonly SceneObject _canvas;

    public UISystemTests()
    {
        _rt.Input.Source = _pointer;
        _canvas = SceneObject.CreateUI("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _rt.Dispose();

    private UISystem UI => _rt.GetSystem<UISystem>();

    /// <summary>A 200 × 200 button centred on (x, y) of the canvas (y down), counting its clicks.</summary>
    private (Button Button, Func<int> Clicks) MakeButton(Transform parent, float x, float y, string name = "Button")
    {
        var obj = SceneObject.CreateUI(name, parent);
        var rt = obj.RectTransform!;
        // The button hangs from the canvas's top-left corner, where anchored Y points up; negating
        // y lets callers use downward canvas coordinates. At (540, 960) it covers x 440 to 640 and
        // y 860 to 1060.
        rt.SetAnchors(new Vector2(0, 1));
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(200, 200);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    /// <summary>
    /// The move gets a tick of its own while the pointer is still down, so the UI sees the new
    /// position before the release. Without releaseAt the pointer stays where it was pressed.
    /// </summary>
    private void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        _pointer.Press(at);
        _rt.Tick(1 / 60f);
        _rt.Tick(1 / 60f);
        _pointer.Move(releaseAt ?? at);
        _rt.Tick(1 / 60f);
        _pointer.Release();
        _rt.Tick(1 / 60f);
    }

    /// <summary>
    /// The zero count after two held ticks shows that pressing alone does not click, and the extra
    /// tick after release shows that the click is not repeated.
    /// </summary>
    [Fact]
    public void Tap_PressAndReleaseOverButton_ClicksOnceOnRelease()
    {
        var (_, clicks) = MakeButton(_canvas.Transform, 540, 960);
        _pointer.Press(new Vector2(540, 960));
        _rt.Tick(1 / 60f);
        _rt.Tick(1 / 60f);
        Assert.Equal(0, clicks());

        _pointer.Release();
        _rt.Tick(1 / 60f);
        _rt.Tick(1 / 60f);

        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// Both release points lie outside the first button's 440 to 640 by 860 to 1060 area. The
    /// second is the centre of the other button, which must not click either because the press did
    /// not start there.
    /// </summary>
    [Theory]
    [InlineData(540, 1400)] // released off the button
    [InlineData(900, 960)] // released over another button
    public void Tap_ReleasedElsewhere_DoesNotClick(float releaseX, float releaseY)
    {
        var (_, clicks) = MakeButton(_canvas.Transform, 540, 960);
        var (_, otherClicks) = MakeButton(_canvas.Transform, 900, 960, "Other");

        Tap(new Vector2(540, 960), new Vector2(releaseX, releaseY));

        Assert.Equal(0, clicks());
        Assert.Equal(0, otherClicks());
    }

    [Fact]
    public void Tap_PressedOffButtonReleasedOverIt_DoesNotClick()
    {
        var (_, clicks) = MakeButton(_canvas.Transform, 540, 960);

        Tap(new Vector2(100, 100), new Vector2(540, 960));

        Assert.Equal(0, clicks());
    }

    /// <summary>
    /// The press stays tied to the button while the pointer is away: IsPressed drops at y 1500, yet
    /// coming back before the release still clicks, even at a slightly different point.
    /// </summary>
    [Fact]
    public void Tap_SlideOffAndBackBeforeRelease_ClicksAndShowsPressOnlyWhileOver()
    {
        var (button, clicks) = MakeButton(_canvas.Transform, 540, 960);
        _pointer.Press(new Vector2(540, 960));
        _rt.Tick(1 / 60f);
        Assert.True(button.IsPressed);
        _pointer.Move(new Vector2(540, 1500));
        _rt.Tick(1 / 60f);
        Assert.False(button.IsPressed);
        _pointer.Move(new Vector2(560, 980));
        _rt.Tick(1 / 60f);
        _pointer.Release();
        _rt.Tick(1 / 60f);

        Assert.Equal(1, clicks());
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// The press sits close to the edge so that the drawn button can shrink away from under the
    /// pointer. The click must still count, because hits use HitMatrix, which keeps the full 200
    /// width, while Matrix carries the shrink.
    /// </summary>
    [Fact]
    public void Press_Held_ShrinksAndTintsDrawnButtonButNotItsHitArea()
    {
        var (button, clicks) = MakeButton(_canvas.Transform, 540, 960);
        _pointer.Press(new Vector2(445, 960)); // 5 units inside the left edge
        // Ten ticks, a sixth of a second, are enough for the press animation to reach exactly 1,
        // and later to return to exactly 0.
        for (var i = 0; i < 10; i++)
            _rt.Tick(1 / 60f);

        Assert.Equal(1f, button.PressAmount);
        // Single also proves that the button's image is the one thing drawn, so the item can be
        // measured without searching for it.
        var item = Assert.Single(UI.BuildDrawList());
        var drawn = item.Rect.Transform(item.Matrix);
        Assert.Equal(200f * button.PressedScale, drawn.Width, 2);
        Assert.Equal(button.PressedTint, item.Tint);
        Assert.Equal(200f, item.Rect.Transform(item.HitMatrix).Width, 2);

        _pointer.Release();
        _rt.Tick(1 / 60f);
        for (var i = 0; i < 10; i++)
            _rt.Tick(1 / 60f);
        Assert.Equal(1, clicks());
        Assert.Equal(0f, button.PressAmount);
    }

    /// <summary>
    /// The count stays at 1 after the first tap. Interactable is switched back on before the last
    /// tap so that only the removal of the listeners can explain the missing click.
    /// </summary>
    [Fact]
    public void Tap_ListenersRemovedOrNotInteractable_DoNotRun()
    {
        var (button, clicks) = MakeButton(_canvas.Transform, 540, 960);
        var second = 0;
        void Second() => second++;
        button.OnClick.AddListener(Second);
        button.OnClick.RemoveListener(Second);
        Tap(new Vector2(540, 960));
        Assert.Equal((1, 0), (clicks(), second));

        button.Interactable = false;
        Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks());

        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// The panel comes later in the hierarchy, so its button is on top. A non-interactable group
    /// still takes the pointer: the front button does not click, and the tap is not passed on to
    /// the one behind.
    /// </summary>
    [Fact]
    public void Tap_ButtonUnderNonInteractableGroup_BlocksButDoesNotClick()
    {
        var (_, behind) = MakeButton(_canvas.Transform, 540, 960, "Behind");
        var panel = SceneObject.CreateUI("Panel", _canvas.Transform);
        panel.RectTransform!.Stretch();
        var group = panel.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var (_, front) = MakeButton(panel.Transform, 540, 960, "Front");

        Tap(new Vector2(540, 960));

        Assert.Equal(0, front());
        Assert.Equal(0, behind());
    }

    public static TheoryData<string> GroupsThatLetThrough => new() { "alpha 0", "blocksRaycasts false" };

    [Theory]
    [MemberData(nameof(GroupsThatLetThrough))]
    public void Raycast_GroupHiddenOrNotBlocking_PassesToWhatIsBehind(string setting)
    {
        var (_, behind) = MakeButton(_canvas.Transform, 540, 960, "Behind");
        var overlay = SceneObject.CreateUI("Overlay", _canvas.Transform);
        overlay.RectTransform!.Stretch();
        overlay.AddComponent<Image>();
        var group = overlay.AddComponent<CanvasGroup>();
        var point = new Vector2(540, 960);
        // Confirms that the overlay really covers the button first; otherwise the later hit on
        // "Behind" would prove nothing.
        Assert.Equal(overlay, UI.Raycast(point)?.SceneObject);

        if (setting == "alpha 0")
            group.Alpha = 0;
        else
            group.BlocksRaycasts = false;

        Assert.Equal("Behind", UI.Raycast(point)?.Name);
        Tap(point);
        Assert.Equal(1, behind());
    }

    /// <summary>
    /// Sorting order outranks creation order: "Below" is made after "Low", but its canvas has order
    /// -1. The draw list runs from back to front, so its last entry is the one the raycast finds
    /// first.
    /// </summary>
    [Fact]
    public void Raycast_SortingOrderAndOverride_TopLayerTakesPointer()
    {
        var (_, low) = MakeButton(_canvas.Transform, 540, 960, "Low");
        var other = SceneObject.CreateUI("Other Canvas");
        other.AddComponent<Canvas>().SortingOrder = -1;
        MakeButton(other.Transform, 540, 960, "Below");
        Assert.Equal("Low", UI.Raycast(new Vector2(540, 960))?.Name);

        // a nested canvas drawn as its own layer above everything, although it comes first in the hierarchy
        var nested = SceneObject.CreateUI("Nested", other.Transform);
        // Stretching makes the nested canvas match its parent, so MakeButton's coordinates mean
        // the same place in both.
        nested.RectTransform!.Stretch();
        var nestedCanvas = nested.AddComponent<Canvas>();
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 5;
        var (_, top) = MakeButton(nested.Transform, 540, 960, "Top");

        Assert.Equal("Top", UI.Raycast(new Vector2(540, 960))?.Name);
        var order = UI.BuildDrawList().Select(i => i.Graphic.Name).ToArray();
        Assert.Equal(["Below", "Low", "Top"], order);
        Tap(new Vector2(540, 960));
        Assert.Equal((1, 0), (top(), low()));
    }

    /// <summary>
    /// The label starts at the canvas centre, y 960, and an anchored Y of -540 moves it to y 1500,
    /// right under the waiting pointer. No tick follows, so the answer comes from the label's new
    /// position.
    /// </summary>
    [Fact]
    public void IsPointerOverUI_OverGraphicOrNot_AnswersForCurrentPointer()
    {
        MakeButton(_canvas.Transform, 540, 960);
        var label = SceneObject.CreateUI("Label", _canvas.Transform);
        label.AddComponent<Text>().Value = "not a target";

        _pointer.Move(new Vector2(540, 960));
        _rt.Tick(1 / 60f);
        Assert.True(UI.IsPointerOverUI());

        _pointer.Move(new Vector2(540, 1500));
        _rt.Tick(1 / 60f);
        Assert.False(UI.IsPointerOverUI());

        // texts are not raycast targets by default, so a caption over the level does not block it
        label.RectTransform!.AnchoredPosition = new Vector2(0, -540);
        Assert.False(UI.IsPointerOverUI());
    }

    /// <summary>
    /// Deactivating the object and disabling only its Image must each take effect at once, without
    /// a tick. The object is reactivated in between so that the second check depends on the Image
    /// alone.
    /// </summary>
    [Fact]
    public void IsPointerOverUI_InactiveOrDisabledGraphic_IsFalse()
    {
        var (button, _) = MakeButton(_canvas.Transform, 540, 960);
        _pointer.Move(new Vector2(540, 960));
        _rt.Tick(1 / 60f);

        button.SceneObject.SetActive(false);
        Assert.False(UI.IsPointerOverUI());

        button.SceneObject.SetActive(true);
        button.GetComponent<Image>()!.Enabled = false;
        Assert.False(UI.IsPointerOverUI());
    }

    [Fact]
    public void Tap_ListenerThrows_OtherListenersStillRun()
    {
        // With the fixture's usual setting the listener's exception would surface from Tick and
        // fail the test; here it has to be logged instead.
        _rt.ThrowOnBehaviourException = false;
        var (button, clicks) = MakeButton(_canvas.Transform, 540, 960);
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
        var after = 0;
        // Registered after the throwing listener, so it counts only if the invocation carries on
        // past the exception.
        button.OnClick.AddListener(() => after++);
        using var log = Log.Capture();

        Tap(new Vector2(540, 960));

        Assert.Equal((1, 1), (clicks(), after));
        Assert.Contains(log.Errors, e => e.Contains("broken"));
    }
}
