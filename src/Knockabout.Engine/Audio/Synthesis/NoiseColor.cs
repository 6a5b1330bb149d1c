namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>White: flat hiss. Pink: softer, even per octave (wind, air). Brown: a low rumble.</summary>
public enum NoiseColor
{
    White,
    Pink,
    Brown,
}
