using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Knockabout.Reliability;

/// <summary>What one child process did: how it ended, what it printed, how long and how large it was.</summary>
public sealed record ChildResult(string Command, int ExitCode, bool TimedOut, TimeSpan Duration, string Stdout, string Stderr, long PeakWorkingSet)
{
    /// <summary>A signal ended it (the runtime reports those as 128 + signal: 134 abort, 139 segfault).</summary>
    public bool Signalled => !TimedOut && ExitCode > 128;

    /// <summary>A .NET stack trace ("   at Type.Method(…)") in what it printed.</summary>
    public bool HasStackTrace => s_stackLine.IsMatch(Stdout) || s_stackLine.IsMatch(Stderr);

    /// <summary>Exit codes the game documents: 0, 1 and 2, and neither a hang nor a signal.</summary>
    public bool DocumentedExit => !TimedOut && ExitCode is 0 or 1 or 2;

    private static readonly Regex s_stackLine = new(@"(?m)^\s+at [\w.`<>\[\]|]+[.(]", RegexOptions.Compiled);

    /// <summary>"exit 1", "signal 6 (exit 134)", "hung (killed after 30 s)".</summary>
    public string Outcome => TimedOut
        ? $"hung (killed after {Duration.TotalSeconds:0} s)"
        : Signalled ? $"signal {ExitCode - 128} (exit {ExitCode})" : $"exit {ExitCode}";

    /// <summary>The first line of standard error, or "" (the one-line reason a failing run gives).</summary>
    public string FirstError => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
}

/// <summary>Runs child processes with a time limit and kills the ones that do not end.</summary>
public static class ChildRun
{
    public static ChildResult Run(string program, IReadOnlyList<string> args, TimeSpan timeout, string? workingDir = null, string? stdin = null, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDir ?? Directory.GetCurrentDirectory(),
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // No telemetry or first-run text in what the child prints.
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        if (env is not null)
        {
            foreach (var (k, v) in env)
                psi.Environment[k] = v;
        }
        var command = Quote(program, args);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {program}");
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (stdin is not null)
            p.StandardInput.Write(stdin);
        p.StandardInput.Close();
        long peak = 0;
        var timedOut = false;
        while (!p.WaitForExit(50))
        {
            peak = Math.Max(peak, PeakOf(p));
            if (sw.Elapsed > timeout)
            {
                timedOut = true;
                try
                {
                    p.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended between the check and the kill.
                }
                p.WaitForExit();
                break;
            }
        }
        p.WaitForExit();
        sw.Stop();
        string o, e2;
        lock (stdout)
            o = stdout.ToString();
        lock (stderr)
            e2 = stderr.ToString();
        return new ChildResult(command, timedOut ? -1 : p.ExitCode, timedOut, sw.Elapsed, o, e2, peak);
    }

    /// <summary>The largest resident size the process has had (VmHWM), 0 once it is gone.</summary>
    private static long PeakOf(Process p)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // Gone already, or not Linux.
        }
        return 0;
    }

    /// <summary>A shell command line that runs the same thing.</summary>
    public static string Quote(string program, IEnumerable<string> args)
        => string.Join(' ', new[] { program }.Concat(args).Select(QuoteOne));

    private static string QuoteOne(string s)
        => s.Length > 0 && s.All(c => char.IsAsciiLetterOrDigit(c) || "-_./=:,+@%".Contains(c)) ? s : "'" + s.Replace("'", "'\\''") + "'";
}
