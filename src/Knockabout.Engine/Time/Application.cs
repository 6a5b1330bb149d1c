using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Time;

/// <summary>Process-wide application settings the host reads.</summary>
public static class Application
{
    // The opener and the focus listeners belong to the host of one runtime; a new runtime starts
    // in the foreground with neither.
    static Application() => RuntimeStatics.Register(Reset);

    /// <summary>Frames per second the host aims for; 60 by default.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Raised by the host when the app goes to the background (true) or returns (false).</summary>
    public static event Action<bool>? FocusChanged;

    public static bool IsPaused { get; private set; }

    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        FocusChanged?.Invoke(paused);
    }

    /// <summary>Opens a web page; the host installs the opener (http and https only).</summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    public static bool OpenUrl(string url)
    {
        if (UrlOpener is null)
        {
            Log.Warning($"No web opener: {url}");
            return false;
        }
        return UrlOpener(url);
    }

    private static void Reset()
    {
        FocusChanged = null;
        IsPaused = false;
        UrlOpener = null;
    }
}
