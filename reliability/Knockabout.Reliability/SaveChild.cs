using Knockabout.Engine;

namespace Knockabout.Reliability;

/// <summary>
/// The child of the kill run: opens the game's store in a folder and sets two keys in turn for
/// ever ("n" a counter, "s" a text whose length changes with it), printing "n I" or "s I" after
/// each set has returned, so the parent knows the last state that reached the disk.
/// </summary>
public static class SaveChild
{
    /// <summary>The text stored under "s" at step <paramref name="i"/>: 0 to 2 400 characters, accents included.</summary>
    public static string Payload(int i) => $"{i}:" + string.Concat(Enumerable.Repeat("Zoë ✓ ", (i % 9) * 50));

    public static int Run(Options options)
    {
        var dir = options.String("dir") ?? throw new ArgumentException("save-child needs --dir");
        var start = options.Int("start", 1);
        Log.AddSink(new StderrSink());
        var store = new FileKeyValueStore(dir);
        var stdout = Console.Out;
        for (var i = start; ; i++)
        {
            store.SetInt("n", i);
            stdout.WriteLine($"n {i}");
            stdout.Flush();
            store.SetString("s", Payload(i));
            stdout.WriteLine($"s {i}");
            stdout.Flush();
        }
    }

    private sealed class StderrSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine($"{level}: {message}");
    }
}
