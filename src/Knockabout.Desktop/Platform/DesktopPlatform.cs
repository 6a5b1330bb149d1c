using Knockabout.Desktop.Audio;
using Knockabout.Engine;

namespace Knockabout.Desktop.Platform;

/// <summary>The desktop's device stand-ins, installed into a runtime by the windowed host.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Opens the sound device (silent when there is none), installs the rumble for haptics and the
    /// system's web opener. Returns the rumble, whose picture offset the renderer applies.
    /// </summary>
    public static RumbleHaptics Install(Runtime runtime)
    {
        runtime.GetSystem<AudioSystem>().Backend = DesktopAudio.CreateBackend();
        var rumble = new RumbleHaptics();
        runtime.GetSystem<HapticsSystem>().Backend = rumble;
        Application.UrlOpener = SystemUrlOpener.Open;
        return rumble;
    }
}
