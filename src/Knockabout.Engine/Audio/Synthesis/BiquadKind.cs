/*
 * Selects the coefficient formulas in Biquad.Set, where BandPass takes the default branch.
 */
namespace Knockabout.Engine.Audio.Synthesis;

public enum BiquadKind
{
    LowPass,
    HighPass,
    BandPass,
}
