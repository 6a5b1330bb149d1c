using Knockabout.Engine.Scene;

namespace Knockabout.Game.Effects;

/// <summary>A burst of coin particles on the canvas that flies from one transform to another.</summary>
public interface ICoinBurst
{
    void Play(Transform from, Transform to);
}
