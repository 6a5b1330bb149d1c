namespace Knockabout.Engine;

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

/// <summary>Vibrations through the current runtime's <see cref="HapticsSystem"/>.</summary>
public static class Haptics
{
    public static void Play(HapticKind kind) => Runtime.Current.GetSystem<HapticsSystem>().Play(kind);
}
