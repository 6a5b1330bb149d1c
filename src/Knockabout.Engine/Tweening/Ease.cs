namespace Knockabout.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over its duration. The families follow the standard easing
/// equations; <c>In</c> starts slow, <c>Out</c> ends slow, <c>InOut</c> does both. Back overshoots
/// by 1.70158; Elastic and Back leave the 0..1 range on the way.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
