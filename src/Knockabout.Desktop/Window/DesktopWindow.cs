using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knockabout.Desktop.Window;

/// <summary>
/// The game's window: a resizable portrait window whose picture is drawn into a render texture and
/// shown letterboxed to 9:16. It owns the keys a desktop player expects (F11 and Alt+Enter
/// fullscreen, Esc back, F12 screenshot), maps the mouse into canvas units, and reports focus loss
/// as the app pausing through <see cref="Focus"/>.
/// <para>A frame: <see cref="Update"/> before <c>runtime.Tick</c>, then <see cref="BeginPicture"/>,
/// the scene and UI drawn in picture pixels, then <see cref="EndPicture"/>.</para>
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly string _raylibCaptureFolder;
    private readonly HashSet<KeyboardKey> _consumedKeys = new();
    private RenderTexture2D _target;
    private int _renderScale = 1;
    private bool _screenshotRequested;
    private string? _noticeText;
    private float _noticeLeft;
    private bool _hadFocus;
    private bool _paused;
    private bool _disposed;

    /// <summary>Opens the window. <paramref name="dataFolder"/> is where F12 screenshots go (in "screenshots").</summary>
    public DesktopWindow(string dataFolder, int width = DefaultWidth, int height = DefaultHeight, bool hidden = false)
    {
        DataFolder = dataFolder;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (hidden)
            flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // The native library saves its own screenshot on F12 (and a GIF on Ctrl+F12) into the folder
        // that was current when the window opened. Open it from a scratch folder, so those copies land
        // there and are deleted instead of littering the player's working directory.
        _raylibCaptureFolder = Directory.CreateTempSubdirectory("knockabout-capture-").FullName;
        var cwd = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(_raylibCaptureFolder);
        try
        {
            Raylib.InitWindow(width, height, "Knockabout");
        }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(Application.TargetFrameRate);
        WindowIcon.Apply();
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Mouse = new MousePointer(() => Letterbox);
        EnsureTarget();
    }

    public string DataFolder { get; }

    public string ScreenshotFolder => Path.Combine(DataFolder, "screenshots");

    /// <summary>The picture's place in the window, refreshed by <see cref="Update"/>.</summary>
    public Letterbox Letterbox { get; private set; }

    public MousePointer Mouse { get; }

    /// <summary>
    /// The window's focus as the runtime's focus source: lost while another window has focus or the
    /// window is minimised. Refreshed by <see cref="Update"/>.
    /// </summary>
    public ManualFocus Focus { get; } = new();

    /// <summary>Esc: close the top panel. Esc never quits the game.</summary>
    public Action? Back { get; set; }

    /// <summary>Called when F9 is pressed: the tuner's overlay comes or goes.</summary>
    public Action? Tuner { get; set; }

    /// <summary>The player closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Pixels of the render texture per window pixel of the picture. 2 draws at twice the size and
    /// filters down, which smooths edges at four times the fill cost.
    /// </summary>
    public int RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(value, 1, 4);
    }

    /// <summary>The render texture the picture is drawn into (the scene renderer draws here).</summary>
    public RenderTexture2D Picture => _target;

    /// <summary>Size of the picture being drawn, in render-texture pixels.</summary>
    public int PictureWidth => _target.Texture.Width;

    public int PictureHeight => _target.Texture.Height;

    /// <summary>Render-texture pixels per canvas unit, for drawing the 1080 × 1920 UI into the picture.</summary>
    public float CanvasScale => PictureWidth / Screen.CanvasWidth;

    /// <summary>Seconds the last frame took, as the window measured it.</summary>
    public static float FrameTime => Raylib.GetFrameTime();

    /// <summary>Makes the mouse the runtime's pointer.</summary>
    public void Attach(Runtime runtime) => runtime.Input.Source = Mouse;

    /// <summary>
    /// Reads the window's keys and state for the coming frame: resizes, fullscreen, back, screenshot
    /// requests, focus; tells the runtime where the picture is and whether the pointer is in the bars.
    /// </summary>
    public void Update(Runtime runtime)
    {
        _consumedKeys.Clear();
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter))
        {
            Raylib.ToggleBorderlessWindowed();
            _consumedKeys.Add(KeyboardKey.F11);
            if (alt && enter)
            {
                _consumedKeys.Add(KeyboardKey.Enter);
                _consumedKeys.Add(KeyboardKey.KpEnter);
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            _consumedKeys.Add(KeyboardKey.Escape);
            Back?.Invoke();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F9))
        {
            _consumedKeys.Add(KeyboardKey.F9);
            Tuner?.Invoke();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            _consumedKeys.Add(KeyboardKey.F12);
            _screenshotRequested = true;
        }

        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Letterbox.ApplyTo(runtime.Screen);
        runtime.Input.Blocked = Mouse.IsOverBars();
        EnsureTarget();
        UpdatePause();
    }

    /// <summary>Window pixels to shift the shown picture by in the next <see cref="EndPicture"/> (the haptics rumble).</summary>
    public Vector2 PictureShake { get; set; }

    /// <summary>Starts drawing the picture; everything until <see cref="EndPicture"/> is in picture pixels.</summary>
    public void BeginPicture()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(RColor.Black);
    }

    /// <summary>Finishes the picture, shows it letterboxed with any notice on top, and presents the frame.</summary>
    public void EndPicture()
    {
        Raylib.EndTextureMode();
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            var path = Path.Combine(ScreenshotFolder, $"Knockabout_{DateTime.Now:yyyy-MM-dd_HH-mm-ss-fff}.png");
            ShowNotice(TrySaveScreenshot(path) ? $"Screenshot saved: {Path.GetFileName(path)}" : "Screenshot failed (see log)");
        }

        Present();
        ClearRaylibCaptures();
    }

    /// <summary>
    /// Shows a window opened hidden, with the last finished picture in it at once: opened hidden
    /// and revealed after the first <see cref="EndPicture"/>, the window never shows an empty frame
    /// while the renderer, fonts and sound device are still being set up.
    /// </summary>
    public void Reveal()
    {
        if (!Raylib.IsWindowState(ConfigFlags.HiddenWindow))
            return;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Present();
    }

    // The picture letterboxed into the window, with any notice on top, and the frame presented.
    private void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        var lb = Letterbox;
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dst = new Rectangle(lb.PictureX + PictureShake.X, lb.PictureY + PictureShake.Y, lb.PictureWidth, lb.PictureHeight);
        Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, RColor.White);
        DrawNotice(lb);
        Raylib.EndDrawing();
    }

    /// <summary>Shows a short line over the picture for a few seconds of real time.</summary>
    public void ShowNotice(string text, float seconds = 2.5f)
    {
        _noticeText = text;
        _noticeLeft = seconds;
    }

    /// <summary>
    /// Saves the last finished picture (without notices) as a PNG, making the folder if needed.
    /// False, with a log line, when it could not be written.
    /// </summary>
    public bool TrySaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromTexture(_target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
                Log.Info($"Screenshot saved to {full}");
            else
                Log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void UpdatePause()
    {
        var focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        // A window that never had focus (a display without a window manager) has not gone anywhere.
        if (focused)
            _hadFocus = true;
        var paused = _hadFocus && !focused;
        if (paused == _paused)
            return;
        _paused = paused;
        Log.Info(paused ? "App paused (window lost focus)" : "App resumed");
        Focus.HasFocus = !paused;
    }

    private void EnsureTarget()
    {
        var lb = Letterbox;
        var w = lb.PictureWidth * _renderScale;
        var h = lb.PictureHeight * _renderScale;
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h)
            return;
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    private void DrawNotice(Letterbox lb)
    {
        if (_noticeText is null)
            return;
        _noticeLeft -= Raylib.GetFrameTime();
        if (_noticeLeft <= 0f)
        {
            _noticeText = null;
            return;
        }
        var alpha = Math.Clamp(_noticeLeft / 0.4f, 0f, 1f);
        var size = Math.Max(12, (int)(lb.PictureWidth / 30f));
        var textWidth = Raylib.MeasureText(_noticeText, size);
        var pad = size / 2;
        var x = lb.PictureX + (lb.PictureWidth - textWidth) / 2;
        var y = lb.PictureY + lb.PictureHeight - size * 4;
        Raylib.DrawRectangleRounded(new Rectangle(x - pad, y - pad, textWidth + pad * 2, size + pad * 2), 0.5f, 8, new RColor(20, 24, 40, (int)(200 * alpha)));
        Raylib.DrawText(_noticeText, x, y, size, new RColor(255, 255, 255, (int)(255 * alpha)));
    }

    private void ClearRaylibCaptures()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F12) && !_consumedKeys.Contains(KeyboardKey.F12))
            return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(_raylibCaptureFolder))
                File.Delete(f);
        }
        catch (IOException)
        {
            // A GIF still being recorded is locked on some systems; it goes with the folder at exit.
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
        try
        {
            Directory.Delete(_raylibCaptureFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
