namespace Knockabout.Engine.Ragdoll;

/// <summary>Whether a ragdoll holds itself up in its animated pose or falls.</summary>
public enum RagdollMode
{
    /// <summary>The pelvis is held at its animated place and the joints' muscles follow the pose.</summary>
    Animated,

    /// <summary>Nothing holds the body up; the muscles keep only a weak share of their power.</summary>
    Falling,
}
