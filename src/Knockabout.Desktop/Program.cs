using Knockabout.Desktop.Hosting;
using Knockabout.Engine;

namespace Knockabout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Exceptions on other threads end the process; the log gets their stack trace first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error($"Unhandled exception: {e.ExceptionObject}");
        return GameHost.Run(args);
    }
}
