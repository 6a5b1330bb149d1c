
namespace Knockabout.Engine.Haptics;

/// <summary>No vibration at all; the default.</summary>
public sealed class NullHapticsBackend : IHapticsBackend
{
    public void Play(HapticKind kind)
    {
    }
}
