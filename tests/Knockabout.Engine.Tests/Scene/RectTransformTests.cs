using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.Scene;

public sealed class RectTransformTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    private static RectTransform Canvas()
    {
        var root = SceneObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        return root.RectTransform!;
    }

    private static RectTransform Child(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta)
    {
        var rt = SceneObject.CreateUI("Child", parent).RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = anchored;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    // Anchors and positions are y up; the expected rects are canvas coordinates, y down from the top left.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> LayoutCases => new()
    {
        // centred 200 × 100 box
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(440, 910, 200, 100) },
        // anchored at the top centre, pivot on its top edge, 344 below the top (a banner)
        { new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0, -344), new(600, 120), new Rect(240, 344, 600, 120) },
        // bottom-left corner, pivot at its own bottom-left, 10 right and 20 up
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 60), new Rect(10, 1840, 50, 60) },
        // stretched over the parent, 100 narrower and 40 shorter, centred
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -40), new Rect(50, 20, 980, 1880) },
        // stretched across the top strip only (anchors span x, meet at y = 1)
        { new(0, 1), new(1, 1), new(0.5f, 1f), Vector2.Zero, new(0, 150), new Rect(0, 0, 1080, 150) },
        // pivot at the right edge: the anchored position places that edge
        { new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-30, 0), new(100, 100), new Rect(950, 910, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void CanvasRect_AnchorsPivotAndPosition_PlacesRectInCanvasCoordinates(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect expected)
    {
        var rt = Child(Canvas(), anchorMin, anchorMax, pivot, anchored, sizeDelta);

        AssertRect(expected, rt.CanvasRect);
    }

    [Fact]
    public void CanvasRect_ScaledParent_ScalesChildAboutParentPivot()
    {
        var panel = Child(Canvas(), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var corner = Child(panel, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100));

        AssertRect(new Rect(440, 860, 200, 200), panel.CanvasRect);
        // the child's top-right corner sits on the panel's, and it is halved too
        AssertRect(new Rect(590, 860, 50, 50), corner.CanvasRect);
        Assert.True(corner.ContainsCanvasPoint(new Vector2(615, 885)));
        Assert.False(corner.ContainsCanvasPoint(new Vector2(580, 885)));
    }

    [Fact]
    public void Stretch_Insets_LeavesMarginsOnEachSide()
    {
        var rt = SceneObject.CreateUI("Strip", Canvas().Transform).RectTransform!;

        rt.Stretch(left: 10, right: 20, bottom: 30, top: 40);

        AssertRect(new Rect(10, 40, 1050, 1850), rt.CanvasRect);
    }

    [Fact]
    public void CanvasRect_RootCanvas_CoversCanvasWhateverItsOwnValues()
    {
        var canvas = Canvas();
        canvas.SizeDelta = new Vector2(10, 10);
        canvas.LocalScale = new Vector3(3, 3, 1);

        AssertRect(new Rect(0, 0, 1080, 1920), canvas.CanvasRect);
    }

    [Fact]
    public void CanvasRect_LocalPositionAndRotation_MoveAndTurnAboutPivot()
    {
        var rt = Child(Canvas(), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));

        rt.LocalPosition = new Vector3(50, 0, 0);
        AssertRect(new Rect(490, 910, 200, 100), rt.CanvasRect);

        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertRect(new Rect(540, 860, 100, 200), rt.CanvasRect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
