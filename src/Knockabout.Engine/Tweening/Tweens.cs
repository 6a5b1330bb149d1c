using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tweening;

/// <summary>
/// The entry point of the tween library, working on the <see cref="TweenSystem"/> of
/// <see cref="Runtime.Current"/>. Every new tween starts playing at once (on game time, ease
/// <see cref="Ease.OutQuad"/>); configure it fluently in the same frame.
/// </summary>
public static class Tweens
{
    /// <summary>The default ease of value tweens.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static TweenSystem System => Runtime.Current.GetSystem<TweenSystem>();

    /// <summary>Tweens a value read by <paramref name="getter"/> (when the delay has passed) to <paramref name="end"/>, writing through <paramref name="setter"/> every frame.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => System.Add(new ValueTween<float>(getter, setter, end, duration));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => System.Add(new ValueTween<Vector2>(getter, setter, end, duration));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => System.Add(new ValueTween<Vector3>(getter, setter, end, duration));

    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration)
        => System.Add(new ValueTween<Vector4>(getter, setter, end, duration));

    /// <summary>Tweens a rotation along the shortest arc.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        => System.Add(new ValueTween<Quaternion>(getter, setter, end, duration));

    /// <summary>Tweens a colour channel by channel (alpha included).</summary>
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => System.Add(new ValueTween<Color>(getter, setter, end, duration));

    /// <summary>Tweens a plain value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue)
        => To(() => from, onValue, to, duration).From(from, applyNow: false);

    public static ValueTween<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue)
        => To(() => from, onValue, to, duration).From(from, applyNow: false);

    public static ValueTween<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue)
        => To(() => from, onValue, to, duration).From(from, applyNow: false);

    public static ValueTween<Color> Value(Color from, Color to, float duration, Action<Color> onValue)
        => To(() => from, onValue, to, duration).From(from, applyNow: false);

    /// <summary>
    /// Types <paramref name="end"/> over the current text: its characters replace the current ones
    /// from the left. With <paramref name="richText"/>, tags count as no characters and are written
    /// whole. Speed-based, <paramref name="duration"/> is characters per second.
    /// </summary>
    public static Tween Text(Func<string> getter, Action<string> setter, string end, float duration, bool richText = true)
        => System.Add(new TextTween(getter, setter, end, duration, richText));

    /// <summary>An empty sequence, playing from this frame on.</summary>
    public static Sequence Sequence() => System.Add(new Sequence());

    /// <summary>
    /// Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds of game time
    /// (real time with <paramref name="realTime"/>, so it runs while the time scale is 0). The
    /// callback is the tween's <c>OnComplete</c>; kill the tween to cancel it, or give it a target
    /// (<c>SetTarget(behaviour)</c>) so that it never runs once the behaviour is destroyed.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(delay >= 0) || float.IsPositiveInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay is a finite number of seconds, 0 or more.");
        var t = System.Add(new CallbackTween(0f));
        t.Delay = delay;
        t.IsRealTime = realTime;
        t.CompleteCallback = callback;
        return t;
    }

    /// <inheritdoc cref="TweenSystem.Kill"/>
    public static int Kill(object targetOrId, bool complete = false) => System.Kill(targetOrId, complete);

    /// <inheritdoc cref="TweenSystem.KillAll"/>
    public static int KillAll(bool complete = false) => System.KillAll(complete);

    /// <inheritdoc cref="TweenSystem.Complete"/>
    public static int Complete(object targetOrId) => System.Complete(targetOrId);

    /// <inheritdoc cref="TweenSystem.Pause"/>
    public static int Pause(object targetOrId) => System.Pause(targetOrId);

    /// <inheritdoc cref="TweenSystem.Play"/>
    public static int Play(object targetOrId) => System.Play(targetOrId);

    /// <inheritdoc cref="TweenSystem.Rewind"/>
    public static int Rewind(object targetOrId) => System.Rewind(targetOrId);

    /// <inheritdoc cref="TweenSystem.Restart"/>
    public static int Restart(object targetOrId) => System.Restart(targetOrId);

    /// <inheritdoc cref="TweenSystem.IsTweening"/>
    public static bool IsTweening(object targetOrId) => System.IsTweening(targetOrId);
}
