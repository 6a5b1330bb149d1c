namespace Knockabout.Engine.Rendering;

/// <summary>The directions particles leave the emitter in.</summary>
public enum ParticleShape
{
    /// <summary>Every direction.</summary>
    Sphere,
    /// <summary>The half of every direction around the emitter's up.</summary>
    Hemisphere,
    /// <summary>Within <see cref="ParticleSystem.ConeAngle"/> degrees of the emitter's forward.</summary>
    Cone,
}
