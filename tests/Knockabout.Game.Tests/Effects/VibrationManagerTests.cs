/*
 * Checks that VibrationManager passes a haptic on to the device only while the user's setting is
 * on, reading the setting afresh at each call, and that a second manager gives way to the first. A
 * recording backend takes the place of the one in HapticsSystem before each test, so the tests can
 * read what would have reached the device.
 */
using Knockabout.Engine.Haptics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Effects;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Tests.Effects;

[Collection(GameStateCollection.Name)]
public sealed class VibrationManagerTests : GameTestBase
{
    private readonly RecordingHapticsBackend _haptics = new();

    public VibrationManagerTests() => Runtime.GetSystem<HapticsSystem>().Backend = _haptics;

    [Fact]
    public void PlayHaptics_HapticsOff_NeverReachesTheDevice()
    {
        var m = Spawn<VibrationManager>();
        UserPrefs.isHaptics = false;

        m.PlayHaptics(HapticKind.Success);
        m.PlayHaptics(HapticKind.Warning);

        Assert.Empty(_haptics.Played);
    }

    [Fact]
    public void PlayHaptics_SwitchedOn_TheVeryNextCallAndEveryCallPlays()
    {
        var m = Spawn<VibrationManager>();
        UserPrefs.isHaptics = false;
        m.PlayHaptics(HapticKind.LightImpact);

        UserPrefs.isHaptics = true;
        m.PlayHaptics(HapticKind.LightImpact);
        m.PlayHaptics(HapticKind.LightImpact);
        m.PlayHaptics(HapticKind.Success);

        // Four calls but three entries: the one made while haptics were off is dropped, not kept
        // for later.
        Assert.Equal([HapticKind.LightImpact, HapticKind.LightImpact, HapticKind.Success], _haptics.Kinds);
    }

    [Fact]
    public void SecondManager_DestroysItselfAndLeavesInstance()
    {
        var first = Spawn<VibrationManager>();
        var second = Spawn<VibrationManager>();
        Tick();

        Assert.Same(first, VibrationManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
