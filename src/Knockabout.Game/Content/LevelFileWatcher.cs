using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Content;

#pragma warning disable RS0030 // The content reader: it looks at the content files' write times.

/// <summary>
/// A tuner's tool in the window: looks once a second of real time at the file of the level on
/// screen and at the kit's files; when one has been saved since, the level file is read again (with
/// the kit as it now is) and, when it is sound, the level's template is replaced and the level
/// rebuilt at the stage being played. A file with a fault is reported and the level on screen
/// stays. A system of the runtime, so watching adds nothing to the scene.
/// </summary>
public sealed class LevelFileWatcher : RuntimeSystem
{
    /// <summary>Real seconds between two looks at the files.</summary>
    public const float PollSeconds = 1f;

    private float _sinceLastLook;
    private SceneObject? _watched;
    private string _stamp = "";

    /// <summary>The content folder the levels were read from; none: not watching.</summary>
    public string? ContentFolder { get; private set; }

    /// <summary>Starts watching the levels of <paramref name="contentFolder"/> in the current runtime.</summary>
    public static LevelFileWatcher Watch(string contentFolder)
    {
        var watcher = Runtime.Current.GetSystem<LevelFileWatcher>();
        watcher.ContentFolder = contentFolder;
        watcher._sinceLastLook = 0f;
        watcher._watched = null;
        return watcher;
    }

    protected override void PostUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (ContentFolder is null)
            return;
        // A level that comes on screen is the baseline at once; only a later save rebuilds it.
        if (GameManager.Instance?.loadedLevel is { IsDestroyed: false } loaded && loaded != _watched)
        {
            _watched = loaded;
            _stamp = Stamp(PathOf(loaded.Name));
        }
        _sinceLastLook += unscaledDeltaTime;
        if (_sinceLastLook < PollSeconds)
            return;
        _sinceLastLook -= PollSeconds;
        Look();
    }

    /// <summary>Looks at the files now: rebuilds the level on screen when its file or the kit has been saved since the last look.</summary>
    public void Look()
    {
        if (ContentFolder is null || GameManager.Instance is not { loadedLevel: { IsDestroyed: false } loaded } manager || loaded != _watched)
            return;
        var path = PathOf(loaded.Name);
        var stamp = Stamp(path);
        if (stamp == _stamp)
            return;
        _stamp = stamp;
        Rebuild(manager, path);
    }

    private string PathOf(string level) => Path.Combine(ContentFolder!, LevelCatalogue.LevelsFolderName, level + ".json");

    private void Rebuild(GameManager manager, string path)
    {
        var file = Path.GetFileName(path);
        var names = ContentNames.Of(Runtime);
        var kit = Kit.Load(ContentFolder!, names);
        var read = LevelFileReader.ReadFile(path, names, kit);
        var errors = kit.Errors.Concat(read.Errors).ToList();
        if (!read.IsValid || kit.Errors.Count > 0)
        {
            foreach (var e in errors)
                Log.Error(e.ToString());
            Log.Warning($"{file} was saved with {errors.Count} fault(s); the level on screen stays as it was.");
            return;
        }
        LevelBuilder.Register(Runtime.Templates, read.Value!);
        Log.Info($"{file} was saved; the level is read again and rebuilt.");
        manager.Revive();
        // The rebuilt level is already the baseline: the save it comes from is not seen again.
        _watched = manager.loadedLevel;
    }

    /// <summary>The write times and sizes of the level file and the kit's files: any save changes it.</summary>
    private string Stamp(string levelPath)
    {
        var parts = new List<string> { One(levelPath) };
        var kit = Path.Combine(ContentFolder!, Kit.FolderName);
        if (Directory.Exists(kit))
            parts.AddRange(Directory.EnumerateFiles(kit, "*.json").Order(StringComparer.Ordinal).Select(One));
        return string.Join("|", parts);
    }

    private static string One(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? $"{path}:{info.Length}:{info.LastWriteTimeUtc.Ticks}" : $"{path}:none";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path}:unreadable";
        }
    }
}
