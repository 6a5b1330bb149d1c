using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Haptics;

/// <summary>Records each vibration with the frame it was asked for, for tests.</summary>
public sealed class RecordingHapticsBackend : IHapticsBackend
{
    private readonly List<(int Frame, HapticKind Kind)> _played = new();

    public IReadOnlyList<(int Frame, HapticKind Kind)> Played => _played;

    public IReadOnlyList<HapticKind> Kinds => _played.Select(p => p.Kind).ToArray();

    public void Clear() => _played.Clear();

    public void Play(HapticKind kind) => _played.Add((Runtime.CurrentOrNull?.Clock.FrameCount ?? 0, kind));
}
