using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// One graphic as the UI shows it this frame, in draw order (first is drawn first, last is on top).
/// </summary>
/// <param name="Graphic">The image or text.</param>
/// <param name="Rect">Its rect in layout space (y down).</param>
/// <param name="Matrix">Layout space to canvas, as drawn (press feedback included).</param>
/// <param name="HitMatrix">Layout space to canvas for hit tests (without press feedback, so a shrinking button does not slip from under the finger).</param>
/// <param name="Tint">Multiplies the graphic's colour: canvas-group alpha in A, the button tint in RGB.</param>
/// <param name="Clip">Canvas-space bounds outside which nothing is drawn or hit; null for none.</param>
/// <param name="Raycastable">Takes the pointer: a raycast target not under a group that lets the pointer through.</param>
/// <param name="Canvas">The canvas layer it is drawn in.</param>
public readonly record struct UIDrawItem(Graphic Graphic, Rect Rect, Matrix3x2 Matrix, Matrix3x2 HitMatrix, Color Tint, Rect? Clip, bool Raycastable, Canvas Canvas)
{
    /// <summary>Whether a canvas point hits this item's shape and lies inside its clip.</summary>
    public bool Contains(Vector2 canvasPoint)
        => (Clip is not { } clip || clip.Contains(canvasPoint)) && RectTransform.ContainsPoint(Rect, HitMatrix, canvasPoint);
}
