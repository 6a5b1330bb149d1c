/*
 * Synthesises the game's effects in code, one builder method per kind of sound. A builder opens a
 * SampleBuffer of a set length in seconds, renders layers as float arrays, filters and shapes
 * those arrays in place, and adds each at its start time with an optional gain. Soft clipping
 * comes after the last layer, because it has to act on the sum, and Finish then turns the buffer
 * into the named clip. ElectricHum and IceBeam differ: they use circular buffers and go to ToClip
 * themselves so that they can loop. Noise seeds are fixed here or passed in, so changing one
 * changes how that sound comes out.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Game.Audio;

public static partial class SoundLibrary
{
    // A slap: a short falling thump, a band of noise for the skin, and a crack at the very start.
    private static AudioClip Hit(string name, int seed, float pitch, float decay, float slap)
    {
        var b = new SampleBuffer(R, 0.28f);
        // The thump falls to 35% of its starting pitch, so a pitch of 200 sweeps from 200 down to
        // 70. Both this layer and the skin noise scale with decay (1.4 and 0.5 times), which keeps
        // their balance when a caller asks for a longer or shorter slap.
        b.Add(0f, Thump(0.28f, new Sweep(pitch, pitch * 0.35f), decay * 1.4f));
        b.Add(0f, Burst(0.15f, NoiseColor.White, seed, slap, 0.8f, decay * 0.5f, 1.6f));
        // The seed is offset by 100 so that the crack is not built from the same noise as the skin
        // band, which starts at the same moment. Callers that want distinct slaps need seeds that
        // do not differ by exactly 100.
        b.Add(0f, Burst(0.02f, NoiseColor.White, seed + 100, 4500f, 0.7f, 0.008f, 1.2f));
        Mix.SoftClip(b.Samples, 2.2f);
        return Finish(name, b);
    }

    /// <summary>
    /// A blow to a character: a low thump carries the weight, pink noise the body and brighter
    /// white noise the contact. The white layer enters 4 ms late, so the thump's onset is heard
    /// first, and the clipping then binds the three into one hit.
    /// </summary>
    private static AudioClip PunchCharacter(string name)
    {
        var b = new SampleBuffer(R, 0.32f);
        b.Add(0f, Thump(0.32f, new Sweep(120f, 40f), 0.2f, 1.2f));
        b.Add(0f, Burst(0.12f, NoiseColor.Pink, 4, 800f, 0.9f, 0.06f, 1.8f));
        b.Add(0.004f, Burst(0.05f, NoiseColor.White, 44, 2500f, 1f, 0.02f, 0.8f));
        Mix.SoftClip(b.Samples, 3f);
        return Finish(name, b);
    }

    /// <summary>
    /// A blow to the ground, longer and lower than the one to a character, with brown noise
    /// standing for loose dirt.
    /// </summary>
    private static AudioClip PunchGround(string name)
    {
        var b = new SampleBuffer(R, 0.45f);
        b.Add(0f, Thump(0.45f, new Sweep(85f, 30f), 0.3f, 1.3f));
        var dirt = Noise.Render(R, 0.4f, NoiseColor.Brown, 5, 1.2f);
        // The dirt darkens as it settles, its cutoff falling from 1800 to 300 Hz. Filtering comes
        // before the envelope so that the envelope decides the final attack and fade; the other
        // way round, the filter would smear the onset.
        Filter.LowPass(dirt, R, new Sweep(1800f, 300f), 2);
        Envelope.Percussive(0.003f, 0.3f, 2.5f).Apply(dirt, R);
        b.Add(0f, dirt);
        b.Add(0.01f, Burst(0.2f, NoiseColor.White, 55, 1200f, 0.6f, 0.12f, 0.5f));
        Mix.SoftClip(b.Samples, 2.5f);
        return Finish(name, b);
    }

    /// <summary>
    /// A plainer ground impact: one thump under one layer of dulled pink noise. The low-pass at 700
    /// Hz takes away much of the noise's level, and the gain of 1.5 when it is added brings some of
    /// that back.
    /// </summary>
    private static AudioClip GroundHit(string name)
    {
        var b = new SampleBuffer(R, 0.32f);
        b.Add(0f, Thump(0.32f, new Sweep(100f, 45f), 0.18f));
        var n = Noise.Render(R, 0.25f, NoiseColor.Pink, 6);
        Filter.LowPass(n, R, 700f, 2);
        Envelope.Percussive(0.002f, 0.15f).Apply(n, R);
        b.Add(0f, n, 1.5f);
        Mix.SoftClip(b.Samples, 2f);
        return Finish(name, b);
    }

    // The heavy punch: a sharp crack ahead of a deep, driven boom.
    private static AudioClip PunchSound(string name)
    {
        var b = new SampleBuffer(R, 0.38f);
        var crack = Noise.Render(R, 0.03f, NoiseColor.White, 7, 1.5f);
        Filter.HighPass(crack, R, 2000f, 2);
        Envelope.Percussive(0.0005f, 0.02f).Apply(crack, R);
        b.Add(0f, crack);
        // The boom waits 2 ms so that the crack's first edge stands alone. It still fits the
        // buffer: 0.002 + 0.36 = 0.362 s of 0.38 s. A longer boom needs a longer buffer as well.
        b.Add(0.002f, Thump(0.36f, new Sweep(140f, 42f), 0.22f, 1.4f));
        b.Add(0.002f, Burst(0.15f, NoiseColor.Pink, 77, 900f, 0.8f, 0.07f, 1.5f));
        Mix.SoftClip(b.Samples, 4f);
        return Finish(name, b);
    }

    /// <summary>
    /// A tiny tick for which a 50 ms falling sine gives the pitch and a 10 ms noise burst the edge.
    /// It is not soft clipped, which keeps the sine clean.
    /// </summary>
    private static AudioClip Click(string name)
    {
        var b = new SampleBuffer(R, 0.06f);
        var tone = Oscillator.Tone(R, 0.05f, Waveform.Sine, new Sweep(2100f, 1500f));
        Envelope.Percussive(0.0005f, 0.03f, 4f).Apply(tone, R);
        b.Add(0f, tone);
        b.Add(0f, Burst(0.01f, NoiseColor.White, 8, 5000f, 1f, 0.004f, 0.6f));
        return Finish(name, b, 0.7f, 0.005f);
    }

    /// <summary>
    /// Partials of a coin as multiples of the struck pitch, each with its gain. The upper ratios
    /// are not whole numbers, which is what makes the tone metallic rather than musical: a 1000 Hz
    /// coin also rings at 2760, 5400 and 8930 Hz. The cash, purchase and level-complete sounds
    /// share this table, so an edit here changes them together.
    /// </summary>
    private static readonly (float Ratio, float Gain)[] s_coin = [(1f, 1f), (2.76f, 0.45f), (5.4f, 0.25f), (8.93f, 0.12f)];

    // Two bright coin pings going up.
    private static AudioClip CashCollect(string name)
    {
        var b = new SampleBuffer(R, 0.5f);
        b.Add(0f, Bell(Midi(83), 0.3f, 0.2f, s_coin), 0.8f);
        // The second ping is five semitones above the first and ends exactly with the buffer: 0.08
        // + 0.42 = 0.5 s. Moving it later means lengthening the buffer too.
        b.Add(0.08f, Bell(Midi(88), 0.42f, 0.35f, s_coin));
        return Finish(name, b, 0.8f);
    }

    // Coins dropping out: pings going down over a paper rustle.
    private static AudioClip CashSpend(string name)
    {
        var b = new SampleBuffer(R, 0.45f);
        b.Add(0f, Bell(Midi(88), 0.25f, 0.15f, s_coin), 0.8f);
        b.Add(0.07f, Bell(Midi(84), 0.25f, 0.15f, s_coin), 0.7f);
        // The pings step down four and then five semitones (88, 84, 79), and the last is the
        // longest so that the fall comes to rest. It ends at 0.14 + 0.3 = 0.44 s, just inside the
        // buffer.
        b.Add(0.14f, Bell(Midi(79), 0.3f, 0.25f, s_coin), 0.7f);
        var rustle = Noise.Render(R, 0.3f, NoiseColor.White, 10, 0.25f);
        Filter.BandPass(rustle, R, new Sweep(3000f, 1500f), 0.8f);
        Envelope.Fade(0.05f, 0.2f).Apply(rustle, R);
        b.Add(0f, rustle);
        return Finish(name, b, 0.8f);
    }

    /// <summary>
    /// One note of the level-complete tune: a triangle wave with a quarter-strength square mixed
    /// into it for brightness. The square is added before the filter and envelope, so both waves
    /// are softened and shaped as one tone.
    /// </summary>
    private static float[] Chime(float note, float seconds, float decay)
    {
        var a = Oscillator.Tone(R, seconds, Waveform.Triangle, Midi(note));
        var c = Oscillator.Tone(R, seconds, Waveform.Square, Midi(note), 0.25f);
        Mix.Add(a, c);
        Filter.LowPass(a, R, 4000f);
        // The release is capped at 40% of the note so that a short note keeps room for its attack
        // and decay. A 0.2 s note releases over 0.08 s, while a 0.95 s note reaches the 0.12 s
        // limit.
        new Envelope(0.005f, decay, 0.35f, Math.Min(0.12f, seconds * 0.4f), 2f).Apply(a, R);
        return a;
    }

    // Up the major chord and ring it out.
    private static AudioClip LevelComplete(string name)
    {
        var b = new SampleBuffer(R, 1.5f);
        float[] run = [72, 76, 79, 84];
        // Notes start 0.11 s apart but last 0.2 s, so each overlaps the next by 0.09 s and the run
        // sounds joined. The last starts at 0.33 s and is still sounding when the chord enters at
        // 0.46 s.
        for (var i = 0; i < run.Length; i++)
            b.Add(i * 0.11f, Chime(run[i], 0.2f, 0.1f), 0.8f);
        foreach (var note in new float[] { 72, 76, 79, 84 })
            b.Add(0.46f, Chime(note, 0.95f, 0.5f), 0.45f);
        b.Add(0.46f, Bell(Midi(96), 0.8f, 0.6f, s_coin), 0.25f);
        // The echo runs after everything has been added, so run, chord and bell share it. The
        // chord ends at 0.46 + 0.95 = 1.41 s, which leaves 0.09 s of the buffer for repeats alone.
        Mix.Echo(b.Samples, R, 0.12f, 0.25f);
        return Finish(name, b, 0.85f, 0.1f);
    }

    // A quick sparkle up the scale with a shimmer behind it.
    private static AudioClip PurchaseSuccess(string name)
    {
        var b = new SampleBuffer(R, 0.85f);
        float[] run = [79, 83, 86, 91];
        // Starts are 0.065 s apart while each bell lasts 0.5 s, so all four ring together by the
        // end of the run. The last finishes at 0.195 + 0.5 = 0.695 s, almost level with the
        // shimmer, which ends at 0.7 s.
        for (var i = 0; i < run.Length; i++)
            b.Add(i * 0.065f, Bell(Midi(run[i]), 0.5f, 0.35f, s_coin), 0.7f);
        var shimmer = Noise.Render(R, 0.6f, NoiseColor.White, 12, 0.2f);
        Filter.HighPass(shimmer, R, 6000f, 2);
        Envelope.Fade(0.2f, 0.35f).Apply(shimmer, R);
        b.Add(0.1f, shimmer);
        return Finish(name, b, 0.8f, 0.05f);
    }

    // A light wooden knock.
    private static AudioClip ImpactKnock(string name)
    {
        var b = new SampleBuffer(R, 0.2f);
        b.Add(0f, Thump(0.2f, new Sweep(320f, 240f), 0.07f));
        b.Add(0f, Burst(0.1f, NoiseColor.White, 13, 1200f, 2f, 0.04f, 1.5f));
        return Finish(name, b);
    }

    /// <summary>
    /// A dull, low impact with no bright layer: a thump under pink noise, both pushed into soft
    /// clipping for density.
    /// </summary>
    private static AudioClip ImpactThud(string name)
    {
        var b = new SampleBuffer(R, 0.3f);
        b.Add(0f, Thump(0.3f, new Sweep(110f, 55f), 0.16f, 1.2f));
        b.Add(0f, Burst(0.15f, NoiseColor.Pink, 14, 600f, 0.8f, 0.08f, 1.2f));
        Mix.SoftClip(b.Samples, 2f);
        return Finish(name, b);
    }

    // A body landing hard: a deep thud with a fleshy slap.
    private static AudioClip ImpactBody(string name)
    {
        var b = new SampleBuffer(R, 0.4f);
        b.Add(0f, Thump(0.4f, new Sweep(90f, 38f), 0.25f, 1.3f));
        b.Add(0f, Burst(0.18f, NoiseColor.Pink, 15, new Sweep(1100f, 500f), 0.9f, 0.1f, 1.6f));
        b.Add(0.003f, Burst(0.04f, NoiseColor.White, 150, 3000f, 1f, 0.015f, 0.6f));
        Mix.SoftClip(b.Samples, 2.8f);
        return Finish(name, b);
    }

    // A metal clang.
    private static AudioClip ImpactClang(string name)
    {
        var b = new SampleBuffer(R, 0.6f);
        // The clang brings its own partials instead of the coin's: 420 Hz also rings at about
        // 1130, 2209, 3402 and 4788 Hz. The low pitch and long decay make it a large piece of
        // metal rather than a coin.
        b.Add(0f, Bell(420f, 0.6f, 0.45f, (1f, 1f), (2.69f, 0.6f), (5.26f, 0.4f), (8.1f, 0.25f), (11.4f, 0.15f)));
        b.Add(0f, Burst(0.05f, NoiseColor.White, 16, 3000f, 1f, 0.02f, 1f));
        return Finish(name, b, 0.85f, 0.05f);
    }

    // A soft, squishy hit.
    private static AudioClip ImpactSquish(string name)
    {
        var b = new SampleBuffer(R, 0.35f);
        b.Add(0f, Thump(0.3f, new Sweep(150f, 60f), 0.15f));
        var wet = Noise.Render(R, 0.3f, NoiseColor.Pink, 17, 1.4f);
        // The resonant cutoff drops from 2200 to 250 Hz, and that moving peak is what the ear
        // takes for something wet. A fixed cutoff would leave plain muffled noise.
        Filter.ResonantLowPass(wet, R, new Sweep(2200f, 250f), 4f);
        Envelope.Percussive(0.004f, 0.2f, 2f).Apply(wet, R);
        b.Add(0f, wet);
        Mix.SoftClip(b.Samples, 2f);
        return Finish(name, b);
    }

    // Air rushing past: pink noise through a band that rises and falls, loudest in the middle.
    private static AudioClip Whoosh(string name, int seed, float seconds, float low, float high)
    {
        var b = new SampleBuffer(R, seconds);
        var n = Noise.Render(R, seconds, NoiseColor.Pink, seed);
        // The band peaks at 55% of the length, and the envelope below rises over the same 55%, so
        // pitch and loudness crest together. For 0.4 s that is 0.22 s up and 0.18 s down. Change
        // both fractions together, and keep the envelope's two adding up to 1 so that it reaches
        // silence at the end.
        var centre = new Curve((0f, low), (seconds * 0.55f, high), (seconds, low * 1.2f));
        Filter.BandPass(n, R, centre.AsFunction(), 1.4f);
        new Envelope(seconds * 0.55f, seconds * 0.45f, 0f, 0f, 2f).Apply(n, R);
        b.Add(0f, n);
        return Finish(name, b, 0.8f);
    }

    // A rubber band pulled tight: a buzzy tone rising in pitch behind a sweeping resonance, with a wobble.
    private static AudioClip RopeStretch(string name)
    {
        const float seconds = 0.65f;
        var b = new SampleBuffer(R, seconds);
        var tone = Oscillator.Vibrato(R, seconds, Waveform.Saw, new Sweep(85f, 170f), 11f, 0.03f);
        // The tone climbs one octave, from 85 to 170 Hz, while the resonance climbs faster, from
        // 350 to 2000 Hz. The widening gap between them gives the sense of growing tension.
        Filter.ResonantLowPass(tone, R, new Sweep(350f, 2000f), 6f);
        Envelope.Fade(0.06f, 0.18f).Apply(tone, R);
        b.Add(0f, tone);
        var creak = Noise.Crackle(R, seconds, 90f, 19, 0.6f);
        Filter.BandPass(creak, R, 1600f, 3f);
        b.Add(0f, creak);
        Mix.SoftClip(b.Samples, 1.5f);
        return Finish(name, b, 0.8f, 0.05f);
    }

    // A springy boing.
    private static AudioClip Boing(string name)
    {
        const float seconds = 0.55f;
        var b = new SampleBuffer(R, seconds);
        var wobble = new Curve((0f, 180f), (0.06f, 420f), (seconds, 300f));
        // Here f is the time in seconds, not a frequency. The curve jumps from 180 to 420 Hz in
        // 0.06 s and sinks to 300, and a 14 Hz swing around it dies away: its limit is 12% at the
        // start, about 4.4% at 0.2 s and under 1% at the end.
        var t = Oscillator.Tone(R, seconds, Waveform.Triangle, f => wobble.At(f) * (1f + 0.12f * MathF.Sin(2f * MathF.PI * 14f * f) * MathF.Exp(-f * 5f)));
        Envelope.Percussive(0.003f, 0.5f, 2f).Apply(t, R);
        b.Add(0f, t);
        return Finish(name, b, 0.8f);
    }

    // Glass or ice going to pieces: a crunch, then many small shards ringing and scattering.
    private static AudioClip Shatter(string name, int seed, float low, float high, float seconds, float crunch)
    {
        var b = new SampleBuffer(R, seconds);
        // The shards draw from this one generator in a fixed order: start, pitch, ring, then gain.
        // Adding, removing or reordering a draw changes every later shard, even with the same
        // seed.
        var rng = new NoiseSource(seed);
        var burst = Noise.Render(R, 0.25f, NoiseColor.White, seed, crunch);
        Filter.HighPass(burst, R, low * 0.8f, 2);
        Envelope.Percussive(0.001f, 0.18f, 3f).Apply(burst, R);
        b.Add(0f, burst);
        for (var i = 0; i < 34; i++)
        {
            // Squaring the 0..1 draw crowds the shards towards the start: a draw of 0.5 gives 0.25
            // * 0.7 = 17.5% of the clip, so about half of them begin before that point. None
            // begins later than 70%.
            var at = MathF.Pow(rng.Next01(), 2f) * seconds * 0.7f;
            var f = rng.Range(low, high);
            var ring = rng.Range(0.04f, 0.22f);
            b.Add(at, Bell(f, ring * 1.5f, ring, (1f, 1f), (1.73f, 0.5f), (2.91f, 0.3f)), rng.Range(0.15f, 0.45f));
        }
        return Finish(name, b, 0.85f, 0.05f);
    }

    // Wood splintering: a thump and a string of cracks.
    private static AudioClip ObjectBreak(string name)
    {
        var b = new SampleBuffer(R, 0.55f);
        var rng = new NoiseSource(22);
        b.Add(0f, Thump(0.3f, new Sweep(130f, 60f), 0.15f));
        for (var i = 0; i < 9; i++)
        {
            // The first crack is pinned to 0 so that it lands with the thump, and it takes no draw
            // for its start. The others scatter over 0.3 s, and the seeds 220 to 228 give each its
            // own noise.
            var at = i == 0 ? 0f : rng.Range(0f, 0.3f);
            b.Add(at, Burst(0.12f, NoiseColor.White, 220 + i, rng.Range(500f, 1600f), 2.2f, rng.Range(0.02f, 0.06f), rng.Range(0.7f, 1.5f)));
        }
        Mix.SoftClip(b.Samples, 2f);
        return Finish(name, b);
    }

    // A wet splat: a falling band of noise with bubbles popping up through it.
    private static AudioClip SlimeSplash(string name)
    {
        const float seconds = 0.65f;
        var b = new SampleBuffer(R, seconds);
        var splat = Noise.Render(R, seconds, NoiseColor.Pink, 24, 1.4f);
        Filter.ResonantLowPass(splat, R, new Sweep(3200f, 250f), 3f);
        Envelope.Percussive(0.003f, 0.45f, 2.5f).Apply(splat, R);
        b.Add(0f, splat);
        b.Add(0f, Thump(0.25f, new Sweep(120f, 50f), 0.12f));
        var rng = new NoiseSource(240);
        for (var i = 0; i < 10; i++)
        {
            var f = rng.Range(280f, 800f);
            // Each bubble rises to 2.2 times its first pitch, for example 300 to 660 Hz, as if
            // shrinking while it pops. The latest one ends at 0.45 + 0.06 = 0.51 s, inside the
            // clip.
            var bubble = Oscillator.Tone(R, 0.06f, Waveform.Sine, new Sweep(f, f * 2.2f));
            Envelope.Percussive(0.002f, 0.05f).Apply(bubble, R);
            b.Add(rng.Range(0.03f, 0.45f), bubble, rng.Range(0.2f, 0.45f));
        }
        return Finish(name, b, 0.85f, 0.05f);
    }

    // A gloopy launch: a rising blorp through a resonant filter.
    private static AudioClip SlimeShoot(string name)
    {
        const float seconds = 0.3f;
        var b = new SampleBuffer(R, seconds);
        var blorp = Oscillator.Tone(R, seconds, Waveform.Saw, new Sweep(140f, 520f), 0.8f);
        // The cutoff rises along with the tone (140 to 520 Hz), so the sound opens up as it leaves
        // instead of only getting higher.
        Filter.ResonantLowPass(blorp, R, new Sweep(400f, 2400f), 5f);
        Envelope.Percussive(0.01f, 0.25f, 1.8f).Apply(blorp, R);
        b.Add(0f, blorp);
        var air = Noise.Render(R, 0.15f, NoiseColor.Pink, 25, 0.6f);
        Filter.BandPass(air, R, new Sweep(800f, 2500f), 1.2f);
        Envelope.Percussive(0.005f, 0.12f).Apply(air, R);
        b.Add(0f, air);
        return Finish(name, b);
    }

    // A fast swish ending in a sharp crack.
    private static AudioClip WhipCrack(string name)
    {
        const float seconds = 0.32f;
        var b = new SampleBuffer(R, seconds);
        var swish = Noise.Render(R, 0.16f, NoiseColor.Pink, 26, 0.6f);
        Filter.BandPass(swish, R, new Sweep(600f, 4000f), 1.2f);
        // Rise and fall fill the swish exactly (0.14 + 0.02 = 0.16 s). The crack and the snap both
        // start at 0.15 s, while the swish is collapsing; if its length changes, their start must
        // move with it.
        new Envelope(0.14f, 0.02f, 0f, 0f).Apply(swish, R);
        b.Add(0f, swish);
        var crack = Noise.Render(R, 0.05f, NoiseColor.White, 260, 2f);
        Filter.HighPass(crack, R, 1500f, 2);
        Envelope.Percussive(0.0003f, 0.03f, 4f).Apply(crack, R);
        b.Add(0.15f, crack);
        var snap = Oscillator.Tone(R, 0.02f, Waveform.Square, new Sweep(3000f, 800f), 0.6f);
        Envelope.Percussive(0.0002f, 0.015f).Apply(snap, R);
        b.Add(0.15f, snap);
        return Finish(name, b);
    }

    // A zap: a harsh buzz falling in pitch, riddled with crackle.
    private static AudioClip ElectricHit(string name)
    {
        const float seconds = 0.45f;
        var b = new SampleBuffer(R, seconds);
        var buzz = Oscillator.Tone(R, seconds, Waveform.Square, new Sweep(220f, 70f), 0.6f);
        var high = Oscillator.Tone(R, seconds, Waveform.Saw, new Sweep(3200f, 600f), 0.3f);
        Mix.Add(buzz, high);
        var chop = Noise.Render(R, seconds, NoiseColor.White, 27);
        // At 60 Hz the noise becomes a slow random wander, used below as a volume control rather
        // than heard.
        Filter.LowPass(chop, R, 60f);
        // The gain never falls below 0.5, and the factor 6 makes up for the level lost in the
        // low-pass: a wander of 0.1 gives 0.5 + 0.6 = 1.1. Both arrays are rendered for the same
        // seconds, which the shared index relies on.
        for (var i = 0; i < buzz.Length; i++)
            buzz[i] *= 0.5f + 6f * MathF.Abs(chop[i]);
        Envelope.Percussive(0.002f, 0.4f, 1.5f).Apply(buzz, R);
        b.Add(0f, buzz);
        var crackle = Noise.Crackle(R, seconds, 400f, 270, 1.2f);
        Filter.HighPass(crackle, R, 1000f);
        Envelope.Percussive(0.001f, 0.4f, 1.5f).Apply(crackle, R);
        b.Add(0f, crackle);
        Mix.SoftClip(b.Samples, 2.5f);
        return Finish(name, b);
    }

    // A mains-like hum with crackle; a whole number of cycles in a circular buffer, so it loops without a seam.
    private static AudioClip ElectricHum(string name)
    {
        // Every rate used here (100, 50, 300 and the 4 Hz tremolo) must give a whole number of
        // cycles in this length. At 0.6 s the tremolo would make 2.4 cycles and the loop would
        // jump.
        const float seconds = 1f;
        var b = new SampleBuffer(R, seconds, circular: true);
        // Started mid-ramp, so no edge of the saw or the square falls on the seam itself.
        var hum = Oscillator.Tone(R, seconds, Waveform.Saw, 100f, 0.5f, phase: 0.5f);
        Mix.Add(hum, Oscillator.Tone(R, seconds, Waveform.Square, 50f, 0.3f, phase: 0.25f));
        Mix.Add(hum, Oscillator.Tone(R, seconds, Waveform.Sine, 300f, 0.2f));
        var tremolo = Oscillator.Tone(R, seconds, Waveform.Sine, 4f, 0.25f);
        // The tremolo swings by 0.25 around 0.75, so the hum moves between half and full level and
        // never drops out.
        for (var i = 0; i < hum.Length; i++)
            hum[i] *= 0.75f + tremolo[i];
        Filter.LowPass(hum, R, 2500f, 1, circular: true);
        b.Add(0f, hum);
        var crackle = Noise.Crackle(R, seconds, 120f, 28, 0.9f);
        Filter.HighPass(crackle, R, 1200f, 1, circular: true);
        b.Add(0f, crackle);
        Mix.SoftClip(b.Samples, 1.8f);
        Mix.Normalize(b.Samples, 0.7f);
        return b.ToClip(name);
    }

    // A silly wobble: a boingy tone bending down with deep vibrato.
    private static AudioClip Wobble(string name)
    {
        const float seconds = 0.75f;
        var b = new SampleBuffer(R, seconds);
        // With f as the time in seconds, the pitch falls evenly to the ear from 520 to 234 Hz,
        // passing about 349 Hz halfway. A 9 Hz vibrato bends it by up to 18% either way.
        var tone = Oscillator.Tone(R, seconds, Waveform.Square, f => 520f * MathF.Pow(0.45f, f / seconds) * (1f + 0.18f * MathF.Sin(2f * MathF.PI * 9f * f)), 0.7f);
        Filter.ResonantLowPass(tone, R, new Sweep(2500f, 700f), 3f);
        new Envelope(0.01f, 0.2f, 0.7f, 0.2f).Apply(tone, R);
        b.Add(0f, tone);
        return Finish(name, b, 0.8f, 0.05f);
    }

    // A freezing beam: hissing cold air and glassy tones shimmering; seamless like the hum.
    private static AudioClip IceBeam(string name)
    {
        const float seconds = 1f;
        var b = new SampleBuffer(R, seconds, circular: true);
        var air = Noise.Render(R, seconds, NoiseColor.White, 61, 0.5f);
        Filter.HighPass(air, R, 3000f, 2, circular: true);
        Filter.LowPass(air, R, 9000f, 1, circular: true);
        b.Add(0f, air);
        // Whole numbers of cycles per second keep every partial and its tremolo continuous at the seam.
        foreach (var (f, wobble) in new[] { (2093f, 3f), (2637f, 5f), (3136f, 2f), (4186f, 7f) })
        {
            var tone = Oscillator.Tone(R, seconds, Waveform.Sine, f, 0.12f);
            var trem = Oscillator.Tone(R, seconds, Waveform.Sine, wobble, 0.5f);
            // The gain runs from 0 to 1, so each tone fades out fully and returns. The four rates
            // differ, so the tones do not pulse as one, yet all are back in step after the 1 s
            // loop.
            for (var i = 0; i < tone.Length; i++)
                tone[i] *= 0.5f + trem[i];
            b.Add(0f, tone);
        }
        Mix.Normalize(b.Samples, 0.6f);
        return b.ToClip(name);
    }

    // Frost biting in: a crunchy crackle with a cold ping.
    private static AudioClip IceHit(string name)
    {
        const float seconds = 0.4f;
        var b = new SampleBuffer(R, seconds);
        var crunch = Noise.Crackle(R, 0.3f, 1800f, 63, 1f);
        Filter.BandPass(crunch, R, 3500f, 1.2f);
        Envelope.Percussive(0.002f, 0.28f, 2f).Apply(crunch, R);
        b.Add(0f, crunch);
        b.Add(0f, Burst(0.15f, NoiseColor.White, 630, 5000f, 1f, 0.06f, 0.8f));
        b.Add(0.01f, Bell(2800f, 0.35f, 0.25f, (1f, 1f), (1.5f, 0.4f), (2.4f, 0.25f)), 0.5f);
        return Finish(name, b, 0.85f, 0.03f);
    }

    // The sad trombone: four notes falling by half steps, the last one long and wavering.
    private static AudioClip LevelFail(string name)
    {
        var b = new SampleBuffer(R, 1.9f);
        float[] notes = [67, 66, 65, 64];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var length = last ? 0.95f : 0.34f;
            // Halving the frequency drops the written note an octave, which puts the tune in a
            // trombone's range: note 67 sounds at about 196 Hz instead of 392.
            var pitch = Midi(notes[i]) * 0.5f;
            // The last note's vibrato grows over its first 0.25 s to 3% either way, and its pitch
            // sags by about 3% over its length. The earlier notes slide from 2% above to 1% below
            // pitch, and their 0.34 s length equals the step between starts, so they follow
            // without a gap.
            var tone = last
                ? Oscillator.Tone(R, length, Waveform.Saw, f => pitch * (1f + 0.03f * MathF.Sin(2f * MathF.PI * 6f * f) * MathF.Min(1f, f * 4f)) * (1f - 0.03f * f))
                : Oscillator.Tone(R, length, Waveform.Saw, new Sweep(pitch * 1.02f, pitch * 0.99f));
            // The closing and opening "wah" of a mute.
            var wah = new Curve((0f, 350f), (length * 0.3f, 1500f), (length, 500f));
            Filter.ResonantLowPass(tone, R, wah.AsFunction(), 3f);
            new Envelope(0.03f, 0.1f, 0.8f, last ? 0.35f : 0.08f).Apply(tone, R);
            b.Add(i * 0.34f, tone, 0.8f);
        }
        return Finish(name, b, 0.85f, 0.05f);
    }
}
