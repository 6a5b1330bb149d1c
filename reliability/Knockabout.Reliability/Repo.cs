namespace Knockabout.Reliability;

/// <summary>Where the repository and the game's build are, found from this program's folder.</summary>
public static class Repo
{
    public static string Root { get; } = FindRoot();

    /// <summary>The Release build of the desktop host that <c>reliability/run.sh</c> makes.</summary>
    public static string DefaultGame => Path.Combine(Root, "src", "Knockabout.Desktop", "bin", "Release", "net10.0", "Knockabout");

    public static string DataFolder => Path.Combine(Root, "data");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Knockabout.slnx")))
                return dir.FullName;
        }
        return Directory.GetCurrentDirectory();
    }
}
