namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>The three resonances that make a vowel: centre frequencies in Hz and their relative levels.</summary>
public readonly record struct Formants(float F1, float F2, float F3, float Gain2 = 0.5f, float Gain3 = 0.25f)
{
    /// <summary>Average adult values; a voice scales them up for a smaller head.</summary>
    public static Formants Of(Vowel vowel) => vowel switch
    {
        Vowel.A => new(730f, 1090f, 2440f, 0.6f, 0.25f),
        Vowel.E => new(530f, 1840f, 2480f, 0.5f, 0.3f),
        Vowel.I => new(270f, 2290f, 3010f, 0.35f, 0.3f),
        Vowel.O => new(570f, 840f, 2410f, 0.7f, 0.15f),
        Vowel.U => new(300f, 870f, 2240f, 0.4f, 0.1f),
        _ => new(640f, 1190f, 2390f, 0.55f, 0.2f),
    };

    public static Formants Lerp(Formants a, Formants b, float t) => new(
        a.F1 + (b.F1 - a.F1) * t,
        a.F2 + (b.F2 - a.F2) * t,
        a.F3 + (b.F3 - a.F3) * t,
        a.Gain2 + (b.Gain2 - a.Gain2) * t,
        a.Gain3 + (b.Gain3 - a.Gain3) * t);

    public Formants Scaled(float factor) => this with { F1 = F1 * factor, F2 = F2 * factor, F3 = F3 * factor };
}
