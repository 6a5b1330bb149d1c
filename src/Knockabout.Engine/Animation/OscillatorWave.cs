namespace Knockabout.Engine.Animation;

/// <summary>The shape of an oscillation over one cycle.</summary>
public enum OscillatorWave
{
    /// <summary>A sine: −1 to 1 and back.</summary>
    Sine,
    /// <summary>The sine's absolute value: 0 to 1 twice a cycle (hops, bounces, nods one way).</summary>
    Bounce,
}
