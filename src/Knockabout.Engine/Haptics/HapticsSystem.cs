using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Haptics;

/// <summary>The runtime's haptics: one backend, installed by the host (silent by default).</summary>
public sealed class HapticsSystem : RuntimeSystem
{
    private IHapticsBackend _backend = new NullHapticsBackend();

    public IHapticsBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void Play(HapticKind kind) => _backend.Play(kind);
}
