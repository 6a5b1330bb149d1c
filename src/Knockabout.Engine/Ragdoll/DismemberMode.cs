namespace Knockabout.Engine.Ragdoll;

/// <summary>How a dismembered bone comes off.</summary>
public enum DismemberMode
{
    /// <summary>The bone comes off with its children still jointed to it, a limp limb.</summary>
    Limb,

    /// <summary>The bone and each of its children come off separately.</summary>
    Scatter,
}
