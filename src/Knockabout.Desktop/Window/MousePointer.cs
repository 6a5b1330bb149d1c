using System.Numerics;
using Knockabout.Engine.Input;
using Raylib_cs;

namespace Knockabout.Desktop.Window;

/// <summary>
/// The mouse as the finger: the left button is the touch, the position is mapped into canvas units.
/// A press that starts in the letterbox bars does nothing for as long as the button stays down, even
/// when the mouse slides onto the picture; a touch that started on the picture may leave it.
/// </summary>
public sealed class MousePointer : IPointerSource
{
    private readonly Func<Letterbox> _letterbox;
    private BarPressFilter _filter;

    public MousePointer(Func<Letterbox> letterbox) => _letterbox = letterbox;

    public PointerSample Sample()
    {
        var window = Raylib.GetMousePosition();
        var lb = _letterbox();
        var held = _filter.Held(Raylib.IsMouseButtonDown(MouseButton.Left), !lb.Contains(window));
        return new PointerSample(held, lb.WindowToCanvas(window));
    }

    /// <summary>True when the mouse is over the bars (or outside the window), where presses do nothing.</summary>
    public bool IsOverBars() => !_letterbox().Contains(Raylib.GetMousePosition());

    public static Vector2 WindowPosition => Raylib.GetMousePosition();
}
