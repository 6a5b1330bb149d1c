using System.Collections.Immutable;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Flow;

/// <summary>
/// The order in which levels are played (<c>data/levels.json</c>). A name may come more than once,
/// and the list may be shorter or longer than <see cref="LevelName"/>.
/// </summary>
public sealed record LevelsData(ImmutableArray<LevelName> levels)
{
    public const string FileName = "levels.json";

    /// <summary>The entry that level number <paramref name="levelsPlayed"/> (from 0) plays: the sequence repeats once it is used up.</summary>
    /// <exception cref="InvalidOperationException">The sequence is empty.</exception>
    public int IndexFor(int levelsPlayed) => IndexFor(levelsPlayed, levels.Length);

    /// <summary>Entry <paramref name="levelsPlayed"/> mod <paramref name="count"/>, never negative.</summary>
    /// <exception cref="InvalidOperationException"><paramref name="count"/> is 0.</exception>
    public static int IndexFor(int levelsPlayed, int count)
    {
        if (count == 0)
            throw new InvalidOperationException("The level sequence is empty.");
        var i = levelsPlayed % count;
        return i < 0 ? i + count : i;
    }

    /// <summary>Spawns a copy of the level template of entry <paramref name="index"/>, or returns false when the template is missing (logged).</summary>
    public bool TrySpawn(Resources templates, int index, Transform? parent, out SceneObject level)
        => templates.TrySpawn(levels[index].ToString(), parent, out level);
}
