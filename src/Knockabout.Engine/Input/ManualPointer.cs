using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>A source driven by calls: scripts and tests press, move and release it.</summary>
public sealed class ManualPointer : IPointerSource
{
    private bool _held;
    private Vector2 _position;

    public void Press(Vector2 position)
    {
        _position = position;
        _held = true;
    }

    public void Move(Vector2 position) => _position = position;

    public void Release() => _held = false;

    public PointerSample Sample() => new(_held, _position);
}
