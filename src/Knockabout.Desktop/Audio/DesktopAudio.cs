using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Raylib_cs;

namespace Knockabout.Desktop.Audio;

/// <summary>The desktop's sound device.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// Opens the audio device and returns a backend that plays on it; with no device (no sound card,
    /// a server) logs one line and returns a silent backend, and the game runs the same.
    /// Install it with <c>runtime.GetSystem&lt;AudioSystem&gt;().Backend = …</c>, which then owns it.
    /// </summary>
    public static IAudioBackend CreateBackend()
    {
        try
        {
            // Raylib's own warning would be a second line for the same news; the host's level (warnings) comes back after.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
                return new RaylibAudioBackend();
            Log.Warning("No audio device: the game runs silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"No audio library ({e.Message}): the game runs silent.");
        }
        return new NullAudioBackend();
    }
}
