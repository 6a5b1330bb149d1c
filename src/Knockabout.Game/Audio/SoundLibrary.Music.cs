/*
 * Composes and renders the background music as one looping clip. MusicLoop walks the bars and the
 * tables for chords, bass and melody, and queues each note in a MusicScore as a function to run
 * later, with a start time and gain. Render then makes the notes in parallel and mixes them in
 * order into the circular buffer. Only after that can the mix be clipped, normalised and turned
 * into a clip. The instrument methods each return a fresh array and share no state, which is what
 * lets them run on several threads at once.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Game.Audio;

public static partial class SoundLibrary
{
    private const float Bpm = 120f;
    /// <summary>
    /// Seconds per beat: 60 / 120 = 0.5, so a bar lasts 2 s and the loop 16 s. Table positions
    /// follow a tempo change, but lengths given in seconds, such as the chord stabs and drums, do
    /// not.
    /// </summary>
    private const float Beat = 60f / Bpm;
    /// <summary>
    /// Indexes the chord table, so it must not exceed the table's length, and the melody is written
    /// for exactly these 32 beats. Change all three together.
    /// </summary>
    private const int Bars = 8;

    // Bar chords: bass root and the triad above middle C.
    private static readonly (float Root, float[] Triad)[] s_progression =
    [
        (36, [60, 64, 67]), // C
        (43, [59, 62, 67]), // G
        (45, [60, 64, 69]), // Am
        (41, [60, 65, 69]), // F
        (36, [60, 64, 67]), // C
        (43, [59, 62, 67]), // G
        (41, [60, 65, 69]), // F
        (43, [59, 62, 67]), // G, leading back to the top
    ];

    // The tune: start beat, length in beats, note.
    private static readonly (float Start, float Beats, float Note)[] s_melody =
    [
        (0, 1, 76), (1, 1, 79), (2, 0.5f, 81), (2.5f, 0.5f, 79), (3, 1, 76),
        (4, 1, 74), (5, 1, 79), (6, 1, 71), (7, 1, 74),
        (8, 1, 72), (9, 1, 76), (10, 1.5f, 81), (11.5f, 0.5f, 79),
        (12, 1, 77), (13, 0.5f, 76), (13.5f, 0.5f, 74), (14, 2, 72),
        (16, 0.5f, 76), (16.5f, 0.5f, 76), (17, 1, 79), (18, 1, 84), (19, 0.5f, 81), (19.5f, 0.5f, 79),
        (20, 1, 74), (21, 1, 79), (22, 0.5f, 77), (22.5f, 0.5f, 76), (23, 1, 74),
        (24, 1, 72), (25, 1, 77), (26, 1, 81), (27, 0.5f, 79), (27.5f, 0.5f, 77),
        (28, 1, 76), (29, 1, 74), (30, 1, 67), (31, 0.5f, 71), (31.5f, 0.5f, 74),
    ];

    // Bouncy bass per bar: beat, length in beats, interval above the root.
    private static readonly (float Beat, float Beats, float Interval)[] s_bassLine =
    [
        (0, 0.75f, 0), (1, 0.4f, 0), (1.5f, 0.4f, 12), (2, 0.75f, 0), (3, 0.4f, 7), (3.5f, 0.4f, 12),
    ];

    /// <summary>Eight bars of a bright pop loop at 120 beats a minute, made in a circular buffer so tails wrap into the start.</summary>
    private static AudioClip MusicLoop()
    {
        var b = new MusicScore(new SampleBuffer(R, Bars * 4 * Beat, circular: true));
        var kick = Kick();
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * 4 * Beat;
            var b2 = bar * 2; // the note makers run later: capture this bar's values, not the loop's
            var (root, triad) = s_progression[bar];
            foreach (var (beat, beats, interval) in s_bassLine)
                b.Add(t0 + beat * Beat, () => BassNote(root + interval, beats * Beat), 0.5f);
            // Chords fall only between the beats (0.5, 1.5, 2.5 and 3.5), answering the kick and
            // snare. Their gain is low because three notes sound at once.
            for (var off = 0.5f; off < 4f; off += 1f)
            {
                foreach (var note in triad)
                    b.Add(t0 + off * Beat, () => ChordStab(note, 0.22f), 0.11f);
            }
            b.Add(t0, kick, 0.85f);
            b.Add(t0 + 2 * Beat, kick, 0.85f);
            if (bar % 2 == 1)
                b.Add(t0 + 2.5f * Beat, kick, 0.6f);
            b.Add(t0 + Beat, () => Snare(b2), 0.45f);
            b.Add(t0 + 3 * Beat, () => Snare(b2 + 1), 0.45f);
            if (bar == Bars - 1)
            {
                b.Add(t0 + 3.5f * Beat, () => Snare(90), 0.3f);
                b.Add(t0 + 3.75f * Beat, () => Snare(91), 0.35f);
            }
            for (var e = 0; e < 8; e++)
            {
                // Declared inside the loop so that each delayed hi-hat captures its own value, 0
                // to 63 over the tune; capturing e directly would give them all its final value.
                // The gain needs no copy, as it is worked out at once.
                var seed = bar * 8 + e;
                b.Add(t0 + e * 0.5f * Beat, () => HiHat(seed), e % 2 == 1 ? 0.16f : 0.09f);
            }
        }
        // A lead note sounds 0.05 s past its written length (0.03 cut here, 0.08 added in
        // LeadNote). The last one starts at 15.75 s and ends at 16.05 s, so its tail wraps over
        // the loop's start.
        foreach (var (start, beats, note) in s_melody)
            b.Add(start * Beat, () => LeadNote(note, beats * Beat - 0.03f), 0.3f);
        var buffer = b.Render();
        var s = buffer.Samples;
        Mix.SoftClip(s, 1.3f);
        Mix.Normalize(s, 0.8f);
        return buffer.ToClip("Music");
    }

    /// <summary>
    /// Notes collected first and rendered in parallel, then mixed in the order they were written, so
    /// the sum is the same on every run.
    /// </summary>
    private sealed class MusicScore(SampleBuffer buffer)
    {
        /// <summary>
        /// List order is mixing order. Notes must all be added before Render, which reads the list
        /// from several threads.
        /// </summary>
        private readonly List<(float At, Func<float[]> Make, float Gain)> _notes = new();

        /// <summary>
        /// The function runs later on a worker thread, so it must not depend on loop variables that
        /// still change or on shared mutable state.
        /// </summary>
        public void Add(float at, Func<float[]> make, float gain) => _notes.Add((at, make, gain));

        /// <summary>
        /// Takes a sound that is already rendered. The kick uses this: one array serves all 20
        /// hits, so nothing may alter it after it is queued.
        /// </summary>
        public void Add(float at, float[] rendered, float gain) => _notes.Add((at, () => rendered, gain));

        public SampleBuffer Render()
        {
            var rendered = new float[_notes.Count][];
            // Each note writes only its own slot, so no lock is needed. The mix stays sequential
            // because float sums depend on the order of adding. A second call would mix every note
            // in again.
            Parallel.For(0, _notes.Count, i => rendered[i] = _notes[i].Make());
            for (var i = 0; i < rendered.Length; i++)
                buffer.Add(_notes[i].At, rendered[i], _notes[i].Gain);
            return buffer;
        }
    }

    /// <summary>
    /// The extra 0.08 s equals the envelope's release, so the note fades after its asked length
    /// instead of within it. Only the square has vibrato; the steady triangle anchors the pitch.
    /// </summary>
    private static float[] LeadNote(float note, float seconds)
    {
        var length = seconds + 0.08f;
        var tone = Oscillator.Vibrato(R, length, Waveform.Square, Midi(note), 5.5f, 0.004f, 0.5f);
        Mix.Add(tone, Oscillator.Tone(R, length, Waveform.Triangle, Midi(note)));
        Filter.LowPass(tone, R, 3200f);
        new Envelope(0.01f, 0.12f, 0.6f, 0.08f, 2f).Apply(tone, R);
        return tone;
    }

    /// <summary>
    /// The sine joins after the filter, so the sweep dulls the saw but leaves the fundamental at
    /// full strength.
    /// </summary>
    private static float[] BassNote(float note, float seconds)
    {
        var tone = Oscillator.Tone(R, seconds, Waveform.Saw, Midi(note), 0.6f);
        Filter.ResonantLowPass(tone, R, new Sweep(1100f, 280f), 1.5f);
        Mix.Add(tone, Oscillator.Tone(R, seconds, Waveform.Sine, Midi(note), 0.6f));
        new Envelope(0.004f, 0.15f, 0.55f, 0.04f, 2f).Apply(tone, R);
        return tone;
    }

    /// <summary>
    /// The square is tuned 0.3% sharp, which thickens the tone by slow beating: 440 Hz against
    /// about 441.3.
    /// </summary>
    private static float[] ChordStab(float note, float seconds)
    {
        var tone = Oscillator.Tone(R, seconds, Waveform.Saw, Midi(note), 0.6f);
        Mix.Add(tone, Oscillator.Tone(R, seconds, Waveform.Square, Midi(note) * 1.003f, 0.4f));
        Filter.LowPass(tone, R, new Sweep(2600f, 900f));
        Envelope.Percussive(0.004f, seconds, 2f).Apply(tone, R);
        return tone;
    }

    /// <summary>
    /// The fall from 150 to 45 Hz gives the punch, and the 6 ms click makes the attack audible on
    /// small speakers.
    /// </summary>
    private static float[] Kick()
    {
        var k = Oscillator.Tone(R, 0.3f, Waveform.Sine, new Sweep(150f, 45f));
        Envelope.Percussive(0.002f, 0.3f, 3f).Apply(k, R);
        var click = Noise.Render(R, 0.006f, NoiseColor.White, 3, 0.4f);
        Envelope.Percussive(0.0005f, 0.005f).Apply(click, R);
        Mix.Add(k, click);
        return k;
    }

    /// <summary>
    /// Filtered noise with a short falling tone as the drum's body. The 500 offset keeps its seeds
    /// apart from the hi-hat's, which start at 900.
    /// </summary>
    private static float[] Snare(int seed)
    {
        var n = Noise.Render(R, 0.2f, NoiseColor.White, 500 + seed);
        Filter.HighPass(n, R, 900f);
        Envelope.Percussive(0.001f, 0.17f, 3f).Apply(n, R);
        var body = Oscillator.Tone(R, 0.1f, Waveform.Triangle, new Sweep(220f, 160f), 0.8f);
        Envelope.Percussive(0.001f, 0.08f).Apply(body, R);
        Mix.Add(n, body);
        return n;
    }

    /// <summary>
    /// Only noise above about 7000 Hz is kept, so the hat stays clear of the tune, and a new seed
    /// for each hit avoids a mechanical repeat.
    /// </summary>
    private static float[] HiHat(int seed)
    {
        var n = Noise.Render(R, 0.06f, NoiseColor.White, 900 + seed);
        Filter.HighPass(n, R, 7000f, 2);
        Envelope.Percussive(0.0005f, 0.045f, 3f).Apply(n, R);
        return n;
    }
}
