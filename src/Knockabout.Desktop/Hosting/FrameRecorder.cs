using System.Text;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// Writes a <see cref="Recording"/> as the run goes: the start line when opened, then one line
/// after every frame with the frame's real seconds, the pointer sample the game read, the focus,
/// back, bars and wheel input, the prefs a script stored, and the state digest. It stands between
/// the runtime and the host's pointer and focus sources to see what the game saw. Each line is
/// flushed as it is written, so a crash keeps every frame before it. A write failure is logged
/// once and ends the recording (<see cref="Failed"/>); the game goes on.
/// </summary>
public sealed class FrameRecorder : IFrameHook, IPointerSource, IFocusSource, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly string _path;
    private readonly List<RecordedPref> _prefs = new();
    private IPointerSource _pointer = new ManualPointer();
    private IFocusSource _focus = new ManualFocus();
    private PointerSample _lastSample;
    private bool _focused = true;
    private float _delta;
    private bool _back;
    private bool _tuner;
    private bool _blocked;
    private float _wheel;
    private int _index;

    private FrameRecorder(StreamWriter writer, string path)
    {
        _writer = writer;
        _path = path;
    }

    /// <summary>Creates (or empties) the recording file, making its folder if needed, and writes <paramref name="start"/>.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be created.</exception>
    public static FrameRecorder Open(string path, RecordingStart start)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
        var recorder = new FrameRecorder(writer, path);
        recorder.WriteLine(start.ToJson());
        return recorder;
    }

    /// <summary>A line could not be written; the recording ends there.</summary>
    public bool Failed { get; private set; }

    /// <summary>Frames written.</summary>
    public int Frames => _index;

    public bool IsReplay => false;

    /// <summary>A script stored a value in the saves before the coming frame.</summary>
    public void PrefSet(string key, object value) => _prefs.Add(new RecordedPref(key, value));

    public void Attach(Runtime runtime)
    {
        _pointer = runtime.Input.Source;
        runtime.Input.Source = this;
        _focus = runtime.Focus;
        runtime.Focus = this;
    }

    public PointerSample Sample() => _lastSample = _pointer.Sample();

    public bool HasFocus => _focused = _focus.HasFocus;

    public bool BeforeTick(Runtime runtime, ref float deltaSeconds, float wheel)
    {
        _delta = deltaSeconds;
        _back = runtime.IsBackRequested;
        _tuner = runtime.IsTunerRequested;
        _blocked = runtime.Input.Blocked;
        _wheel = wheel;
        return true;
    }

    public void AfterTick(Runtime runtime)
    {
        _index++;
        var frame = new RecordedFrame(_index, _delta, _focused, _lastSample.Held, _lastSample.Position, _back, _blocked, _wheel,
            _prefs.Count == 0 ? [] : _prefs.ToArray(), runtime.Clock.FrameCount, StateDigest.Of(runtime), _tuner);
        _prefs.Clear();
        WriteLine(frame.ToJson());
    }

    private void WriteLine(string line)
    {
        if (Failed)
            return;
        try
        {
            _writer.WriteLine(line);
            _writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failed = true;
            Log.Error($"Cannot write the recording file '{_path}': {e.Message}; the recording ends at frame {_index - 1}.");
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            if (!Failed)
                Log.Error($"Cannot write the recording file '{_path}': {e.Message}");
            Failed = true;
        }
    }
}
