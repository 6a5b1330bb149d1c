namespace Knockabout.Engine.Animation;

/// <summary>Which clock an animator advances on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time (scaled by the time scale).</summary>
    Normal,
    /// <summary>Real time: it goes on while the game is paused.</summary>
    UnscaledTime,
}
