namespace Knockabout.Desktop.Tests.Hosting;

/// <summary>Copies of content folders for the tests that change or layer them.</summary>
internal static class FolderCopy
{
    /// <summary>
    /// Copies every file under <paramref name="from"/> matching <paramref name="pattern"/> to the
    /// same place under <paramref name="to"/>, making the folders on the way; a file already there
    /// is replaced, so a second folder can be laid over a first.
    /// </summary>
    public static void Tree(string from, string to, string pattern = "*")
    {
        foreach (var file in Directory.EnumerateFiles(from, pattern, SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
