/*
 * Checks the JSON snapshot of a running game that StateWriter produces. Collect gathers the
 * runtime's own values, such as frame, times and scene, and lets the runtime's IStateProvider fill
 * in the game's keys; Serialise turns the result into JSON, and Write puts it into a file. The
 * Collect tests read the parsed JSON, so they cover the conversion of values as well as their
 * collection.
 */
using System.Text;
using System.Text.Json;
using Knockabout.Desktop.Hosting;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Tests.Hosting;

public sealed class StateWriterTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Wraps a lambda, so a test can decide what goes into the dictionary or throw halfway through.
    /// </summary>
    private sealed class Provider(Action<IDictionary<string, object?>> fill) : IStateProvider
    {
        public void FillState(IDictionary<string, object?> state) => fill(state);
    }

    private JsonElement Serialised() => JsonDocument.Parse(StateWriter.Serialise(StateWriter.Collect(_rt))).RootElement;

    [Fact]
    public void Collect_NoProvider_EveryKeyPresentAndEmpty()
    {
        _rt.Tick(0.5f);
        var json = Serialised();
        // Comparing sequences fixes the order of the keys as well as their presence.
        Assert.Equal(["frame", "t", "realTime", "scene", "level", "cash", "weapon", "openPanels", "characters"], json.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, json.GetProperty("frame").GetInt32());
        // One tick of 0.5 s moves game time by only 1/3 s, while real time takes the full 0.5. The
        // tolerance absorbs float rounding.
        Assert.Equal(1d / 3, json.GetProperty("t").GetDouble(), 1e-6);
        Assert.Equal(0.5, json.GetProperty("realTime").GetDouble());
        Assert.Equal("Untitled", json.GetProperty("scene").GetString());
        foreach (var key in new[] { "level", "cash", "weapon", "openPanels" })
            Assert.Equal(JsonValueKind.Null, json.GetProperty(key).ValueKind);
        // Characters is an empty array and not null, so a reader can loop over it without a check.
        Assert.Equal(0, json.GetProperty("characters").GetArrayLength());
    }

    [Fact]
    public void Collect_Provider_FillsTheGameKeys()
    {
        var guy = new SceneObject("Guy");
        _rt.StateProvider = new Provider(s =>
        {
            // An enum is written as its name and a scene object as name#id, even when nested in a
            // list of dictionaries. Cash is not filled in here and so stays null.
            s["level"] = 3;
            s["weapon"] = BoneId.Head;
            s["characters"] = new List<object?>
            {
                new Dictionary<string, object?> { ["name"] = guy, ["state"] = "Dead", ["health"] = 0, ["stage"] = 1 },
            };
        });
        var json = Serialised();
        Assert.Equal(3, json.GetProperty("level").GetInt32());
        Assert.Equal("Head", json.GetProperty("weapon").GetString());
        Assert.Equal(JsonValueKind.Null, json.GetProperty("cash").ValueKind);
        var c = Assert.Single(json.GetProperty("characters").EnumerateArray());
        Assert.Equal($"Guy#{guy.InstanceId}", c.GetProperty("name").GetString());
        Assert.Equal(0, c.GetProperty("health").GetInt32());
    }

    [Fact]
    public void Collect_ProviderThrows_LoggedAndKeysStayEmpty()
    {
        _rt.StateProvider = new Provider(s =>
        {
            // This is set before the throw, yet level must come out null: what a failing provider
            // has already written is dropped, and the exception goes to the log and not to the
            // caller.
            s["level"] = 9;
            throw new InvalidOperationException("boom");
        });
        using var log = Log.Capture();
        var json = Serialised();
        Assert.Equal(JsonValueKind.Null, json.GetProperty("level").ValueKind);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Write_ExistingFile_ReplacedWhole()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-state-");
        try
        {
            var path = Path.Combine(dir.FullName, "s.json");
            // The old content is far longer than the new JSON, so any remainder would make the
            // parsing below fail.
            File.WriteAllText(path, new string('x', 10_000));
            StateWriter.Write(path, _rt);
            var text = File.ReadAllText(path, Encoding.UTF8);
            Assert.Equal("Untitled", JsonDocument.Parse(text).RootElement.GetProperty("scene").GetString());
            // A single file in the folder shows that the write leaves no temporary file behind.
            Assert.Equal(["s.json"], dir.GetFiles().Select(f => f.Name));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
