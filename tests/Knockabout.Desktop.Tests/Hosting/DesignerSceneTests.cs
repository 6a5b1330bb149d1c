/*
 * Runs the designer scenes headless through GameHost, then checks one of them in detail from its
 * trace. The theory takes its names from DesignerScenes.All, so a scene added there is covered
 * without a change here. The freeze test pairs each character's freeze with its cut and checks the
 * time between them and the order of the events.
 */
using System.Text.Json;
using Knockabout.Desktop.Hosting;
using Knockabout.Desktop.Showcase;

namespace Knockabout.Desktop.Tests.Hosting;

/// <summary>The designer scenes run from the command line like any other scene.</summary>
[Collection(HostRunCollection.Name)]
public sealed class DesignerSceneTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("knockabout-scenes-");

    public void Dispose() => _dir.Delete(recursive: true);

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in DesignerScenes.All)
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Run_HeadlessScene_RunsCleanAndIsAKnownScene(string scene)
    {
        var stderr = new StringWriter();
        var exit = GameHost.Run(["--headless", "--scene", scene, "--seconds", "5", "--data-dir", Path.Combine(_dir.FullName, "data")], new StringWriter(), stderr);

        Assert.True(exit == 0, stderr.ToString());
        Assert.Equal("", stderr.ToString());
        Assert.Contains(scene, HostOptions.KnownScenes);
    }

    [Fact]
    public void Run_FreezeScene_EachStatueShattersOnceDeathBeforeCut()
    {
        var trace = Path.Combine(_dir.FullName, "t.jsonl");
        var exit = GameHost.Run(["--headless", "--scene", DesignerScenes.Freeze, "--seconds", "6", "--trace", trace, "--data-dir", Path.Combine(_dir.FullName, "data")], new StringWriter(), new StringWriter());

        Assert.Equal(0, exit);
        // Trace lines without a channel are dropped. The array keeps the order of the file, which
        // the check of neighbouring events at the end relies on.
        var events = File.ReadLines(trace)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("channel", out _))
            .Select(e => (Channel: e.GetProperty("channel").GetString()!, Who: e.GetProperty("payload")[0].GetString()!, T: e.GetProperty("t").GetDouble()))
            .ToArray();
        var people = events.Where(e => e.Channel == "HitEvents.CharacterFreeze").Select(e => e.Who).ToArray();
        Assert.Equal(3, people.Length);
        var deaths = events.Where(e => e.Channel == "HitEvents.CharacterDeath").ToArray();
        var cuts = events.Where(e => e.Channel == "HitEvents.CharacterCut").ToArray();
        Assert.Equal(3, deaths.Length);
        Assert.Equal(3, cuts.Length);
        // The second touch comes 0.7 s after the freeze; left alone, a statue goes 1.5 s after it is made (a frame after the freeze).
        string Name(string who) => who[..who.IndexOf('#')];
        // The freeze is found by its full label, the cut only by the name before '#', so the
        // instance ids may differ. Single throws on a second match, so each name may occur once in
        // the scene.
        double Lasted(string who) => cuts.Single(c => Name(c.Who) == Name(who)).T - events.Single(e => e.Channel == "HitEvents.CharacterFreeze" && e.Who == who).T;
        // Rounding to one decimal absorbs a frame: 1.5 s plus 1/60 s is 1.517 and still gives 1.5.
        // The values follow the order of the freezes.
        Assert.Equal([1.5, 0.7, 1.5], people.Select(p => Math.Round(Lasted(p), 1)));
        for (var i = 0; i < events.Length; i++)
        {
            // No other channel may be raised between a death and its cut.
            if (events[i].Channel == "HitEvents.CharacterCut")
                Assert.Equal("HitEvents.CharacterDeath", events[i - 1].Channel);
        }
    }
}
