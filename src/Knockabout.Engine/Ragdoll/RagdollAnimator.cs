namespace Knockabout.Engine;

/// <summary>A character's physics ragdoll: jointed bone bodies that follow the animated pose or fall limp.</summary>
public class RagdollAnimator : Behaviour
{
}
