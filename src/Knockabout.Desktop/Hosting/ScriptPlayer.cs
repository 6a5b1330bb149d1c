using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// Plays a <see cref="Script"/> into a <see cref="ManualPointer"/> (install it as the runtime's
/// pointer source). Call <see cref="BeforeFrame"/> before every frame: it runs commands until one
/// lets frames pass (<c>wait</c>, <c>frames</c>, <c>tap</c>), so <c>press</c>, <c>move</c> and
/// <c>release</c> take effect on the next frame and only the last of several in a row is seen.
/// A command that cannot be carried out stops the script with <see cref="Failure"/>.
/// </summary>
public sealed class ScriptPlayer
{
    // Frame times are floats; a wait of 1 s must not need a 61st frame of 1/60 s.
    private const double WaitTolerance = 1e-4;

    private readonly Script _script;
    private int _next;
    private int _framesLeft;
    private bool _waiting;
    private double _waitStart;
    private float _waitSeconds;
    private bool _releasePending;

    public ScriptPlayer(Script script) => _script = script;

    public ManualPointer Pointer { get; } = new();

    /// <summary>Every command has run (and the last tap has been released).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Why the script stopped early, with its file and line; null while all is well.</summary>
    public ScriptError? Failure { get; private set; }

    /// <summary>Raised when <c>setpref</c> stores a value (key, and an int, float or string): the saves are input a recording keeps.</summary>
    public event Action<string, object>? PrefSet;

    /// <summary>Runs the commands due before the next frame of <paramref name="runtime"/>.</summary>
    public void BeforeFrame(Runtime runtime)
    {
        while (!IsFinished && Failure is null)
        {
            if (_framesLeft > 0)
            {
                _framesLeft--;
                return;
            }
            if (_waiting)
            {
                if (runtime.Clock.UnscaledTimeAsDouble - _waitStart + WaitTolerance < _waitSeconds)
                    return;
                _waiting = false;
            }
            if (_releasePending)
            {
                Pointer.Release();
                _releasePending = false;
            }
            if (_next >= _script.Commands.Count)
            {
                IsFinished = true;
                return;
            }
            Execute(runtime, _script.Commands[_next++]);
        }
    }

    private void Execute(Runtime runtime, ScriptCommand command)
    {
        switch (command)
        {
            case ScriptCommand.Wait w:
                _waiting = true;
                _waitStart = runtime.Clock.UnscaledTimeAsDouble;
                _waitSeconds = w.Seconds;
                break;
            case ScriptCommand.Frames f:
                _framesLeft = f.Count;
                break;
            case ScriptCommand.Press p:
                Pointer.Press(p.Point);
                break;
            case ScriptCommand.Move m:
                Pointer.Move(m.Point);
                break;
            case ScriptCommand.Release:
                Pointer.Release();
                break;
            case ScriptCommand.Back:
                runtime.RequestBack();
                break;
            case ScriptCommand.Tuner:
                runtime.RequestTuner();
                break;
            case ScriptCommand.Tap t:
                TapAt(t.Point);
                break;
            case ScriptCommand.Click c:
                if (TryFindUiCentre(runtime, c.Name, out var centre, out var why))
                    TapAt(centre);
                else
                    Fail(c, $"click {c.Name}: {why}");
                break;
            case ScriptCommand.PressBone b:
                if (runtime.ScriptTargets is not { } targets)
                    Fail(b, $"pressbone {b.CharacterIndex} {b.Bone}: this build of the game offers no character targets");
                else if (targets.TryGetBonePoint(b.CharacterIndex, b.Bone, out var point, out var failure))
                    Pointer.Press(point);
                else
                    Fail(b, $"pressbone {b.CharacterIndex} {b.Bone}: {failure}");
                break;
            case ScriptCommand.SetPref s:
                SetPref(runtime.Store, s.Key, s.Value);
                PrefSet?.Invoke(s.Key, s.Value);
                break;
            case ScriptCommand.ExpectPref e:
                if (!Holds(runtime.Store, e.Key, e.Value))
                    Fail(e, $"expectpref {e.Key}: expected {Describe(e.Value)}, found {Describe(runtime.Store, e.Key)}");
                break;
            default:
                throw new InvalidOperationException($"No player for {command.GetType().Name}.");
        }
    }

    private void TapAt(Vector2 point)
    {
        Pointer.Press(point);
        _framesLeft = 1;
        _releasePending = true;
    }

    private void Fail(ScriptCommand command, string reason) => Failure = new ScriptError(_script.Source, command.Line, reason);

    /// <summary>
    /// The centre, as shown, of the first graphic in draw order whose object is named
    /// <paramref name="name"/>; else of an active UI object of that name without a graphic of its own.
    /// </summary>
    private static bool TryFindUiCentre(Runtime runtime, string name, out Vector2 centre, out string failure)
    {
        centre = default;
        Rect? rect = null;
        if (runtime.FindSystem<UISystem>() is { } ui)
        {
            foreach (var item in ui.BuildDrawList())
            {
                if (item.Graphic.SceneObject.Name == name)
                {
                    rect = item.Rect.Transform(item.HitMatrix);
                    break;
                }
            }
        }
        if (rect is null && runtime.Find(name) is { RectTransform: { } rt })
            rect = rt.CanvasRect;
        if (rect is not { } r)
        {
            failure = $"no active UI element is named '{name}'";
            return false;
        }
        centre = r.Center;
        if (!RectTransform.CanvasBounds.Contains(centre))
        {
            failure = $"'{name}' is off the canvas (its centre is at {centre.X:0.#}, {centre.Y:0.#})";
            return false;
        }
        failure = "";
        return true;
    }

    private static void SetPref(IKeyValueStore store, string key, object value)
    {
        switch (value)
        {
            case int i:
                store.SetInt(key, i);
                break;
            case float f:
                store.SetFloat(key, f);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }
    }

    // The store answers a typed get with the caller's default for a missing key or another type,
    // so asking with two different defaults tells "holds exactly this" from "holds something else".
    private static bool Holds(IKeyValueStore store, string key, object value) => value switch
    {
        int i => store.GetInt(key, 0) == i && store.GetInt(key, 1) == i,
        float f => store.GetFloat(key, 0f) == f && store.GetFloat(key, 1f) == f,
        _ => store.GetString(key, "\0a") == (string)value && store.GetString(key, "\0b") == (string)value,
    };

    private static string Describe(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        _ => $"\"{value}\"",
    };

    private static string Describe(IKeyValueStore store, string key)
    {
        if (!store.HasKey(key))
            return "no value";
        if (store.GetInt(key, 0) == store.GetInt(key, 1))
            return Describe(store.GetInt(key));
        if (store.GetFloat(key, 0f) == store.GetFloat(key, 1f))
            return Describe(store.GetFloat(key));
        return Describe(store.GetString(key));
    }
}
