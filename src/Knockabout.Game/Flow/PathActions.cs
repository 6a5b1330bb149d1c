namespace Knockabout.Game.Flow;

/// <summary>What a marked point of a level's path does with the rig.</summary>
public enum PathActions
{
    /// <summary>Leave this point by jumping to the next one.</summary>
    Jump = 0,

    /// <summary>A stage position: the rig stops here.</summary>
    Stop = 1,

    /// <summary>The end of the level.</summary>
    Finish = 2,
}
