/*
 * Starts the built program as a child process to see how it ends when its standard output cannot
 * be written.
 */
using System.Diagnostics;

namespace Knockabout.Desktop.Tests;

public sealed class ProgramTests
{
    /// <summary>Runs the built program in its own process, standard output sent to the device that is always full.</summary>
    private static async Task<(int Exit, string Err)> RunToFullDevice(string args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Knockabout.dll");
        // The shell is needed for the redirection, and exec replaces it with dotnet, so the exit
        // code read below is the program's own.
        var start = new ProcessStartInfo("sh", ["-c", $"exec dotnet \"{program}\" {args} > /dev/full"])
        {
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Standard error is drained before waiting for the exit, so a full pipe cannot block the
        // child.
        var err = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return (process.ExitCode, err);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    public async Task Main_StandardOutputFull_ExitsOneWithOneLineInsteadOfAborting(string args)
    {
        var (exit, err) = await RunToFullDevice(args);

        Assert.Equal(1, exit);
        Assert.Equal("knockabout: stopped: No space left on device", err.Trim());
    }
}
