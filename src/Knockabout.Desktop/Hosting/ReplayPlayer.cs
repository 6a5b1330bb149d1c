using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// Plays a <see cref="Recording"/> back: before each frame it hands the runtime the recorded real
/// seconds, pointer sample, focus, back request, bars flag, wheel and prefs; after it, it compares
/// the state digest with the recorded one. The first frame whose digest differs is where the replay
/// departs from its recording (<see cref="DepartedAt"/>); it is reported once and the replay plays
/// on to the end of the recording.
/// </summary>
public sealed class ReplayPlayer : IFrameHook, IPointerSource, IFocusSource
{
    private readonly Recording _recording;
    private RecordedFrame _current;
    private int _next;

    public ReplayPlayer(Recording recording) => _recording = recording;

    public bool IsReplay => true;

    /// <summary>The recorded frame (from 1) after which the state first differed from the recording's; null while it has not.</summary>
    public RecordedFrame? DepartedAt { get; private set; }

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed => _next;

    public bool IsFinished => _next >= _recording.Frames.Count;

    public void Attach(Runtime runtime)
    {
        runtime.Input.Source = this;
        runtime.Focus = this;
    }

    public PointerSample Sample() => new(_current.Held, _current.Position);

    public bool HasFocus => _current.Focused;

    public bool BeforeTick(Runtime runtime, ref float deltaSeconds, float wheel)
    {
        if (IsFinished)
            return false;
        _current = _recording.Frames[_next++];
        deltaSeconds = _current.DeltaSeconds;
        foreach (var pref in _current.Prefs)
        {
            switch (pref.Value)
            {
                case int i:
                    runtime.Store.SetInt(pref.Key, i);
                    break;
                case float f:
                    runtime.Store.SetFloat(pref.Key, f);
                    break;
                default:
                    runtime.Store.SetString(pref.Key, (string)pref.Value);
                    break;
            }
        }
        if (_current.Back)
            runtime.RequestBack();
        if (_current.Tuner)
            runtime.RequestTuner();
        runtime.Input.Blocked = _current.Blocked;
        if (_current.Wheel != 0f)
            runtime.GetSystem<UISystem>().AddScrollWheel(_current.Wheel);
        return true;
    }

    public void AfterTick(Runtime runtime)
    {
        if (DepartedAt is not null)
            return;
        var digest = StateDigest.Of(runtime);
        if (digest == _current.Digest && runtime.Clock.FrameCount == _current.Frame)
            return;
        DepartedAt = _current;
        Log.Warning($"The replay departs from its recording at frame {_current.Frame} (recorded frame {_current.Index} of {_recording.Frames.Count}): the state differs from the recorded one.");
    }
}
