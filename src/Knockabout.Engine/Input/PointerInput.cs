using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Engine.Input;

/// <summary>
/// The pointer (one finger, or the mouse) as behaviours read it during a frame. Edges are found by
/// comparing this frame's sample with the last one, so a press and a release each last one frame.
/// </summary>
public sealed class PointerInput
{
    private readonly FrameClock _clock;
    private bool _held;
    private bool _wasHeld;
    private Vector2 _position;
    private Vector2 _lastPosition;

    /// <summary>The pointer of the runtime that owns <paramref name="clock"/>: input times are read from it.</summary>
    internal PointerInput(FrameClock clock) => _clock = clock;

    /// <summary>The source read at the start of every frame. Defaults to a manual pointer.</summary>
    public IPointerSource Source { get; set; } = new ManualPointer();

    /// <summary>Set by the host: the pointer is in the letterbox bars, so presses there do nothing.</summary>
    public bool Blocked { get; set; }

    public bool PointerDown => _held && !_wasHeld;

    public bool PointerHeld => _held;

    public bool PointerUp => !_held && _wasHeld;

    /// <summary>Position in canvas units (1080 × 1920, origin top left).</summary>
    public Vector2 Position => _position;

    /// <summary>Movement of the pointer since last frame, in canvas units.</summary>
    public Vector2 Delta => _position - _lastPosition;

    /// <summary>Horizontal movement this frame in canvas units, zero unless held.</summary>
    public float HorizontalMovement => _held && _wasHeld ? _position.X - _lastPosition.X : 0f;

    /// <summary>1 while the pointer is held, else 0.</summary>
    public int TouchCount => _held ? 1 : 0;

    /// <summary>Frames since the pointer last changed state; idle detection reads it.</summary>
    public float LastInputRealTime { get; private set; }

    internal void BeginFrame(Screen screen)
    {
        _ = screen;
        var s = Source.Sample();
        _wasHeld = _held;
        _lastPosition = _position;
        var held = s.Held && !(Blocked && !_wasHeld);
        _held = held;
        _position = s.Position;
        if (_held || _wasHeld)
            LastInputRealTime = _clock.UnscaledTime;
    }
}
