using System.Diagnostics;

namespace Knockabout.Desktop.Tests.Hosting;

/// <summary>
/// A run is a function of its seed and its input: the built game, started twice as two processes
/// with the same command line, writes the same trace byte for byte and the same state digest every
/// frame, on one physics thread or several. Separate processes, because what differs from process
/// to process (object hash codes, the order worker threads finish in) never differs within one.
/// </summary>
[Collection(HostRunCollection.Name)]
public sealed class RepeatableRunTests : IDisposable
{
    private const string Script = """
        wait 1.3
        click _closeButton
        wait 1
        setpref probe 3
        pressbone 0 Chest
        frames 3
        move 700 500
        frames 8
        release
        wait 1.5
        pressbone 0 Head
        frames 3
        move 300 400
        frames 8
        release
        wait 1
        back
        wait 1
        """;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("knockabout-repeat-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Theory]
    [InlineData("autoplay", 1, 1)]
    [InlineData("autoplay", 1, 4)]
    [InlineData("script", 1, 3)]
    [InlineData("punch", 1, 4)]
    public async Task TwoProcesses_SameSeedAndInput_SameTraceAndDigests(string input, int threadsA, int threadsB)
    {
        var script = Path.Combine(_dir.FullName, "input.txt");
        File.WriteAllText(script, Script);
        string[] Args(string run, int threads) =>
        [
            "--headless", "--quick-start", "--seed", "5", "--threads", threads.ToString(System.Globalization.CultureInfo.InvariantCulture),
            .. input switch
            {
                "autoplay" => new[] { "--autoplay", "--seconds", "8" },
                // The punching arm adds a body of its own that chases the arm's tip every step.
                "punch" => ["--autoplay", "--weapon", "Punch", "--seconds", "8"],
                _ => ["--script", script],
            },
            "--data-dir", Path.Combine(_dir.FullName, run),
            "--trace", Path.Combine(_dir.FullName, run + ".jsonl"),
            "--record", Path.Combine(_dir.FullName, run + ".rec"),
        ];

        var runs = await Task.WhenAll(RunGameProcess(Args("a", threadsA)), RunGameProcess(Args("b", threadsB)));

        foreach (var (exit, stderr) in runs)
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
        var traceA = File.ReadAllLines(Path.Combine(_dir.FullName, "a.jsonl"));
        var traceB = File.ReadAllLines(Path.Combine(_dir.FullName, "b.jsonl"));
        Assert.Contains(traceA, l => l.Contains("\"HitEvents.CharacterDeath\"", StringComparison.Ordinal));
        Assert.Equal("", FirstDifference(traceA, traceB));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dir.FullName, "a.jsonl")), File.ReadAllBytes(Path.Combine(_dir.FullName, "b.jsonl")));
        // The frames of the two recordings (not their first line, which names the files) agree too.
        var framesA = File.ReadAllLines(Path.Combine(_dir.FullName, "a.rec")).Skip(1).ToArray();
        var framesB = File.ReadAllLines(Path.Combine(_dir.FullName, "b.rec")).Skip(1).ToArray();
        Assert.True(framesA.Length > 300, $"{framesA.Length} frames");
        Assert.Equal("", FirstDifference(framesA, framesB));
    }

    private static string FirstDifference(string[] a, string[] b)
    {
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            if (a[i] != b[i])
                return $"line {i + 1}:\n{a[i]}\n{b[i]}";
        }
        return a.Length == b.Length ? "" : $"{a.Length} lines against {b.Length}";
    }

    /// <summary>Runs the built game (the program next to the tests) and waits for it.</summary>
    private static async Task<(int Exit, string Stderr)> RunGameProcess(string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Knockabout.exe" : "Knockabout");
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} ran for more than two minutes");
        }
        await stdout;
        return (process.ExitCode, await stderr);
    }
}
