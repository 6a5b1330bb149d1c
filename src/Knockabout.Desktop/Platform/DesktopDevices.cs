using Knockabout.Desktop.Audio;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Haptics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Desktop.Platform;

/// <summary>
/// The windowed host's device stand-ins for one runtime: the sound device (silent when there is
/// none), the rumble for haptics, the system's web opener, and sound held while the app is paused.
/// Disposing takes the opener and the pause hook away again; the runtime disposes the sound device.
/// </summary>
public sealed class DesktopDevices : IDisposable
{
    private readonly Runtime _runtime;
    private bool _disposed;

    private DesktopDevices(Runtime runtime)
    {
        _runtime = runtime;
        runtime.GetSystem<AudioSystem>().Backend = DesktopAudio.CreateBackend();
        runtime.GetSystem<HapticsSystem>().Backend = Rumble;
        Application.UrlOpener = SystemUrlOpener.Open;
        Application.FocusChanged += OnFocusChanged;
    }

    public static DesktopDevices Install(Runtime runtime) => new(runtime);

    /// <summary>The renderer shifts the picture by <see cref="RumbleHaptics.PictureOffset"/> while it shakes.</summary>
    public RumbleHaptics Rumble { get; } = new();

    private void OnFocusChanged(bool paused)
    {
        if (!_runtime.IsDisposed)
            _runtime.GetSystem<AudioSystem>().Paused = paused;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Application.FocusChanged -= OnFocusChanged;
        if (Application.UrlOpener == SystemUrlOpener.Open)
            Application.UrlOpener = null;
    }
}
