using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

using Time = Knockabout.Engine.Time.Time;

/// <summary>
/// A scroll view: moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging (a press
/// anywhere on the view that moves further than <see cref="UISystem.DragThreshold"/>, also one
/// that starts on a button, which then does not click) and by the mouse wheel. The content is
/// kept covering the viewport; on release it glides on and slows down. Give the viewport a
/// <see cref="RectMask"/> to clip the content and a raycast-target image to catch drags in gaps.
/// </summary>
/// <remarks>Runs on real time, so lists scroll while the game is paused.</remarks>
public sealed class ScrollRect : Behaviour
{
    private RectTransform? _viewport;
    private Vector2 _velocity;

    /// <summary>The moving child. Its anchored position is what scrolling changes.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's own rect when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? SceneObject.RectTransform;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Keep gliding after a drag ends.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The part of the glide speed left after one second (0..1).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 160f;

    /// <summary>The glide speed in canvas units per second (y down).</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging { get; private set; }

    /// <summary>Horizontal and vertical normalized positions together.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the viewport's right; 0 when the content fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var view, out var content))
                return 0f;
            var hidden = content.Width - view.Width;
            return hidden <= 0.001f ? 0f : Math.Clamp((view.X - content.X) / hidden, 0f, 1f);
        }
        set
        {
            if (!TryGetBounds(out var view, out var content))
                return;
            var hidden = content.Width - view.Width;
            if (hidden <= 0.001f)
                return;
            var n = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            var wantedX = view.X - n * hidden;
            MoveContent(new Vector2(wantedX - content.X, 0f), clamp: false);
        }
    }

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom; 1 when the content fits.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var view, out var content))
                return 1f;
            var hidden = content.Height - view.Height;
            return hidden <= 0.001f ? 1f : Math.Clamp(1f - (view.Y - content.Y) / hidden, 0f, 1f);
        }
        set
        {
            if (!TryGetBounds(out var view, out var content))
                return;
            var hidden = content.Height - view.Height;
            if (hidden <= 0.001f)
                return;
            var n = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            var wantedY = view.Y - (1f - n) * hidden;
            MoveContent(new Vector2(0f, wantedY - content.Y), clamp: false);
        }
    }

    /// <summary>Stops the glide.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Scrolls by wheel notches (positive: the wheel turned away from the player, showing what is above).</summary>
    public void Scroll(float notches)
    {
        if (!IsActiveAndEnabled || notches == 0f || float.IsNaN(notches))
            return;
        StopMovement();
        var amount = notches * ScrollSensitivity;
        MoveOnCanvas(Vertical ? new Vector2(0f, amount) : new Vector2(amount, 0f));
    }

    internal void BeginDrag()
    {
        IsDragging = true;
        StopMovement();
    }

    /// <summary>Follows the pointer by a canvas-space delta; <paramref name="realDelta"/> feeds the glide speed.</summary>
    internal void Drag(Vector2 canvasDelta, float realDelta)
    {
        var moved = MoveOnCanvas(canvasDelta);
        if (realDelta > 0f)
        {
            var v = moved / realDelta;
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, realDelta * 10f));
        }
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!Inertia)
            StopMovement();
    }

    protected internal override void LateUpdate()
    {
        if (IsDragging || _velocity == Vector2.Zero)
            return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
            return;
        var moved = MoveOnCanvas(_velocity * dt);
        // Hitting an end stops the glide on that axis.
        _velocity = new Vector2(MathF.Abs(moved.X) < 0.001f ? 0f : _velocity.X, MathF.Abs(moved.Y) < 0.001f ? 0f : _velocity.Y);
        _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (_velocity.LengthSquared() < 1f)
            _velocity = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        StopMovement();
    }

    /// <summary>Moves the content by a canvas-space delta along the enabled axes, kept covering the viewport; returns the canvas-space move made.</summary>
    private Vector2 MoveOnCanvas(Vector2 canvasDelta)
    {
        var viewport = Viewport;
        if (viewport is null || Content is null)
            return Vector2.Zero;
        if (!Matrix3x2.Invert(viewport.LocalToCanvas, out var toView))
            return Vector2.Zero;
        var viewDelta = Vector2.TransformNormal(canvasDelta, toView);
        var moved = MoveContent(viewDelta, clamp: true);
        return Vector2.TransformNormal(moved, viewport.LocalToCanvas);
    }

    /// <summary>Moves the content by a delta in the viewport's layout space (y down); returns the move made in that space.</summary>
    private Vector2 MoveContent(Vector2 viewDelta, bool clamp)
    {
        if (Content is null || !TryGetBounds(out var view, out var content))
            return Vector2.Zero;
        viewDelta = new Vector2(Horizontal ? viewDelta.X : 0f, Vertical ? viewDelta.Y : 0f);
        if (clamp)
        {
            var clamped = Clamp(view, content, viewDelta);
            viewDelta = new Vector2(Horizontal ? clamped.X : 0f, Vertical ? clamped.Y : 0f);
        }
        if (viewDelta == Vector2.Zero)
            return Vector2.Zero;
        // The content's position lives in its parent's layout space, which may be scaled relative to the viewport's.
        var parent = Content.Parent as RectTransform;
        var viewToParent = Matrix3x2.Identity;
        if (parent is not null && Viewport is { } viewport && Matrix3x2.Invert(parent.LocalToCanvas, out var canvasToParent))
            viewToParent = viewport.LocalToCanvas * canvasToParent;
        var d = Vector2.TransformNormal(viewDelta, viewToParent);
        Content.AnchoredPosition += new Vector2(d.X, -d.Y);
        return viewDelta;
    }

    private static Vector2 Clamp(Rect view, Rect content, Vector2 delta)
    {
        return new Vector2(ClampAxis(view.X, view.Width, content.X, content.Width, delta.X), ClampAxis(view.Y, view.Height, content.Y, content.Height, delta.Y));
    }

    private static float ClampAxis(float viewMin, float viewSize, float contentMin, float contentSize, float delta)
    {
        var hidden = contentSize - viewSize;
        if (hidden <= 0f)
            return viewMin - contentMin; // too small to scroll: rests at the start
        var newMin = Math.Clamp(contentMin + delta, viewMin - hidden, viewMin);
        return newMin - contentMin;
    }

    /// <summary>The viewport and the content's bounds, both in the viewport's layout space (y down).</summary>
    private bool TryGetBounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        var viewport = Viewport;
        if (viewport is null || Content is null || !Content.IsAlive)
            return false;
        viewport.GetLayout(out view, out var viewMatrix);
        Content.GetLayout(out var contentRect, out var contentMatrix);
        if (!Matrix3x2.Invert(viewMatrix, out var canvasToView))
            return false;
        content = contentRect.Transform(contentMatrix * canvasToView);
        return true;
    }
}
