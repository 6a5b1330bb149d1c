/*
 * Checks the picture shake that RumbleHaptics gives for each kind of haptic. Play takes only the
 * kind and is given no time, so the tests advance the Runtime's clock first and then ask
 * PictureOffset and IsRumbling about chosen moments. Measure scans such a shake for its peak and
 * its end.
 */
using System.Numerics;
using Knockabout.Desktop.Platform;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Haptics;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Tests.Platform;

public sealed class RumbleHapticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the clock starts afresh; the
    /// absolute times 0.5 and 0.6 used below rely on that.
    /// </summary>
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    // The largest shift over a vibration, sampled finely, and how long it moved the picture.
    private (float Peak, float Last) Measure(RumbleHaptics rumble, float from)
    {
        var peak = 0f;
        var last = 0f;
        // Steps of 1 ms over half a second; a shift of 0.01 or less counts as standing still.
        for (var t = 0f; t < 0.5f; t += 0.001f)
        {
            var d = rumble.PictureOffset(from + t).Length();
            if (d > 0.01f)
                last = t;
            peak = MathF.Max(peak, d);
        }
        return (peak, last);
    }

    [Fact]
    public void Play_KindsDifferInStrength_AndTheShakeEndsWithinAFifthOfASecond()
    {
        var rumble = new RumbleHaptics();
        var results = new Dictionary<HapticKind, (float Peak, float Last)>();
        foreach (var kind in new[] { HapticKind.LightImpact, HapticKind.Success, HapticKind.Warning })
        {
            // A whole second between kinds lets the previous shake die out before the next is
            // measured.
            _rt.Tick(1f);
            var at = _rt.Clock.UnscaledTime;
            rumble.Play(kind);
            results[kind] = Measure(rumble, at);
            Assert.Equal(Vector2.Zero, rumble.PictureOffset(at + 0.3f));
            Assert.False(rumble.IsRumbling(at + 0.3f));
        }

        Assert.InRange(results[HapticKind.LightImpact].Peak, 1f, 3f);
        Assert.True(results[HapticKind.Success].Peak > results[HapticKind.LightImpact].Peak);
        Assert.True(results[HapticKind.Warning].Peak > results[HapticKind.Success].Peak);
        Assert.All(results.Values, r => Assert.InRange(r.Last, 0.05f, 0.21f));
    }

    [Fact]
    public void Play_WritesOneLogLinePerCallAndRestartsTheShake()
    {
        var rumble = new RumbleHaptics();
        using var log = Log.Capture();
        _rt.Tick(0.5f);

        rumble.Play(HapticKind.Success);
        _rt.Tick(0.1f);
        rumble.Play(HapticKind.Success);

        Assert.Equal(["Haptics: Success", "Haptics: Success"], log.Lines.Select(l => l.Message));
        // The second call came at 0.6, so 0.5 now lies before the shake's start and must read as
        // still.
        Assert.True(rumble.IsRumbling(0.6f + 0.1f));
        Assert.False(rumble.IsRumbling(0.5f));
    }

    [Fact]
    public void PictureOffset_BeforeAnyPlay_IsZero()
        => Assert.Equal(Vector2.Zero, new RumbleHaptics().PictureOffset(3f));
}
