/*
 * Selects the cycle formula in Oscillator.Shape; Render corrects jumps for Square and Saw.
 */
namespace Knockabout.Engine.Audio.Synthesis;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}
