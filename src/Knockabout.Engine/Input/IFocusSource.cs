namespace Knockabout.Engine.Input;

/// <summary>
/// Whether the app is in the foreground: the window's focus on the desktop, a recording or a test.
/// Read once at the start of every frame, like the pointer.
/// </summary>
public interface IFocusSource
{
    bool HasFocus { get; }
}
