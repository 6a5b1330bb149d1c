using System.Numerics;
using Knockabout.Engine;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>The mouse as the finger: the left button is the touch, the position is mapped into canvas units.</summary>
public sealed class MousePointer : IPointerSource
{
    private readonly Func<Letterbox> _letterbox;

    public MousePointer(Func<Letterbox> letterbox) => _letterbox = letterbox;

    public PointerSample Sample()
    {
        var pos = _letterbox().WindowToCanvas(Raylib.GetMousePosition());
        return new PointerSample(Raylib.IsMouseButtonDown(MouseButton.Left), pos);
    }

    /// <summary>True when the mouse is over the bars (or outside the window), where presses do nothing.</summary>
    public bool IsOverBars() => !_letterbox().Contains(Raylib.GetMousePosition());

    public static Vector2 WindowPosition => Raylib.GetMousePosition();
}
