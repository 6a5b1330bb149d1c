/*
 * Checks that DisplayCheck.Problem explains in a sentence why no window can be opened, and returns
 * null when an X server is listening. Env replaces the real environment with a lookup function, so
 * the tests do not touch the process's variables.
 */
using System.Net.Sockets;
using Knockabout.Desktop.Window;

namespace Knockabout.Desktop.Tests.Window;

public sealed class DisplayCheckTests
{
    /// <summary>
    /// A name that is not listed yields the default tuple, whose Value is null, just like an unset
    /// variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars)
        => name => vars.FirstOrDefault(v => v.Name == name).Value;

    public static TheoryData<string?, string?, string> NoDisplay => new()
    {
        { null, null, "There is no display to open the window on (DISPLAY is not set)." },
        { "", "wayland-0", "The window needs an X display and DISPLAY is not set" },
        // No X server answers on a display number this high.
        { ":48611", null, "Cannot connect to the display ':48611' (is its X server running?)." },
        { "unix:48611.0", null, "Cannot connect to the display 'unix:48611.0'" },
        { "127.0.0.1:48611", null, "Cannot connect to the display '127.0.0.1:48611'" },
    };

    [Theory]
    [MemberData(nameof(NoDisplay))]
    public void Problem_NoServerToOpenTheWindowOn_OneSentenceSaysWhy(string? display, string? wayland, string expected)
    {
        var env = Env(("DISPLAY", display!), ("WAYLAND_DISPLAY", wayland!));

        // Only the start is compared, so a case may give just the opening of its sentence.
        Assert.StartsWith(expected, DisplayCheck.Problem(env));
    }

    [Fact]
    public void Problem_ServerListening_None()
    {
        // An X server's abstract socket, as Xvfb opens one; the abstract namespace leaves no file behind.
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // The leading \0 selects Linux's abstract namespace, and X48612 matches the display number
        // in ":48612.0".
        server.Bind(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X48612"));
        // Once the socket listens, the system completes a connection by itself, so no Accept is
        // needed.
        server.Listen(1);

        Assert.Null(DisplayCheck.Problem(Env(("DISPLAY", ":48612.0"))));
    }
}
