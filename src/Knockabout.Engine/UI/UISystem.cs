using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// The UI of one runtime: the canvases, their draw order, hit tests and the pointer's taps and
/// drags. Made when the first <see cref="Canvas"/> is added.
/// </summary>
/// <remarks>
/// Order of drawing (and so of hits, in reverse): canvas layers by ascending
/// <see cref="Canvas.SortingOrder"/>, ties by hierarchy order (the active scene before the
/// persistent one, then sibling order); inside a layer, the hierarchy depth first, parents before
/// children. Taps are dispatched after every behaviour's <c>Update</c> of the frame in which the
/// pointer comes up, before tweens; click listeners run there.
/// </remarks>
public sealed partial class UISystem : RuntimeSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIDrawItem> _items = new();
    private readonly List<(Canvas Canvas, int[] Key)> _layers = new();
    private readonly Dictionary<Graphic, Color> _tints = new();

    /// <summary>Runs before the tweens, so a click's tween starts in the frame of the click.</summary>
    public override int Order => -100;

    /// <summary>Measures text; the desktop replaces the approximate default with the real font.</summary>
    public IFontMetrics FontMetrics { get; set; } = ApproximateFontMetrics.Instance;

    /// <summary>How far (canvas units) a press must move before it becomes a scroll drag and stops being a tap.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>The draw list as last built (by the frame's pointer pass or by <see cref="BuildDrawList"/>).</summary>
    public IReadOnlyList<UIDrawItem> DrawList => _items;

    /// <summary>The registered canvases, live or not yet removed.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// True when the pointer's current position hits a raycast-target graphic of any canvas
    /// (what the game's pointer-over-UI test returns). Reads the scene as it is now.
    /// </summary>
    public bool IsPointerOverUI() => Raycast(Runtime.Input.Position) is not null;

    /// <summary>The topmost graphic that takes the pointer at a canvas point (y down), or null.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        BuildDrawList();
        return RaycastBuilt(canvasPoint);
    }

    /// <summary>Every graphic that takes the pointer at a canvas point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 canvasPoint)
    {
        BuildDrawList();
        var hits = new List<Graphic>();
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Raycastable && _items[i].Contains(canvasPoint))
                hits.Add(_items[i].Graphic);
        }
        return hits;
    }

    private Graphic? RaycastBuilt(Vector2 canvasPoint)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Raycastable && _items[i].Contains(canvasPoint))
                return _items[i].Graphic;
        }
        return null;
    }

    /// <summary>
    /// Rebuilds the draw list from the scene as it is now: every enabled graphic of every active
    /// canvas, in draw order. The desktop drawer calls this after the frame, then walks <see cref="DrawList"/>.
    /// </summary>
    public IReadOnlyList<UIDrawItem> BuildDrawList()
    {
        _items.Clear();
        _layers.Clear();
        _canvases.RemoveAll(static c => !c.IsAlive);
        foreach (var canvas in _canvases)
        {
            if (canvas.SceneObject.ActiveInHierarchy && canvas.IsLayerRoot)
                _layers.Add((canvas, HierarchyKey(canvas.SceneObject)));
        }
        _layers.Sort(static (a, b) =>
        {
            var byOrder = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
            return byOrder != 0 ? byOrder : CompareKeys(a.Key, b.Key);
        });
        foreach (var (canvas, _) in _layers)
            BuildLayer(canvas);
        _tints.Clear();
        return _items;
    }

    private struct VisitState
    {
        public float Alpha;
        public bool Blocks;
        public bool Interactable;
        public Rect? Clip;
    }

    private void BuildLayer(Canvas canvas)
    {
        var root = canvas.SceneObject;
        var state = new VisitState { Alpha = 1f, Blocks = true, Interactable = true };
        // A nested canvas drawn as its own layer still fades, gates and clips with what is above it.
        for (var t = root.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } group)
            {
                state.Alpha *= group.Alpha;
                state.Blocks &= group.BlocksRaycasts;
                state.Interactable &= group.Interactable;
            }
            if (t.SceneObject.GetComponent<RectMask>() is not null && t is RectTransform maskRect)
                state.Clip = Intersect(state.Clip, maskRect.CanvasRect);
        }
        Rect parentRect;
        Matrix3x2 parentMatrix;
        if (root.Transform.Parent is RectTransform parent)
            parent.GetLayout(out parentRect, out parentMatrix);
        else
        {
            parentRect = RectTransform.CanvasBounds;
            parentMatrix = Matrix3x2.Identity;
        }
        Visit(root, canvas, canvas, parentRect, parentMatrix, parentMatrix, state);
    }

    /// <summary>What a node carries that the walk acts on, found in one pass over its components.</summary>
    private struct NodeParts
    {
        public CanvasGroup? Group;
        public Button? Button;
        public bool Mask;
        public int Graphics;
    }

    private void Visit(SceneObject obj, Canvas layer, Canvas layerCanvas, Rect parentRect, Matrix3x2 parentMatrix, Matrix3x2 parentDrawMatrix, VisitState state)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.PendingDestroy || obj.RectTransform is not { } rt)
            return;
        if (!TryScan(obj, layer, out var parts))
            return; // drawn as a layer of its own
        Layout(obj, layer, rt, parentRect, parentMatrix, parentDrawMatrix, out var rect, out var pivot, out var matrix, out var drawMatrix);
        if (parts.Group is { } group)
        {
            state.Alpha *= group.Alpha;
            state.Blocks &= group.BlocksRaycasts;
            state.Interactable &= group.Interactable;
        }
        if (state.Alpha <= 0f)
            return; // faded out: hidden, neither drawn nor hit
        Graphic? ownTarget = null;
        var ownTint = Color.White;
        if (parts.Button is { } button)
            ApplyButton(button, obj, pivot, state, ref drawMatrix, ref ownTarget, ref ownTint);
        if (parts.Graphics > 0)
            AddGraphics(obj, rect, matrix, drawMatrix, state, layerCanvas, ownTarget, ownTint);
        if (parts.Mask)
            state.Clip = Intersect(state.Clip, rect.Transform(matrix));
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, layer, layerCanvas, rect, matrix, drawMatrix, state);
    }

    /// <summary>One pass over the node's components; false when the node is a canvas drawn as a layer of its own.</summary>
    private static bool TryScan(SceneObject obj, Canvas layer, out NodeParts parts)
    {
        parts = default;
        // Indexed: no enumerator to allocate on every node of every frame.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { OverrideSorting: true } when obj != layer.SceneObject:
                    return false;
                case CanvasGroup g when !g.IsDestroyed:
                    parts.Group ??= g;
                    break;
                case Button b when b.IsActiveAndEnabled:
                    parts.Button ??= b;
                    break;
                case RectMask m when !m.IsDestroyed:
                    parts.Mask = true;
                    break;
                case Graphic:
                    parts.Graphics++;
                    break;
            }
        }
        return true;
    }

    /// <summary>The node's rectangle and pivot in its parent, and its matrices for hits and for drawing; a top canvas fills the canvas bounds.</summary>
    private static void Layout(SceneObject obj, Canvas layer, RectTransform rt, Rect parentRect, Matrix3x2 parentMatrix, Matrix3x2 parentDrawMatrix,
        out Rect rect, out Vector2 pivot, out Matrix3x2 matrix, out Matrix3x2 drawMatrix)
    {
        if (obj == layer.SceneObject && rt.Parent is not RectTransform)
        {
            rect = RectTransform.CanvasBounds;
            pivot = rect.Center;
            matrix = Matrix3x2.Identity;
            drawMatrix = Matrix3x2.Identity;
            return;
        }
        rt.LayoutInParent(parentRect, out rect, out pivot);
        var own = rt.OwnMatrix(pivot);
        matrix = own * parentMatrix;
        drawMatrix = own * parentDrawMatrix;
    }

    /// <summary>
    /// A button's press scale goes into the draw matrix only (its hit area stays); its tint goes to
    /// its target graphic: on this node directly, further down the subtree through <see cref="_tints"/>.
    /// </summary>
    private void ApplyButton(Button button, SceneObject obj, Vector2 pivot, VisitState state, ref Matrix3x2 drawMatrix, ref Graphic? ownTarget, ref Color ownTint)
    {
        var scale = button.VisualScale;
        if (scale != 1f)
            drawMatrix = Matrix3x2.CreateScale(scale, pivot) * drawMatrix;
        if ((button.Transition & ButtonTransition.ColorTint) != 0 && button.EffectiveTargetGraphic is { } target)
        {
            var tint = button.Interactable && state.Interactable ? Color.Lerp(Color.White, button.PressedTint, button.PressAmount) : button.DisabledTint;
            if (target.SceneObject == obj)
                (ownTarget, ownTint) = (target, tint);
            else
                _tints[target] = tint; // a target further down the subtree, met later in this walk
        }
    }

    private void AddGraphics(SceneObject obj, Rect rect, Matrix3x2 matrix, Matrix3x2 drawMatrix, VisitState state, Canvas layerCanvas, Graphic? ownTarget, Color ownTint)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                var tint = graphic == ownTarget ? ownTint : _tints.Count > 0 && _tints.TryGetValue(graphic, out var t) ? t : Color.White;
                _items.Add(new UIDrawItem(graphic, rect, drawMatrix, matrix, tint.WithAlpha(tint.A * state.Alpha), state.Clip, graphic.RaycastTarget && state.Blocks, layerCanvas));
            }
        }
    }

    private static Rect Intersect(Rect? clip, Rect rect) => clip is { } c ? c.Intersect(rect) : rect;

    private int[] HierarchyKey(SceneObject obj)
    {
        var path = new List<int>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
            path.Add(t.GetSiblingIndex());
        path.Add(obj.Scene == Runtime.Scenes.ActiveScene ? 0 : 1);
        path.Reverse();
        return path.ToArray();
    }

    private static int CompareKeys(int[] a, int[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
        {
            var c = a[i].CompareTo(b[i]);
            if (c != 0)
                return c;
        }
        return a.Length.CompareTo(b.Length);
    }
}
