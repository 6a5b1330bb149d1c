using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// What the host's frame loop calls round every <see cref="Runtime.Tick"/>, headless or in the
/// window: a <see cref="FrameRecorder"/> that writes the frames down or a <see cref="ReplayPlayer"/>
/// that plays them back.
/// </summary>
public interface IFrameHook
{
    /// <summary>The hook's frames are the run: their input replaces the mouse, the window's keys and focus and the script, and the run ends with them.</summary>
    bool IsReplay { get; }

    /// <summary>Called once before the first frame, after the host has installed its own pointer and focus sources.</summary>
    void Attach(Runtime runtime);

    /// <summary>
    /// Called just before each <see cref="Runtime.Tick"/>, once the host has read its input.
    /// <paramref name="deltaSeconds"/> is the frame's real seconds (a replay sets its own);
    /// <paramref name="wheel"/> the mouse-wheel notches the host handed the UI for the frame.
    /// Returns false to end the run before this frame.
    /// </summary>
    bool BeforeTick(Runtime runtime, ref float deltaSeconds, float wheel);

    /// <summary>Called just after each <see cref="Runtime.Tick"/>.</summary>
    void AfterTick(Runtime runtime);
}
