using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;

namespace Knockabout.Reliability;

/// <summary>
/// The child of the kill run: opens the game's store in a folder and sets two keys in turn for
/// ever ("n" a counter, "s" a text whose length changes with it), printing "n I" or "s I" after
/// each set has been flushed, so the parent knows the last state that reached the disk. With
/// <c>--torn 1</c> it copies each save over the file in place instead, to show that the kill run
/// catches a store that is not atomic.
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
        // --torn 1 writes each save in place, as a careless store would: the kill run must then fail.
        var torn = options.Int("torn", 0) == 1;
        var scratch = torn ? Path.Combine(dir, "scratch") : dir;
        var store = new FileKeyValueStore(scratch);
        var stdout = Console.Out;
        for (var i = start; ; i++)
        {
            store.SetInt("n", i);
            store.Flush();
            if (torn)
                WriteInPlace(scratch, dir);
            stdout.WriteLine($"n {i}");
            stdout.Flush();
            store.SetString("s", Payload(i));
            store.Flush();
            if (torn)
                WriteInPlace(scratch, dir);
            stdout.WriteLine($"s {i}");
            stdout.Flush();
        }
    }

    private static void WriteInPlace(string from, string to)
    {
        var bytes = File.ReadAllBytes(Path.Combine(from, FileKeyValueStore.FileName));
        using var f = new FileStream(Path.Combine(to, FileKeyValueStore.FileName), FileMode.Create, FileAccess.Write);
        for (var at = 0; at < bytes.Length; at += 256)
        {
            f.Write(bytes, at, Math.Min(256, bytes.Length - at));
            f.Flush(flushToDisk: true);
        }
    }

    private sealed class StderrSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine($"{level}: {message}");
    }
}
