namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>Vowels of a formant voice, by the sound in an English word.</summary>
public enum Vowel
{
    /// <summary>"father"</summary>
    A,

    /// <summary>"bed"</summary>
    E,

    /// <summary>"see"</summary>
    I,

    /// <summary>"law"</summary>
    O,

    /// <summary>"boot"</summary>
    U,

    /// <summary>"cup"</summary>
    Uh,
}
