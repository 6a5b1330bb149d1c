using Knockabout.Engine.Haptics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Effects;

/// <summary>
/// The one gate to the device's vibration. Reads the haptics switch on every call, so the settings
/// take effect at once; calls are neither queued nor throttled.
/// </summary>
public sealed class VibrationManager : SingletonBehaviour<VibrationManager>
{
    /// <summary>If haptics are on, plays <paramref name="kind"/> now; otherwise does nothing.</summary>
    public void PlayHaptics(HapticKind kind)
    {
        if (!UserPrefs.isHaptics)
            return;
        Runtime.GetSystem<HapticsSystem>().Play(kind);
    }
}
