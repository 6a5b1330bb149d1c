using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Haptics;

/// <summary>Vibrations through the current runtime's <see cref="HapticsSystem"/>.</summary>
public static class Haptics
{
    public static void Play(HapticKind kind) => Runtime.Current.GetSystem<HapticsSystem>().Play(kind);
}
