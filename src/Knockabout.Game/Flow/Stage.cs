using Knockabout.Game.Characters;

namespace Knockabout.Game.Flow;

/// <summary>A group of characters that must all be dead before the rig moves on.</summary>
public sealed class Stage
{
    /// <summary>The stage's characters: placed in the template, or filled by the spawning routine.</summary>
    public List<CharacterStates> characterStates { get; } = new();

    /// <summary>Spawn records of a level whose characters are spawned at run time.</summary>
    public List<CharacterInstantiationData> characterInstantiationData { get; } = new();
}
