using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Knockabout.Desktop.Hosting;
using Knockabout.Desktop.Window;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.UI;
using Knockabout.Game.Bot;
using Knockabout.Game.Screens;

namespace Knockabout.Reliability;

/// <summary>
/// The monkey: a seeded stream of random input through the same doors a player has — the pointer
/// (taps and drags anywhere, presses on characters' bones, taps on whatever button is shown), the
/// back key, the window's size and focus, and idle spells — installed as the runtime's pointer.
/// Once a frame it also watches the game: an exception logged stops the run, and so does play
/// (the state report's level, stage and characters) that has not changed for <see cref="StallFrames"/> frames.
/// </summary>
public sealed class MonkeyProbe : IPointerSource
{
    /// <summary>Two minutes of frames without a change of state is a game that no longer goes anywhere.</summary>
    public const int StallFrames = 2 * 60 * 60;

    private static readonly Regex s_instanceId = new("#[0-9]+", RegexOptions.Compiled);

    private static readonly HashSet<string> s_progressKeys = ["scene", "level", "levelName", "stage", "characters"];

    private readonly Runtime _runtime;
    private readonly Random _rng;
    private readonly Heartbeat _heartbeat;
    private readonly Func<string?> _exception;
    private readonly Queue<(bool Held, Vector2 Position)> _frames = new();
    private readonly Queue<string> _recent = new();
    private PointerSample _last;
    private long _unpauseAt = -1;
    private string _fingerprint = "";
    private long _changedAt;

    public MonkeyProbe(Runtime runtime, int seed, Heartbeat heartbeat, Func<string?> exception)
    {
        _runtime = runtime;
        _rng = new Random(seed);
        _heartbeat = heartbeat;
        _exception = exception;
    }

    /// <summary>Screens seen: the scenes and the panels that were open at some frame.</summary>
    public SortedSet<string> Screens { get; } = new(StringComparer.Ordinal);

    /// <summary>The panels the game has a template for (those it can open).</summary>
    public SortedSet<string> PanelTemplates { get; } = new(StringComparer.Ordinal);

    /// <summary>How many of each kind of input were made.</summary>
    public SortedDictionary<string, int> Actions { get; } = new(StringComparer.Ordinal);

    /// <summary>The last inputs, newest last, for a report.</summary>
    public string Recent
    {
        get
        {
            lock (_recent)
                return string.Join("\n", _recent);
        }
    }

    public PointerSample Sample()
    {
        var frame = _runtime.Clock.FrameCount;
        _heartbeat.Beat(frame);
        if (_exception() is { } e)
            throw new RunStopped($"exception logged at frame {frame}: {e}");
        if (frame % 30 == 0)
            Watch(frame);
        if (_unpauseAt >= 0 && frame >= _unpauseAt)
        {
            _unpauseAt = -1;
            Application.SetPaused(false);
        }
        if (_frames.Count == 0)
            Decide(frame);
        if (_frames.Count > 0)
        {
            var (held, position) = _frames.Dequeue();
            _last = new PointerSample(held, position);
        }
        else
            _last = _last with { Held = false };
        return _last;
    }

    private void Watch(long frame)
    {
        Screens.Add("scene " + _runtime.Scenes.ActiveScene.Name);
        foreach (var panel in Enum.GetNames<UiPannels>())
        {
            if (_runtime.Templates.Has(panel))
                PanelTemplates.Add(panel);
        }
        if (UIManager.Instance is { } ui)
        {
            foreach (var child in ui.Transform.Children)
            {
                if (child.SceneObject.ActiveInHierarchy && child.SceneObject.Name.StartsWith("UI_", StringComparison.Ordinal))
                    Screens.Add(child.SceneObject.Name);
            }
        }
        // Play is what must move on: the level, its stage and its characters' health and state.
        // Panels opening and closing or the cash counter do not count; the monkey moves those itself.
        var state = StateWriter.Collect(_runtime).Where(p => s_progressKeys.Contains(p.Key)).ToDictionary(p => p.Key, p => p.Value);
        // Without instance numbers: the same level loaded again (a retry) is no progress.
        var fingerprint = s_instanceId.Replace(Encoding.UTF8.GetString(StateWriter.Serialise(state)), "");
        if (frame < 600 || fingerprint != _fingerprint)
        {
            _fingerprint = fingerprint;
            _changedAt = frame;
            return;
        }
        if (frame - _changedAt >= StallFrames)
            throw new RunStopped($"no progress: the state has not changed since frame {_changedAt} ({(frame - _changedAt) / 60} s): {Describe(state)}");
    }

    private static string Describe(Dictionary<string, object?> state)
        => string.Join(", ", state.Where(p => p.Key != "characters").Select(p => $"{p.Key} {p.Value ?? "null"}"));

    private void Note(long frame, string what)
    {
        var kind = what.Split(' ')[0];
        Actions[kind] = Actions.GetValueOrDefault(kind) + 1;
        lock (_recent)
        {
            _recent.Enqueue($"frame {frame}: {what}");
            while (_recent.Count > 12)
                _recent.Dequeue();
        }
    }

    private Vector2 AnyPoint() => new(_rng.NextSingle() * Screen.CanvasWidth, _rng.NextSingle() * Screen.CanvasHeight);

    private void Decide(long frame)
    {
        var roll = _rng.Next(100);
        switch (roll)
        {
            case < 20:
                {
                    var p = AnyPoint();
                    Hold(p, p, 1 + _rng.Next(3));
                    Note(frame, $"tap {p.X:0} {p.Y:0}");
                    break;
                }
            case < 32:
                {
                    var (a, b) = (AnyPoint(), AnyPoint());
                    Hold(a, b, 3 + _rng.Next(30));
                    Note(frame, $"drag {a.X:0} {a.Y:0} -> {b.X:0} {b.Y:0}");
                    break;
                }
            case < 68:
                {
                    var index = _rng.Next(4);
                    var bone = AutoPlayer.Bones[_rng.Next(AutoPlayer.Bones.Length)];
                    if (_runtime.ScriptTargets is { } targets && targets.TryGetBonePoint(index, bone, out var p, out _))
                    {
                        var to = p + new Vector2(_rng.NextSingle() * 600 - 300, -200 - _rng.NextSingle() * 400);
                        Hold(p, to, 2 + _rng.Next(15));
                        Note(frame, $"bone {index} {bone}");
                    }
                    else
                        Idle(2);
                    break;
                }
            case < 87:
                {
                    if (TryButton(out var name, out var centre))
                    {
                        Hold(centre, centre, 1);
                        Idle(2 + _rng.Next(30));
                        Note(frame, $"button {name}");
                    }
                    else
                        Idle(2);
                    break;
                }
            case < 93:
                _runtime.RequestBack();
                Idle(1 + _rng.Next(20));
                Note(frame, "back");
                break;
            case < 97:
                {
                    // Window sizes from a sliver to a large monitor, letterboxed as the window does.
                    var w = _rng.Next(8) == 0 ? 1 + _rng.Next(40) : 100 + _rng.Next(3740);
                    var h = _rng.Next(8) == 0 ? 1 + _rng.Next(40) : 100 + _rng.Next(2060);
                    Letterbox.Fit(w, h).ApplyTo(_runtime.Screen);
                    Idle(1 + _rng.Next(10));
                    Note(frame, $"resize {w}x{h}");
                    break;
                }
            case < 99:
                {
                    var frames = 5 + _rng.Next(600);
                    Application.SetPaused(true);
                    _unpauseAt = frame + frames;
                    Idle(frames);
                    Note(frame, $"focus lost for {frames} frames");
                    break;
                }
            default:
                {
                    // Up to 45 s without input: long enough for the idle prompt.
                    var frames = 60 + _rng.Next(2640);
                    Idle(frames);
                    Note(frame, $"idle {frames} frames");
                    break;
                }
        }
    }

    private bool TryButton(out string name, out Vector2 centre)
    {
        name = "";
        centre = default;
        if (_runtime.FindSystem<UISystem>() is not { } ui)
            return false;
        var shown = new List<(string Name, Vector2 Centre, Transform Transform)>();
        foreach (var item in ui.BuildDrawList())
        {
            if (item.Graphic.SceneObject.GetComponent<Button>() is not { Interactable: true })
                continue;
            var c = item.Rect.Transform(item.HitMatrix).Center;
            if (RectTransform.CanvasBounds.Contains(c))
                shown.Add((item.Graphic.SceneObject.Name, c, item.Graphic.Transform));
        }
        // Only a button that would take the tap: one under a panel or an ad's cover is never
        // pressed, and picking it would leave the monkey tapping the cover.
        var buttons = new List<(string, Vector2)>();
        foreach (var (buttonName, c, transform) in shown)
        {
            if (ui.Raycast(c) is { } top && top.Transform.IsChildOf(transform))
                buttons.Add((buttonName, c));
        }
        if (buttons.Count == 0)
            return false;
        (name, centre) = buttons[_rng.Next(buttons.Count)];
        return true;
    }

    private void Hold(Vector2 from, Vector2 to, int frames)
    {
        for (var i = 0; i <= frames; i++)
            _frames.Enqueue((true, Vector2.Lerp(from, to, frames == 0 ? 1 : i / (float)frames)));
        _frames.Enqueue((false, to));
    }

    private void Idle(int frames)
    {
        for (var i = 0; i < frames; i++)
            _frames.Enqueue((false, _last.Position));
    }
}
