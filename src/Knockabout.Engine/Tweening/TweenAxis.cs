namespace Knockabout.Engine.Tweening;

/// <summary>One axis of a vector, for tweens that move, scale or slide along a single axis.</summary>
public enum TweenAxis
{
    X,
    Y,
    Z,
}
