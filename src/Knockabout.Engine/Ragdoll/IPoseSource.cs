using Knockabout.Engine.Animation;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// What a ragdoll follows in animated mode: the current pose of the character's animation
/// controller. The ragdoll reads the first one on its root object once per physics step; when the
/// source is a behaviour, "switching the animation controller off" disables that behaviour.
/// </summary>
public interface IPoseSource
{
    HumanPose Pose { get; }
}
