
namespace Knockabout.Engine.Haptics;

/// <summary>What makes a vibration (or its stand-in). Called on the main thread; each call plays at once.</summary>
public interface IHapticsBackend
{
    void Play(HapticKind kind);
}
