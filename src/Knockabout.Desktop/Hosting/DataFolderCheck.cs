using Knockabout.Engine.Storage;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// Whether a folder can hold the saves and the log: it is a folder (made when missing) and a file can
/// be written in it. Asked at start for <c>--data-dir</c>, so that a run whose progress would live in
/// memory only is refused instead of ending as if all went well.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>Why <paramref name="folder"/> cannot be used (a sentence without the folder's name), or null when it can.</summary>
    public static string? Problem(string folder)
    {
        switch (FileProbe.KindOf(folder))
        {
            case FileKind.Regular or FileKind.Special:
                return "is not a folder.";
            case FileKind.Missing:
                try
                {
                    Directory.CreateDirectory(folder);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return $"cannot be made ({e.Message}).";
                }
                break;
        }
        // Permission bits do not tell (root ignores them, a read-only mount does not show in them): try.
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written to ({e.Message}).";
        }
    }
}
