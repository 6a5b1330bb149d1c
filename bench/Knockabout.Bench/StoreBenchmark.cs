using System.Diagnostics;
using System.Globalization;
using Knockabout.Engine.Storage;

namespace Knockabout.Bench;

/// <summary>
/// How long one set of the preferences file store keeps its caller waiting, with the file in a
/// real folder on this machine's disk (the system's temporary folder unless <c>dir=PATH</c>). Two
/// cases: <c>spaced</c>, each set made once the one before it is on disk (a kill now and then, as
/// in play), and <c>burst</c>, sets back to back. Arguments: <c>[sets=N] [dir=PATH]</c>.
/// </summary>
public static class StoreBenchmark
{
    public static int Run(string[] args)
    {
        var sets = 200;
        string? dir = null;
        foreach (var arg in args)
        {
            var eq = arg.IndexOf('=');
            var key = eq < 0 ? arg : arg[..eq];
            if (key == "dir" && eq > 0)
                dir = arg[(eq + 1)..];
            else if (key == "sets" && int.TryParse(arg[(eq + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                sets = n;
            else
            {
                Console.Error.WriteLine($"store: bad argument '{arg}' (sets=N dir=PATH)");
                return 2;
            }
        }
        var root = dir is null ? Directory.CreateTempSubdirectory("knockabout-store-bench-") : Directory.CreateDirectory(Path.Combine(dir, $"knockabout-store-bench-{Environment.ProcessId}"));
        try
        {
            Measure("spaced", root.FullName, sets, spaced: true);
            Measure("burst", root.FullName, sets, spaced: false);
        }
        finally
        {
            root.Delete(recursive: true);
        }
        return 0;
    }

    private static void Measure(string name, string root, int sets, bool spaced)
    {
        var folder = Path.Combine(root, name);
        using var store = new FileKeyValueStore(folder);
        // A save of the size the game writes: a few dozen keys.
        for (var k = 0; k < 40; k++)
            store.SetString($"key{k}", $"value of key {k}");
        for (var i = 0; i < 20; i++)
            store.SetInt("cash", -i);
        store.Flush();
        var times = new double[sets];
        var total = Stopwatch.StartNew();
        for (var i = 0; i < sets; i++)
        {
            var sw = Stopwatch.StartNew();
            store.SetInt("cash", i);
            times[i] = sw.Elapsed.TotalMicroseconds;
            if (spaced)
                store.Flush();
        }
        store.Flush();
        total.Stop();
        if (new FileKeyValueStore(folder).GetInt("cash", -1) != sets - 1)
            Console.Error.WriteLine($"store: the file does not hold the last set after {name}");
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench store case={name} sets={sets} bytes={new FileInfo(store.FilePath).Length} set_us={times[sets / 2]:0.0} set_p95_us={times[sets * 95 / 100]:0.0} set_max_us={times[^1]:0.0} all_ms={total.Elapsed.TotalMilliseconds:0.0}"));
    }
}
