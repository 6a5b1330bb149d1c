using Knockabout.Desktop.Hosting;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Exceptions on other threads end the process; the log gets their stack trace first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error($"Unhandled exception: {e.ExceptionObject}");
        try
        {
            return GameHost.Run(args);
        }
        catch (IOException e)
        {
            // The game's run reports its own failures; what reaches here is mostly the console
            // refusing the help, the version or a usage message (closed, or on a full disk).
            try
            {
                Console.Error.WriteLine($"knockabout: stopped: {e.Message}");
            }
            catch (IOException)
            {
                // Nowhere left to say it; the exit code still does.
            }
            return GameHost.ExitFailure;
        }
    }
}
