/*
 * Checks that the version of a content folder depends on its poses and not on where the folder is.
 * Folders a and b differ in one number, 0.45 against 0.40, and must get different versions, while
 * c repeats a under another name and must get the same one.
 */
using Knockabout.Desktop.Hosting;

namespace Knockabout.Desktop.Tests.Hosting;

public sealed class ContentVersionTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("content-version");

    public void Dispose() => _dir.Delete(recursive: true);

    private string Folder(string name, string poses)
    {
        var folder = Path.Combine(_dir.FullName, name);
        // Creating the nested folder creates its parent too, which the files below need.
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        File.WriteAllText(Path.Combine(folder, "levels", "BusStop.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "levels.json"), """{ "levels": ["BusStop"] }""");
        File.WriteAllText(Path.Combine(folder, "poses.json"), poses);
        return folder;
    }

    [Fact]
    public void Of_FoldersThatDifferOnlyInTheirPoses_AreOtherVersions()
    {
        var a = Folder("a", """{ "poses": { "Kneeling": { "length": 4, "keys": [ { "at": 0, "drop": 0.45 } ] } } }""");
        var b = Folder("b", """{ "poses": { "Kneeling": { "length": 4, "keys": [ { "at": 0, "drop": 0.40 } ] } } }""");
        var c = Folder("c", """{ "poses": { "Kneeling": { "length": 4, "keys": [ { "at": 0, "drop": 0.45 } ] } } }""");

        Assert.NotEqual(ContentVersion.Of(a), ContentVersion.Of(b));
        Assert.Equal(ContentVersion.Of(a), ContentVersion.Of(c));
    }
}
