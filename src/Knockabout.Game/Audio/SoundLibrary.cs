using System.Collections.Concurrent;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Game.Audio;

/// <summary>
/// The game's sounds, made by synthesis instead of shipped as recordings: a recipe per
/// <see cref="ClipType"/> and the music loop. Every recipe is seeded, so the clips are the same on
/// every run. They are made once per process, in parallel, on first use, and shared (clips are
/// immutable).
/// </summary>
public static partial class SoundLibrary
{
    public const int SampleRate = 44100;

    private const int R = SampleRate;

    private static readonly Lazy<IReadOnlyDictionary<ClipType, AudioClip>> s_clips = new(SynthesizeAll);
    private static readonly Lazy<AudioClip> s_music = new(MusicLoop);


    /// <summary>A clip for every <see cref="ClipType"/>.</summary>
    public static IReadOnlyDictionary<ClipType, AudioClip> Clips => s_clips.Value;

    /// <summary>The gameplay music: a few cheerful bars that repeat seamlessly.</summary>
    public static AudioClip Music => s_music.Value;

    /// <summary>The sound table of the gameplay scene, one row per type.</summary>
    public static SoundsData CreateSoundsData() => new(Clips.Select(kv => new ClipData(kv.Key, kv.Value)).OrderBy(r => (int)r.clipType));

    /// <summary>Makes every clip and the music now (a host calls this at start-up so the first level does not wait).</summary>
    public static void Warm()
    {
        var music = Task.Run(() => s_music.Value);
        _ = s_clips.Value;
        music.Wait();
        Log.Info($"Sounds ready: {Clips.Count} clips and the music");
    }

    /// <summary>Starts <see cref="Warm"/> on a worker thread (the splash screen's time is enough); the first use waits for it if need be.</summary>
    public static void WarmInBackground()
    {
        if (s_clips.IsValueCreated && s_music.IsValueCreated)
            return;
        Task.Run(() =>
        {
            try
            {
                Warm();
            }
            catch (Exception e)
            {
                // The first use on the main thread makes them again and reports there.
                Log.Exception(e, "Making the sounds");
            }
        });
    }

    /// <summary>Makes one clip afresh (no cache).</summary>
    public static AudioClip Synthesize(ClipType type)
    {
        var name = type.ToString();
        return type switch
        {
            ClipType.Hit1 => Hit(name, 1, 180f, 0.10f, 1500f),
            ClipType.Hit2 => Hit(name, 2, 140f, 0.14f, 1000f),
            ClipType.Hit3 => Hit(name, 3, 220f, 0.09f, 2200f),
            ClipType.RopeStretch => RopeStretch(name),
            ClipType.PunchCharacter => PunchCharacter(name),
            ClipType.PunchGround => PunchGround(name),
            ClipType.GroundHit => GroundHit(name),
            ClipType.PunchSound => PunchSound(name),
            ClipType.UI_Click => Click(name),
            ClipType.UI_CashCollect => CashCollect(name),
            ClipType.UI_CashSpend => CashSpend(name),
            ClipType.LevelComplete => LevelComplete(name),
            ClipType.PurchaseSuccess => PurchaseSuccess(name),
            ClipType.Impact1 => ImpactKnock(name),
            ClipType.Impact2 => ImpactThud(name),
            ClipType.Impact3 => ImpactBody(name),
            ClipType.Impact4 => ImpactClang(name),
            ClipType.Impact5 => ImpactSquish(name),
            ClipType.Whoosh => Whoosh(name, 13, 0.38f, 500f, 2600f),
            ClipType.CandyRope => Boing(name),
            ClipType.Wheee => Wheee(name),
            ClipType.GlassShatter => Shatter(name, 21, 2200f, 7500f, 0.85f, 1f),
            ClipType.ObjectBreak => ObjectBreak(name),
            ClipType.Ouch => Ouch(name),
            ClipType.SlimeExplosion => SlimeSplash(name),
            ClipType.SlimeShoot => SlimeShoot(name),
            ClipType.WhipWeapon => WhipCrack(name),
            ClipType.ElectricHit => ElectricHit(name),
            ClipType.ElectricLoop => ElectricHum(name),
            ClipType.BrainRotSound => Wobble(name),
            ClipType.Ice_Loop => IceBeam(name),
            ClipType.Ice_break => Shatter(name, 62, 1200f, 5200f, 0.75f, 1.6f),
            ClipType.Ice_hit => IceHit(name),
            ClipType.LevelFail => LevelFail(name),
            ClipType.Scream => Scream(name),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No recipe for this sound."),
        };
    }

    private static IReadOnlyDictionary<ClipType, AudioClip> SynthesizeAll()
    {
        var result = new ConcurrentDictionary<ClipType, AudioClip>();
        Parallel.ForEach(Enum.GetValues<ClipType>(), type => result[type] = Synthesize(type));
        return new Dictionary<ClipType, AudioClip>(result);
    }

    private static AudioClip Finish(string name, SampleBuffer buffer, float peak = 0.9f, float fadeOut = 0.01f)
    {
        var s = buffer.Samples;
        Mix.Fade(s, R, 0.001f, fadeOut);
        Mix.Normalize(s, peak);
        return buffer.ToClip(name);
    }

    private static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A sine that drops in pitch and dies away: the body of every thump.</summary>
    private static float[] Thump(float seconds, Sweep pitch, float decay, float amplitude = 1f)
    {
        var t = Oscillator.Tone(R, seconds, Waveform.Sine, pitch, amplitude);
        Envelope.Percussive(0.002f, decay, 3f).Apply(t, R);
        return t;
    }

    /// <summary>A burst of noise through a band, dying away.</summary>
    private static float[] Burst(float seconds, NoiseColor color, int seed, Sweep centre, float q, float decay, float amplitude = 1f)
    {
        var n = Noise.Render(R, seconds, color, seed, amplitude);
        Filter.BandPass(n, R, centre, q);
        Envelope.Percussive(0.001f, decay, 3f).Apply(n, R);
        return n;
    }

    /// <summary>A struck metal or glass tone: inharmonic partials, the higher ones dying sooner.</summary>
    private static float[] Bell(float frequency, float seconds, float decay, params (float Ratio, float Gain)[] partials)
    {
        var output = new float[Oscillator.SampleCount(R, seconds)];
        foreach (var (ratio, gain) in partials)
        {
            var p = Oscillator.Tone(R, seconds, Waveform.Sine, frequency * ratio, gain);
            Envelope.Percussive(0.001f, decay / MathF.Sqrt(ratio), 2.5f).Apply(p, R);
            Mix.Add(output, p);
        }
        return output;
    }
}
