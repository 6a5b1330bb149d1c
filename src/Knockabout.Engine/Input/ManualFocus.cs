namespace Knockabout.Engine.Input;

/// <summary>A focus source set by calls: tests and replays say when the app is in the background.</summary>
public sealed class ManualFocus : IFocusSource
{
    public bool HasFocus { get; set; } = true;
}
