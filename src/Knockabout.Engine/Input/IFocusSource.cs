namespace Knockabout.Engine;

/// <summary>
/// Whether the app is in the foreground: the window's focus on the desktop, a recording or a test.
/// Read once at the start of every frame, like the pointer.
/// </summary>
public interface IFocusSource
{
    bool HasFocus { get; }
}

/// <summary>A focus source set by calls: tests and replays say when the app is in the background.</summary>
public sealed class ManualFocus : IFocusSource
{
    public bool HasFocus { get; set; } = true;
}
