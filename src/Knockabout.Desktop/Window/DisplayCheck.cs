using System.Globalization;
using System.Net.Sockets;

namespace Knockabout.Desktop.Window;

/// <summary>
/// Whether the window has a display to open on. On Linux the graphics library speaks X11 only and
/// ends the process with a crash when it finds no server, so the host asks first: <c>DISPLAY</c>
/// must be set and its server must take a connection. Elsewhere the library reports failure itself.
/// </summary>
public static class DisplayCheck
{
    private const int X11TcpPortBase = 6000;
    private static readonly TimeSpan s_connectTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Why no window can be opened (one sentence), or null when the display answers or its name is not one this check reads.</summary>
    /// <param name="environment">Looks up an environment variable (<see cref="Environment.GetEnvironmentVariable(string)"/>).</param>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "There is no display to open the window on (DISPLAY is not set)."
                : "The window needs an X display and DISPLAY is not set (under Wayland, XWayland provides one).";
        }
        var colon = display.LastIndexOf(':');
        if (colon < 0)
            return null;
        var number = display[(colon + 1)..];
        var dot = number.IndexOf('.');
        if (dot >= 0)
            number = number[..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return null;
        var host = display[..colon];
        var reached = host is "" or "unix"
            ? CanConnect(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}")) || CanConnect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}"))
            : n <= ushort.MaxValue - X11TcpPortBase && CanConnectTcp(host, X11TcpPortBase + n);
        return reached ? null : $"Cannot connect to the display '{display}' (is its X server running?).";
    }

    private static bool CanConnect(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool CanConnectTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(s_connectTimeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }
}
