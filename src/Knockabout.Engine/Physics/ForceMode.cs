namespace Knockabout.Engine.Physics;

/// <summary>How a force or torque given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next fixed step (mass matters).</summary>
    Force,

    /// <summary>An acceleration acting over the next fixed step (mass ignored).</summary>
    Acceleration,

    /// <summary>An impulse, applied at once (mass matters).</summary>
    Impulse,

    /// <summary>A change of velocity, applied at once (mass ignored).</summary>
    VelocityChange,
}
