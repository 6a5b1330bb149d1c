using Knockabout.Engine.Scene;

namespace Knockabout.Game.Effects;

/// <summary>A burst of coin particles on the canvas that flies from one transform to another.</summary>
public interface ICoinBurst
{
    void Play(Transform from, Transform to);

    /// <summary>Shows a kill's <paramref name="amount"/> where it happened, over <paramref name="at"/>; nothing when not drawn.</summary>
    void ShowReward(Transform at, int amount)
    {
    }
}
