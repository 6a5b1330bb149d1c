using Knockabout.Engine.Audio;

namespace Knockabout.Game.Audio;

/// <summary>The sound table: the first row of a type gives its clip; a type with no row has none.</summary>
public sealed class SoundsData
{
    public SoundsData(IEnumerable<ClipData> audioClips) => this.audioClips = audioClips.ToArray();

    public IReadOnlyList<ClipData> audioClips { get; }

    public AudioClip? GetClip(ClipType type)
    {
        foreach (var row in audioClips)
        {
            if (row.clipType == type)
                return row.audioClip;
        }
        return null;
    }
}
