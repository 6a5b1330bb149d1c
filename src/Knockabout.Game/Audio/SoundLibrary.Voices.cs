/*
 * Builds three voice-like clips by shaping synthesized vowels over time. Each recipe renders a
 * formant voice from pitch and vowel curves keyed in seconds, shapes its loudness, mixes it into a
 * sample buffer and hands that to Finish, which fades the ends, sets the peak and makes the clip.
 * Fixed seeds keep the breath and noise the same on every run.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Game.Audio;

public static partial class SoundLibrary
{
    // "Ow" gliding from an open a to u with a yelp in the pitch, then the "ch".
    private static AudioClip Ouch(string name)
    {
        var b = new SampleBuffer(R, 0.5f);
        var pitch = new Curve((0f, 300f), (0.06f, 430f), (0.32f, 250f));
        var voice = new FormantVoice
        {
            Vowels = [(0.03f, Vowel.A), (0.14f, Vowel.A), (0.3f, Vowel.U)],
            Pitch = pitch.At,
            FormantScale = 1.15f,
            Breath = 0.08f,
            Roughness = 0.01f,
            Seed = 23,
        }.Render(R, 0.33f);
        new Envelope(0.02f, 0f, 1f, 0.07f, 2f).Apply(voice, R);
        b.Add(0f, voice);
        // The noise starts at 0.345 s, 15 ms after the 0.33 s voice ends, and runs to 0.485 s, so
        // it fits the 0.5 s buffer.
        var ch = Noise.Render(R, 0.14f, NoiseColor.White, 230, 0.55f);
        Filter.BandPass(ch, R, 3000f, 1.1f);
        new Envelope(0.006f, 0.12f, 0f, 0f, 1.5f).Apply(ch, R);
        b.Add(0.345f, ch);
        return Finish(name, b, 0.9f, 0.02f);
    }

    // "Wheee": from a rounded w into a long, rising, happy ee.
    private static AudioClip Wheee(string name)
    {
        const float seconds = 0.95f;
        var b = new SampleBuffer(R, seconds);
        var pitch = new Curve((0f, 280f), (0.35f, 520f), (0.55f, 610f), (seconds, 460f));
        var voice = new FormantVoice
        {
            Vowels = [(0.02f, Vowel.U), (0.2f, Vowel.I)],
            Pitch = pitch.At,
            FormantScale = 1.2f,
            Breath = 0.06f,
            VibratoRate = 6f,
            VibratoDepth = 0.02f,
            Seed = 20,
        }.Render(R, seconds);
        var level = new Curve((0f, 0f), (0.08f, 0.45f), (0.2f, 1f), (0.7f, 1f), (seconds, 0f));
        // The cast matters: integer division would give 0 for every sample of this 0.95 s clip,
        // and the level at 0 is silence.
        for (var i = 0; i < voice.Length; i++)
            voice[i] *= level.At(i / (float)R);
        b.Add(0f, voice);
        return Finish(name, b, 0.9f, 0.03f);
    }

    // A high, strained "aaah" with a break in the voice.
    private static AudioClip Scream(string name)
    {
        const float seconds = 1.3f;
        var b = new SampleBuffer(R, seconds);
        var pitch = new Curve((0f, 560f), (0.18f, 900f), (0.7f, 860f), (seconds, 620f));
        // Two layers with different seeds, the quieter one 1.2% sharp: at the 900 Hz peak it sings
        // 910.8 Hz, so the two beat against each other.
        foreach (var (detune, seed, gain) in new[] { (1f, 65, 1f), (1.012f, 650, 0.6f) })
        {
            var voice = new FormantVoice
            {
                Vowels = [(0f, Vowel.A), (0.9f, Vowel.A), (seconds, Vowel.Uh)],
                Pitch = t => pitch.At(t) * detune,
                FormantScale = 1.25f,
                Breath = 0.15f,
                Roughness = 0.04f,
                VibratoRate = 7f,
                VibratoDepth = 0.025f,
                Bandwidth = 0.14f,
                Seed = seed,
            }.Render(R, seconds);
            b.Add(0f, voice, gain);
        }
        var level = new Curve((0f, 0f), (0.06f, 0.8f), (0.25f, 1f), (0.9f, 0.9f), (seconds, 0f));
        var s = b.Samples;
        for (var i = 0; i < s.Length; i++)
            s[i] *= level.At(i / (float)R);
        // Normalizing first gives the soft clip a known input level, however the two layers
        // summed; Finish then brings the peak to 0.9.
        Mix.Normalize(s, 1f);
        Mix.SoftClip(s, 2.2f);
        return Finish(name, b, 0.9f, 0.05f);
    }
}
