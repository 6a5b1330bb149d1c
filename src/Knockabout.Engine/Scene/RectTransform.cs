using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Scene;

/// <summary>
/// The transform of a user-interface object: a rectangle placed inside its parent's rectangle by
/// anchors (0..1 of the parent), a pivot (0..1 of itself), an anchored position and a size, in
/// canvas units. The canvas is 1080 × 1920.
/// </summary>
/// <remarks>
/// Two frames meet here. The authored values (anchors, pivot, <see cref="AnchoredPosition"/>)
/// are y up, as layout data is written: anchor (0, 0) is the parent's bottom-left corner and a
/// positive y moves up. Everything computed (<see cref="LayoutRect"/>, <see cref="CanvasRect"/>,
/// <see cref="LocalToCanvas"/>) is in canvas coordinates, y down with the origin at the top left,
/// the frame <see cref="PointerInput.Position"/> reports in, so a pointer position can be tested
/// against a rect directly.
/// <para>
/// The transform's <see cref="Transform.LocalPosition"/> x and y are added to the anchored
/// position (so moving a knob's local x moves it on screen); its z is ignored. Local scale (x, y)
/// and the rotation about z apply about the pivot, to this object and its children.
/// </para>
/// <para>
/// A rect whose parent is not a rect transform is laid out in the full canvas. An object with a
/// <see cref="Canvas"/> and no rect-transform parent is a screen canvas: it always covers the whole
/// canvas, whatever its anchors, size and scale say.
/// </para>
/// </remarks>
public class RectTransform : Transform
{
    /// <summary>The canvas as a rect, the space every root of a UI tree is laid out in.</summary>
    public static readonly Rect CanvasBounds = new(0, 0, Screen.CanvasWidth, Screen.CanvasHeight);

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor reference point, in canvas units, y up.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the anchors' span, in canvas units (the full size when the anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors both corners to one point of the parent.</summary>
    public void SetAnchors(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public void Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Sets the size; with anchors that span the parent this is the size beyond the span.</summary>
    public void SetSize(float width, float height) => SizeDelta = new Vector2(width, height);

    /// <summary>Width and height of the laid-out rect, before scale.</summary>
    public Vector2 Size => LayoutRect.Size;

    /// <summary>
    /// The rect in its parent's layout space, before this object's own scale and rotation (which
    /// <see cref="LocalToCanvas"/> carries). With no scaled or rotated parent this is the rect on the canvas.
    /// </summary>
    public Rect LayoutRect
    {
        get
        {
            GetLayout(out var rect, out _);
            return rect;
        }
    }

    /// <summary>Maps a point of <see cref="LayoutRect"/>'s space to canvas coordinates (scales and rotations of the chain included).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            GetLayout(out _, out var m);
            return m;
        }
    }

    /// <summary>The bounds on the canvas of the rect as shown (scale and rotation included), y down.</summary>
    public Rect CanvasRect
    {
        get
        {
            GetLayout(out var rect, out var m);
            return rect.Transform(m);
        }
    }

    /// <summary>The pivot's position on the canvas, y down.</summary>
    public Vector2 PivotOnCanvas
    {
        get
        {
            GetLayout(out var rect, out var m);
            return Vector2.Transform(new Vector2(rect.X + Pivot.X * rect.Width, rect.Y + (1f - Pivot.Y) * rect.Height), m);
        }
    }

    /// <summary>Whether a canvas point (y down, as the pointer reports) lies inside the rect as shown.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        GetLayout(out var rect, out var m);
        return ContainsPoint(rect, m, canvasPoint);
    }

    internal static bool ContainsPoint(Rect rect, Matrix3x2 localToCanvas, Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(localToCanvas, out var inverse))
            return false; // scaled to nothing: nothing to touch
        return rect.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    /// <summary>The laid-out rect and its matrix, from the parent chain.</summary>
    public void GetLayout(out Rect rect, out Matrix3x2 localToCanvas)
    {
        if (Parent is RectTransform parent)
        {
            parent.GetLayout(out var parentRect, out var parentMatrix);
            Layout(parentRect, parentMatrix, out rect, out localToCanvas);
        }
        else if (SceneObject.GetComponent<Canvas>() is not null)
        {
            rect = CanvasBounds;
            localToCanvas = Matrix3x2.Identity;
        }
        else
            Layout(CanvasBounds, Matrix3x2.Identity, out rect, out localToCanvas);
    }

    /// <summary>
    /// Lays this rect out in a parent rect given in the parent's layout space, and composes its own
    /// scale and rotation (about the pivot) with the parent's matrix.
    /// </summary>
    internal void Layout(in Rect parentRect, in Matrix3x2 parentMatrix, out Rect rect, out Matrix3x2 localToCanvas)
    {
        LayoutInParent(parentRect, out rect, out var pivot);
        localToCanvas = OwnMatrix(pivot) * parentMatrix;
    }

    /// <summary>The rect and the pivot point in the parent's layout space (y down).</summary>
    internal void LayoutInParent(in Rect parentRect, out Rect rect, out Vector2 pivot)
    {
        var parentSize = parentRect.Size;
        var anchorMin = AnchorMin * parentSize;
        var anchorMax = AnchorMax * parentSize;
        var size = Vector2.Max(Vector2.Zero, anchorMax - anchorMin + SizeDelta);
        var local = LocalPosition;
        var pivotUp = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition + new Vector2(local.X, local.Y);
        var minUp = pivotUp - Pivot * size;
        rect = new Rect(parentRect.X + minUp.X, parentRect.Y + parentSize.Y - minUp.Y - size.Y, size.X, size.Y);
        pivot = new Vector2(parentRect.X + pivotUp.X, parentRect.Y + parentSize.Y - pivotUp.Y);
    }

    /// <summary>This object's scale and rotation about a pivot given in layout space.</summary>
    internal Matrix3x2 OwnMatrix(Vector2 pivot)
    {
        var scale = LocalScale;
        var m = scale.X == 1f && scale.Y == 1f ? Matrix3x2.Identity : Matrix3x2.CreateScale(scale.X, scale.Y, pivot);
        var rotation = LocalRotation;
        if (rotation != Quaternion.Identity)
        {
            // Counter-clockwise on screen for a positive z angle, as layout data means it; y down flips the sign.
            var x = Vector3.Transform(Vector3.UnitX, rotation);
            var angle = MathF.Atan2(x.Y, x.X);
            if (angle != 0f)
                m *= Matrix3x2.CreateRotation(-angle, pivot);
        }
        return m;
    }
}
