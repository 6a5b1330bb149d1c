namespace Knockabout.Engine.Tweening;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate: forwards, then backwards (the ease mirrored), and so on.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the last ended, adding the change again (a sequence restarts instead).</summary>
    Incremental,
}
