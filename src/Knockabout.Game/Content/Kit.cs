using System.Collections.Immutable;
using System.Text.Json;

namespace Knockabout.Game.Content;

#pragma warning disable RS0030 // The content reader: it lists the kit's folder.

/// <summary>
/// The set pieces that level files place by name (<c>"piece": "Bench"</c>), read from the
/// <c>kit/*.json</c> files of a content folder: <c>{ "pieces": [ { "name", "tint", "objects" } ] }</c>,
/// each object in the level files' own object format. A piece with a fault is kept as broken, so a
/// level that places it is refused with a clear reason rather than built without it.
/// </summary>
public sealed class Kit
{
    public const string FolderName = "kit";

    private static readonly string[] s_fileKeys = ["pieces"];
    private static readonly string[] s_pieceKeys = ["name", "tint", "objects"];

    private Kit(IReadOnlyDictionary<string, KitPiece> pieces, IReadOnlyList<DataError> errors)
    {
        Pieces = pieces;
        Errors = errors;
    }

    /// <summary>A kit without pieces: every placement names an unknown piece.</summary>
    public static Kit Empty { get; } = new(new Dictionary<string, KitPiece>(), []);

    /// <summary>The pieces by name, broken ones included.</summary>
    public IReadOnlyDictionary<string, KitPiece> Pieces { get; }

    /// <summary>Every fault of the kit's files.</summary>
    public IReadOnlyList<DataError> Errors { get; }

    /// <summary>Reads every <c>kit/*.json</c> of <paramref name="contentFolder"/> in name order; no folder is an empty kit.</summary>
    /// <param name="names">What the pieces may name outside the kit (meshes); none: taken on trust.</param>
    public static Kit Load(string contentFolder, ContentNames? names = null)
    {
        var folder = Path.Combine(contentFolder, FolderName);
        var files = new List<(string File, byte[]? Bytes, string? Failure)>();
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                var file = $"{FolderName}/{Path.GetFileName(path)}";
                try
                {
                    files.Add((file, JsonFields.ReadAllBytes(path), null));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    files.Add((file, null, e.Message));
                }
            }
        }
        return Read(files, names);
    }

    /// <summary>A kit from the texts of its files, <c>(file name, JSON)</c>, as <see cref="Load"/> reads them.</summary>
    public static Kit FromTexts(params (string File, string Json)[] files)
        => Read(files.Select(f => (f.File, (byte[]?)System.Text.Encoding.UTF8.GetBytes(f.Json), (string?)null)), null);

    private static Kit Read(IEnumerable<(string File, byte[]? Bytes, string? Failure)> files, ContentNames? names)
    {
        var errors = new List<DataError>();
        var pieces = new Dictionary<string, KitPiece>(StringComparer.Ordinal);
        foreach (var (file, bytes, failure) in files)
        {
            if (bytes is null)
            {
                errors.Add(new DataError(file, "file", $"cannot be read: {failure}"));
                continue;
            }
            var f = new JsonFields(file, errors) { Names = names, InKit = true };
            using var doc = f.Parse(bytes);
            if (doc is null || !f.Object(doc.RootElement, "$", s_fileKeys))
                continue;
            foreach (var (item, path) in f.Array(doc.RootElement, "$", "pieces", required: true))
            {
                if (ReadPiece(f, item, path) is not { } piece)
                    continue;
                if (pieces.TryGetValue(piece.Name, out var other))
                    f.Error(JsonFields.Child(path, "name"), $"the kit already has a piece named '{piece.Name}' (in {other.File})");
                else
                    pieces[piece.Name] = piece;
            }
        }
        return new Kit(pieces, errors);
    }

    private static KitPiece? ReadPiece(JsonFields f, JsonElement item, string path)
    {
        if (!f.Object(item, path, s_pieceKeys))
            return null;
        var before = f.Errors.Count;
        var name = f.String(item, path, "name", required: true);
        var items = f.Array(item, path, "objects", required: true);
        if (items.Length == 0 && JsonFields.TryGet(item, "objects", out _))
            f.Error(JsonFields.Child(path, "objects"), "a piece has at least one object");
        var objects = items.Select(o => LevelFileReader.ReadObject(f, o.Item, o.Path)).OfType<ObjectRecord>().ToImmutableArray();
        var tint = ImmutableArray.CreateBuilder<string>();
        foreach (var (t, tp) in f.Array(item, path, "tint"))
        {
            if (t.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(t.GetString()))
                f.Error(tp, $"expected the name of a part of the piece, found {JsonFields.Describe(t)}");
            else if (!objects.Any(o => Find(o, t.GetString()!)))
                f.Error(tp, $"the piece has no part named '{t.GetString()}' to tint");
            else
                tint.Add(t.GetString()!);
        }
        if (name is null)
            return null;
        return new KitPiece(name, f.File, objects, tint.ToImmutable(), IsSound: f.Errors.Count == before);
    }

    private static bool Find(ObjectRecord o, string name) => o.Name == name || o.Children.Any(c => Find(c, name));
}
