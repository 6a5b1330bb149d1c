using System.Security.Cryptography;
using System.Text;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// The version of the authored content a run reads: a SHA-256 over the level files, the level
/// sequence, the kit's set pieces, the chapter list and the poses of a content folder (names and bytes, in name order), written
/// <c>sha256:HEX</c>. Two folders with the same files give the same version wherever they are.
/// </summary>
public static class ContentVersion
{
    public static string Of(string contentFolder)
    {
        var files = new List<(string Name, string Path)>();
        // The kit's set pieces are part of the levels that place them.
        foreach (var folder in new[] { "levels", "kit" })
        {
            var dir = Path.Combine(contentFolder, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (var path in Directory.EnumerateFiles(dir, "*.json"))
                files.Add((folder + "/" + Path.GetFileName(path), path));
        }
        foreach (var name in new[] { "levels.json", "chapters.json", "poses.json" })
        {
            var path = Path.Combine(contentFolder, name);
            if (File.Exists(path))
                files.Add((name, path));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (name, path) in files)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game reports an unreadable file itself; here it counts as a file without bytes.
                bytes = [];
            }
            sha.AppendData(Encoding.UTF8.GetBytes(name));
            sha.AppendData(BitConverter.GetBytes((long)bytes.Length));
            sha.AppendData(bytes);
        }
        return "sha256:" + Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
