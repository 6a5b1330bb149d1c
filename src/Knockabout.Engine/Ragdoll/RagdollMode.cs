namespace Knockabout.Engine;

/// <summary>Whether a ragdoll holds itself up in its animated pose or falls.</summary>
public enum RagdollMode
{
    /// <summary>The pelvis is held at its animated place and the joints' muscles follow the pose.</summary>
    Animated,

    /// <summary>Nothing holds the body up; the muscles keep only a weak share of their power.</summary>
    Falling,
}

/// <summary>How a dismembered bone comes off.</summary>
public enum DismemberMode
{
    /// <summary>The bone comes off with its children still jointed to it, a limp limb.</summary>
    Limb,

    /// <summary>The bone and each of its children come off separately.</summary>
    Scatter,
}
