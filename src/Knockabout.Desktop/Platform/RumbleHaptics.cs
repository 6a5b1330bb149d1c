using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Haptics;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Platform;

/// <summary>
/// The desktop's stand-in for a phone's vibration: one log line per play and a short shake of the
/// picture that the renderer applies (<see cref="PictureOffset"/>). Kinds differ in strength and
/// pattern: a light impact is one small jolt, a success two quick nudges, a warning three hard
/// shakes. Times are the runtime's real clock, read when a vibration is asked for.
/// </summary>
public sealed class RumbleHaptics : IHapticsBackend
{
    private Pattern _current;
    private float _startedAt = float.NegativeInfinity;

    public void Play(HapticKind kind)
    {
        Log.Info($"Haptics: {kind}");
        _current = PatternOf(kind);
        _startedAt = Runtime.CurrentOrNull?.Clock.UnscaledTime ?? 0f;
    }

    /// <summary>How far to move the picture, in window pixels, at a real time; zero when nothing vibrates.</summary>
    public Vector2 PictureOffset(float unscaledTime)
    {
        var t = unscaledTime - _startedAt;
        var p = _current;
        if (!(t >= 0f) || t >= p.Duration)
            return Vector2.Zero;
        // Pulses of equal length with short gaps between, each rising and falling (no jump at the edges).
        var slot = p.Duration / p.Pulses;
        var inPulse = t % slot / (slot * 0.8f);
        if (inPulse >= 1f)
            return Vector2.Zero;
        var level = p.Amplitude * MathF.Sin(MathF.PI * inPulse);
        var wave = MathF.Sin(2f * MathF.PI * p.Frequency * t);
        return p.Direction * (level * wave);
    }

    public bool IsRumbling(float unscaledTime)
    {
        var t = unscaledTime - _startedAt;
        return t >= 0f && t < _current.Duration;
    }

    internal static Pattern PatternOf(HapticKind kind) => kind switch
    {
        HapticKind.Selection => new(1f, 0.05f, 1, 40f, Vector2.UnitY),
        HapticKind.LightImpact => new(2f, 0.1f, 1, 30f, Vector2.UnitY),
        HapticKind.MediumImpact => new(3.5f, 0.12f, 1, 28f, Vector2.UnitY),
        HapticKind.HeavyImpact => new(5f, 0.15f, 1, 25f, Vector2.UnitY),
        HapticKind.Success => new(3f, 0.15f, 2, 35f, Vector2.UnitX),
        HapticKind.Warning => new(5f, 0.2f, 3, 25f, Vector2.Normalize(new Vector2(1f, 0.6f))),
        HapticKind.Failure => new(6f, 0.25f, 3, 20f, Vector2.Normalize(new Vector2(1f, 1f))),
        _ => new(2f, 0.1f, 1, 30f, Vector2.UnitY),
    };

    /// <summary>Peak shift in pixels, total length in seconds, pulse count, shake frequency in Hz, shake direction.</summary>
    internal readonly record struct Pattern(float Amplitude, float Duration, int Pulses, float Frequency, Vector2 Direction);
}
