/*
 * Checks the sound library's clips for plausible length, level and clean edges, and the table
 * built from them. Clips are judged by measuring their samples, so no audio device is involved.
 * One-shots must start and end near zero, while loops and the music go through AssertSeamless,
 * which compares the jump from last sample to first with the steps inside the clip.
 */
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Tests.Audio;

public sealed class SoundLibraryTests
{
    /// <summary>
    /// Types listed here are held to a smooth seam instead of quiet ends, so a new looping type has
    /// to be added.
    /// </summary>
    private static readonly ClipType[] s_loops = [ClipType.ElectricLoop, ClipType.Ice_Loop];

    /// <summary>
    /// Built from the enum, so a new ClipType is tested without further work and fails if the
    /// library has no clip for it.
    /// </summary>
    public static TheoryData<ClipType> AllTypes => new(Enum.GetValues<ClipType>());

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Clips_EveryType_IsAudibleOfSensibleLengthAndStartsAndEndsQuietly(ClipType type)
    {
        var clip = SoundLibrary.Clips[type];
        var s = clip.Samples;

        Assert.Equal(type.ToString(), clip.Name);
        Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.04f, 2.5f);
        Assert.InRange(clip.Peak, 0.3f, 1f);
        Assert.True(Mix.Rms(s) > 0.02f, $"{type} is nearly silent");
        // Most of the sound must not be silence padding.
        var loud = 0;
        foreach (var x in s)
        {
            if (MathF.Abs(x) > 0.01f)
                loud++;
        }
        Assert.True(loud > s.Length / 4, $"{type} is mostly silence");
        if (s_loops.Contains(type))
            AssertSeamless(s);
        else
        {
            // A one-shot that starts or stops at full level clicks.
            Assert.True(MathF.Abs(s[0]) < 0.05f, $"{type} starts with a click");
            Assert.True(MathF.Abs(s[^1]) < 0.05f, $"{type} ends with a click");
        }
    }

    [Fact]
    public void Music_IsAFewBarsLongAndJoinsItsEndToItsStart()
    {
        var music = SoundLibrary.Music;

        Assert.InRange(music.Length, 6f, 30f);
        Assert.True(Mix.Rms(music.Samples) > 0.05f);
        Assert.True(music.Peak <= 1f);
        AssertSeamless(music.Samples);
    }

    /// <summary>
    /// A row count equal to the number of types, with each type finding its clip, leaves no room
    /// for duplicates or gaps.
    /// </summary>
    [Fact]
    public void CreateSoundsData_HasOneRowPerTypeWithTheLibrarysClip()
    {
        var data = SoundLibrary.CreateSoundsData();

        Assert.Equal(Enum.GetValues<ClipType>().Length, data.audioClips.Count);
        Assert.All(Enum.GetValues<ClipType>(), t => Assert.Same(SoundLibrary.Clips[t], data.GetClip(t)));
    }

    // Across the seam the signal must move no more than it usually does from one sample to the next.
    private static void AssertSeamless(ReadOnlySpan<float> s)
    {
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
            steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The 95th percentile keeps a few sharp steps inside the sound from excusing a bad seam;
        // with 1000 steps it is the sorted entry at index 950. The clip needs at least two
        // samples, or there is no step to index.
        var typical = steps[(int)(steps.Length * 0.95)];
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"the loop jumps by {seam} at its seam (95 % of steps are within {typical})");
    }
}
