namespace Knockabout.Engine.Animation;

/// <summary>
/// A call made when a state's playback passes a point: the named method of every behaviour on the
/// animator's object that has it (no parameters, or one string parameter that receives
/// <see cref="StringParameter"/>).
/// </summary>
/// <param name="NormalizedTime">Where in one pass of the state, 0..1.</param>
/// <param name="FunctionName">The method to call.</param>
public sealed record AnimationEvent(float NormalizedTime, string FunctionName, string? StringParameter = null);
