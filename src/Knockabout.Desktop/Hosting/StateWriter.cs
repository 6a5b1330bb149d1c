using System.Text.Json;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// Writes the state report at the end of a run: one JSON object with the run's clocks and scene,
/// then the game's keys. Every key is always present — with null or an empty list when the game
/// has not filled it — so outside tools can rely on the shape.
/// </summary>
public static class StateWriter
{
    /// <summary>The keys the game fills, with the values they have until it does.</summary>
    public static IReadOnlyList<(string Key, Func<object?> Empty)> GameKeys { get; } =
    [
        ("level", () => null),
        ("cash", () => null),
        ("weapon", () => null),
        ("openPanels", () => null),
        ("characters", () => new List<object?>()),
    ];

    /// <summary>Collects the state of <paramref name="runtime"/>; a provider that throws is logged and its keys stay empty.</summary>
    public static Dictionary<string, object?> Collect(Runtime runtime)
    {
        var game = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, empty) in GameKeys)
            game[key] = empty();
        if (runtime.StateProvider is { } provider)
        {
            try
            {
                provider.FillState(game);
            }
            catch (Exception e)
            {
                Log.Exception(e, "The state provider failed; the state file keeps empty values");
                foreach (var (key, empty) in GameKeys)
                    game[key] = empty();
            }
        }
        var state = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["frame"] = runtime.Clock.FrameCount,
            ["t"] = runtime.Clock.TimeAsDouble,
            ["realTime"] = runtime.Clock.UnscaledTimeAsDouble,
            ["scene"] = runtime.Scenes.ActiveScene.Name,
        };
        foreach (var (key, value) in game)
            state.TryAdd(key, value);
        return state;
    }

    /// <summary>Serialises a state as one indented JSON object.</summary>
    public static byte[] Serialise(IReadOnlyDictionary<string, object?> state)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, JsonValues.CompactOptions with { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in state)
            {
                w.WritePropertyName(key);
                JsonValues.Write(w, value);
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>
    /// Writes the state of <paramref name="runtime"/> to <paramref name="path"/>, replacing the file
    /// whole. A symbolic link is written through (its target is replaced, the link stays).
    /// </summary>
    /// <exception cref="IOException">The file cannot be written, or the path holds something other than a regular file (a pipe, a device, a folder).</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public static void Write(string path, Runtime runtime)
    {
        var bytes = Serialise(Collect(runtime));
        var full = Path.GetFullPath(FileProbe.WriteTarget(Path.GetFullPath(path)));
        // The rename below would put a plain file where a device or a pipe was.
        if (FileProbe.KindOf(full) is FileKind.Directory or FileKind.Special)
            throw new IOException("it is not a regular file");
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // A reader polling for the file never sees half of it.
        var temp = full + ".tmp";
        // A pipe left there would block the write: take the name first.
        File.Delete(temp);
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, full, overwrite: true);
    }
}
