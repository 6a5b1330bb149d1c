using System.Numerics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Engine.Animation;

/// <summary>
/// A periodic motion added on top of a clip's key poses: a rotation of one bone (in its keyed
/// frame), or of the pelvis with an offset. Its frequency is a whole number of cycles per clip
/// length, so looping clips join without a jump.
/// </summary>
/// <param name="Bone">The bone that moves; null moves the pelvis placement (offset and rotation).</param>
/// <param name="EulerAmplitude">Peak rotation in degrees about each axis.</param>
/// <param name="OffsetAmplitude">Peak pelvis offset in units (only when <paramref name="Bone"/> is null).</param>
/// <param name="Cycles">Cycles per clip length.</param>
/// <param name="Phase">Start of the cycle, as a fraction of one cycle.</param>
public sealed record PoseOscillator(BoneId? Bone, Vector3 EulerAmplitude, Vector3 OffsetAmplitude, int Cycles = 1, float Phase = 0f, OscillatorWave Wave = OscillatorWave.Sine)
{
    /// <summary>The oscillation's value (−1..1, or 0..1 for a bounce) at a fraction of the clip.</summary>
    public float ValueAt(float clipFraction)
    {
        var s = MathF.Sin(2f * MathF.PI * (Cycles * clipFraction + Phase));
        return Wave == OscillatorWave.Bounce ? MathF.Abs(s) : s;
    }
}
