using Knockabout.Engine.Animation;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>
/// The characters' poses as read from the content (<c>poses.json</c>): a clip and a support per
/// state name (every <see cref="Anims"/> member and "Fall", and "ReactionLayer" for the reaction layer). A state whose pose is
/// missing or broken plays <see cref="Fallback"/>, a plain standing pose, so a bad file never
/// leaves a character without a state.
/// </summary>
public sealed class PoseSet
{
    private static PoseSet? s_current;

    static PoseSet() => RuntimeStatics.Register(() => s_current = null);

    public PoseSet(IReadOnlyDictionary<string, PoseClip> clips, IReadOnlyDictionary<string, PoseSupport> supports)
    {
        Clips = clips;
        Supports = supports;
    }

    /// <summary>The clips of the poses that read without a fault, by state name.</summary>
    public IReadOnlyDictionary<string, PoseClip> Clips { get; }

    public IReadOnlyDictionary<string, PoseSupport> Supports { get; }

    /// <summary>
    /// The poses characters are built with: set by the game from its content folder, or else the
    /// shipped <c>data/poses.json</c> (read once, its faults logged). A new runtime starts again
    /// from the shipped file.
    /// </summary>
    public static PoseSet Current
    {
        get => s_current ??= s_shipped.Value;
        set => s_current = value;
    }

    private static readonly Lazy<PoseSet> s_shipped = new(() => Content.PoseFile.LoadLogged(Content.LevelCatalogue.DefaultContentFolder));

    /// <summary>The clip of a state: its pose, or the fallback named after it.</summary>
    public PoseClip Clip(string state) => Clips.TryGetValue(state, out var clip) ? clip : Fallback(state);

    public PoseSupport Support(string state) => Supports.TryGetValue(state, out var s) ? s : PoseSupport.Floor;

    /// <summary>Standing with the arms hanging: what a state without a sound pose plays.</summary>
    public static PoseClip Fallback(string name) => new PoseClip(name, 4f).AddKey(0f, new PoseKey().Arms(new(0f, 0f, 7f), new(-10f, 0f, 0f)));
}
