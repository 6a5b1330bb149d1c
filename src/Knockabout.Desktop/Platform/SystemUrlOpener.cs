using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop.Platform;

/// <summary>
/// Opens web pages with the system's opener. Only absolute http and https addresses go out, and
/// they go as a single argument, never through a shell, so an address cannot turn into a command,
/// an option or a local file.
/// </summary>
public static class SystemUrlOpener
{
    public const int MaxLength = 2048;

    /// <summary>Whether <paramref name="url"/> may be opened; the normalised address, or why not.</summary>
    public static bool TryValidate(string? url, [NotNullWhen(true)] out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }
        if (url.Length > MaxLength)
        {
            reason = $"the address is longer than {MaxLength} characters";
            return false;
        }
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "the address contains spaces or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            reason = "it is not an absolute web address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not '{parsed.Scheme}'";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address has no host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>Opens the page in the user's browser; false (with a log line) when refused or when no opener could start.</summary>
    public static bool Open(string url)
    {
        if (!TryValidate(url, out var uri, out var reason))
        {
            Log.Warning($"Not opening '{Printable(url)}': {reason}.");
            return false;
        }
        var start = StartInfo(uri);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                Log.Warning($"Could not open {uri.AbsoluteUri}: {start.FileName} did not start.");
                return false;
            }
            Log.Info($"Opened {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>The opener's command for a validated address: one argument, no shell.</summary>
    internal static ProcessStartInfo StartInfo(Uri uri)
    {
        // The browser may outlive the opener and inherit its output: a pipe we stop reading would break it.
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
            start.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS())
            start.FileName = "open";
        else
            start.FileName = "xdg-open";
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    private static string Printable(string? url)
    {
        if (url is null)
            return "";
        var shown = url.Length > 200 ? url[..200] + "…" : url;
        return new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
