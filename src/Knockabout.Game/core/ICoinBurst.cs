using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>A burst of coin particles on the canvas that flies from one transform to another.</summary>
public interface ICoinBurst
{
    void Play(Transform from, Transform to);
}
