namespace Knockabout.Engine;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}
