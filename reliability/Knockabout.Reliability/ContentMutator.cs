/*
 * Turns a seed into a damaged copy of the content. Make copies the JSON files, then for each
 * mutation draws a file and a kind, reads that file back from the copy and writes Apply's result
 * over it, so mutations of one file build on each other. Apply does the byte-level kinds itself
 * and passes the rest to ApplyToTree, which edits a parsed tree with the help of Walk and
 * Serialize. A kind that finds nothing to work on in the tree falls back to another, in the end to
 * byte flips. One Random makes all the choices, so the order of draws and of the tables decides
 * what a seed gives.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Knockabout.Reliability;

/// <summary>
/// Makes a broken copy of the content folder: the level files, the sequence and the chapters,
/// with one to three seeded mutations (a truncation, flipped bytes, invalid UTF-8, a lone
/// surrogate, a huge or negative number, NaN, a removed key, a value of the wrong type, an array
/// grown far past its size). The same seed makes the same copy.
/// </summary>
public static class ContentMutator
{
    /// <summary>
    /// Drawn by index, so adding or reordering entries changes what existing seeds produce. A kind
    /// without a case of its own in Apply or ApplyToTree ends up in the latter's default, which
    /// grows an array.
    /// </summary>
    public static readonly string[] Kinds = ["truncate", "byteflip", "badutf8", "surrogate", "hugenumber", "nan", "removekey", "wrongtype", "grow"];

    /// <summary>
    /// Kept as text because they go into the JSON as written. They include both Int32 limits, 2 to
    /// the power 32, and 1e300, which is beyond the range of a float.
    /// </summary>
    private static readonly string[] s_numbers = ["1e20", "1e30", "1e300", "-1e30", "2147483647", "-2147483648", "-1", "0", "1e-30", "4294967296"];
    /// <summary>
    /// The bare words are not valid JSON and stop a strict parser; the quoted ones parse, but as
    /// strings where a number stood.
    /// </summary>
    private static readonly string[] s_nonFinite = ["NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\""];
    private static readonly string[] s_wrongValues = ["[]", "{}", "\"x\"", "7", "null", "true", "[1, 2, 3]", "\"\""];

    /// <summary>
    /// Lets files with comments and trailing commas parse. Both are gone once the tree is written
    /// back.
    /// </summary>
    private static readonly JsonDocumentOptions s_parse = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Copies <paramref name="source"/>'s content into <paramref name="target"/> and breaks it; returns what was done, one line per mutation.</summary>
    public static List<string> Make(string source, string target, int seed)
    {
        var rng = new Random(seed);
        // Every content file comes along (the service identifiers, the reminders, the kit, the poses):
        // the breakage goes only into the files listed below (the levels, their order, the chapters).
        foreach (var f in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            // Keeps the path relative to the source, so subfolders such as levels come out the
            // same in the copy.
            var to = Path.Combine(target, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Copy without overwrite throws if the file exists, so the target has to be free of an
            // earlier copy.
            File.Copy(f, to);
        }
        var files = new List<string>();
        // The file system promises no order, and files are picked by index, so sorting is what
        // keeps a seed repeatable across machines.
        foreach (var f in Directory.GetFiles(Path.Combine(source, "levels"), "*.json").Order(StringComparer.Ordinal))
            files.Add(Path.Combine("levels", Path.GetFileName(f)));
        // These two must stay last: the level pick below leaves them out by drawing from
        // files.Count - 2.
        files.Add("levels.json");
        files.Add("chapters.json");
        var done = new List<string>();
        // Next(3) gives 0 to 2, so there are one to three mutations.
        var count = 1 + rng.Next(3);
        for (var m = 0; m < count; m++)
        {
            // Level files most of the time: they are most of the content.
            var file = rng.Next(10) switch
            {
                0 => "levels.json",
                1 => "chapters.json",
                _ => files[rng.Next(files.Count - 2)],
            };
            var path = Path.Combine(target, file);
            var kind = Kinds[rng.Next(Kinds.Length)];
            // Read again each time round, so a second mutation of the same file starts from the
            // first one's output.
            var bytes = File.ReadAllBytes(path);
            var (result, what) = Apply(kind, bytes, rng);
            File.WriteAllBytes(path, result);
            done.Add($"{file}: {what}");
        }
        return done;
    }

    private static (byte[], string) Apply(string kind, byte[] bytes, Random rng)
    {
        switch (kind)
        {
            case "truncate":
                {
                    // The cut is at 0 to Length - 1, so a file that is not empty loses at least
                    // one byte and may lose them all.
                    var at = rng.Next(bytes.Length);
                    return (bytes[..at], $"truncated to {at} of {bytes.Length} bytes");
                }
            case "byteflip":
                {
                    var copy = (byte[])bytes.Clone();
                    // One to eight changes. The length test in the loop lets an empty file through
                    // unchanged.
                    var n = 1 + rng.Next(8);
                    var where = new List<string>();
                    for (var i = 0; i < n && copy.Length > 0; i++)
                    {
                        var at = rng.Next(copy.Length);
                        var b = (byte)rng.Next(256);
                        where.Add($"{at}:{copy[at]:X2}->{b:X2}");
                        copy[at] = b;
                    }
                    return (copy, $"bytes changed at {string.Join(", ", where)}");
                }
            case "badutf8":
                {
                    // Works on raw bytes, so it also serves files that no longer parse. Opening
                    // and closing quotes both count.
                    var quotes = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] == (byte)'"').ToList();
                    if (quotes.Count == 0)
                        return (bytes, "no string to break");
                    var at = quotes[rng.Next(quotes.Count)] + 1;
                    // 0xFF occurs nowhere in UTF-8, 0xEB opens a sequence that needs two more
                    // bytes, and C0 AF is an overlong form that decoders must reject.
                    byte[] bad = rng.Next(3) switch { 0 => [0xFF], 1 => [0xEB], _ => [0xC0, 0xAF] };
                    return ([.. bytes[..at], .. bad, .. bytes[at..]], $"invalid UTF-8 {Convert.ToHexString(bad)} at byte {at}");
                }
        }
        try
        {
            // The fallback below cannot loop, because byteflip returns from the switch above
            // without parsing.
            return ApplyToTree(kind, bytes, rng);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A file an earlier mutation left unreadable as JSON (a bad token, a lone surrogate) gets byte-level changes.
            return Apply("byteflip", bytes, rng);
        }
    }

    private static (byte[], string) ApplyToTree(string kind, byte[] bytes, Random rng)
    {
        // GetString turns invalid UTF-8 into replacement characters, so a file broken that way may
        // still parse here. A file holding just null parses to a null root.
        var root = JsonNode.Parse(Encoding.UTF8.GetString(bytes), documentOptions: s_parse);
        if (root is null)
            return Apply("byteflip", bytes, rng);
        // Reading every string now finds what the parser left for later (escapes of lone surrogates).
        _ = root.ToJsonString();
        // Lists the values below the root, not the root itself, so no mutation replaces the whole
        // document.
        var nodes = new List<(string Path, JsonNode? Node, JsonNode Parent, object Key)>();
        Walk(root, "$", nodes);
        string raw;
        string what;
        switch (kind)
        {
            case "surrogate":
                {
                    var strings = nodes.Where(n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
                    if (strings.Count == 0)
                        return Apply("byteflip", bytes, rng);
                    var pick = strings[rng.Next(strings.Count)];
                    raw = JsonSerializer.Serialize(pick.Node!.GetValue<string>()).Insert(1, rng.Next(2) == 0 ? "\\ud800" : "\\udfff");
                    what = $"lone surrogate in the string at {pick.Path}";
                    return (Replace(root, pick, raw), what);
                }
            case "hugenumber":
            case "nan":
                {
                    var numbers = nodes.Where(n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                    // Without numbers the kind becomes wrongtype, which can itself fall back to
                    // byteflip.
                    if (numbers.Count == 0)
                        return Apply("wrongtype", bytes, rng);
                    var pick = numbers[rng.Next(numbers.Count)];
                    var table = kind == "nan" ? s_nonFinite : s_numbers;
                    raw = table[rng.Next(table.Length)];
                    return (Replace(root, pick, raw), $"number at {pick.Path} -> {raw}");
                }
            case "removekey":
                {
                    // Only object properties qualify, those with a null value included; array
                    // items are left alone.
                    var props = nodes.Where(n => n.Parent is JsonObject).ToList();
                    if (props.Count == 0)
                        return Apply("byteflip", bytes, rng);
                    var pick = props[rng.Next(props.Count)];
                    ((JsonObject)pick.Parent).Remove((string)pick.Key);
                    // The tree itself was changed and holds no placeholder, so there is no raw
                    // text to put in.
                    return (Serialize(root, []), $"removed {pick.Path}");
                }
            case "wrongtype":
                {
                    // Null values are left out, so the pick always replaces something that was
                    // there.
                    var values = nodes.Where(n => n.Node is not null).ToList();
                    if (values.Count == 0)
                        return Apply("byteflip", bytes, rng);
                    var pick = values[rng.Next(values.Count)];
                    raw = s_wrongValues[rng.Next(s_wrongValues.Length)];
                    return (Replace(root, pick, raw), $"value at {pick.Path} -> {raw}");
                }
            default:
                {
                    // Empty arrays are skipped because the first item is the pattern for the
                    // copies.
                    var arrays = nodes.Where(n => n.Node is JsonArray { Count: > 0 }).ToList();
                    if (arrays.Count == 0)
                        return Apply("wrongtype", bytes, rng);
                    var pick = arrays[rng.Next(arrays.Count)];
                    var array = (JsonArray)pick.Node!;
                    // A length from 300 to 999.
                    var target = 300 + rng.Next(700);
                    var first = array[0]?.ToJsonString() ?? "null";
                    // Parsed anew for each copy because a JsonNode can have only one parent. A
                    // null first item goes through the text "null" and comes back as null.
                    while (array.Count < target)
                        array.Add(JsonNode.Parse(first));
                    return (Serialize(root, []), $"array at {pick.Path} grown to {target} copies of its first item");
                }
        }
    }

    /// <summary>
    /// Goes depth first and lists a parent before its children, in document order, with paths such
    /// as $.a[2].b. The parent and key are kept because a null value has no node that could lead
    /// back to its place.
    /// </summary>
    private static void Walk(JsonNode node, string path, List<(string, JsonNode?, JsonNode, object)> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    var p = $"{path}.{k}";
                    into.Add((p, v, o, k));
                    if (v is not null)
                        Walk(v, p, into);
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    var p = $"{path}[{i}]";
                    // The index is boxed as an int and property names are strings; Replace casts
                    // the key back according to the parent's type.
                    into.Add((p, a[i], a, i));
                    if (a[i] is { } v)
                        Walk(v, p, into);
                }
                break;
        }
    }

    /// <summary>
    /// Stands in the tree for text that a JsonNode cannot hold, such as NaN or a lone surrogate. It
    /// must need no JSON escaping, or the search in Serialize would miss it, and must not occur in
    /// the content, since each match is replaced.
    /// </summary>
    private const string Placeholder = "@@raw-value@@";

    /// <summary>
    /// Changes the tree in place, then swaps the marker for raw in the written text, so the result
    /// need not be valid JSON.
    /// </summary>
    private static byte[] Replace(JsonNode root, (string Path, JsonNode? Node, JsonNode Parent, object Key) pick, string raw)
    {
        JsonNode placeholder = JsonValue.Create(Placeholder);
        if (pick.Parent is JsonObject o)
            o[(string)pick.Key] = placeholder;
        else
            ((JsonArray)pick.Parent)[(int)pick.Key] = placeholder;
        return Serialize(root, [raw]);
    }

    private static byte[] Serialize(JsonNode root, string[] raws)
    {
        // The relaxed encoder leaves non-ASCII letters mostly as they are instead of turning them
        // into escapes.
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // The quotes around the marker are replaced with it, so 1e20 lands as a bare number and a
        // string value has to bring its own quotes.
        foreach (var r in raws)
            text = text.Replace($"\"{Placeholder}\"", r, StringComparison.Ordinal);
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The seed of case <paramref name="n"/> of a run seeded <paramref name="runSeed"/>.</summary>
    public static int CaseSeed(int runSeed, int n) => unchecked(runSeed * 100_003 + n);

    /// <summary>
    /// Joins the mutations in the order they were made, on one line, for case names and notes.
    /// </summary>
    public static string Describe(IEnumerable<string> mutations) => string.Join("; ", mutations.Select(m => m.ToString(CultureInfo.InvariantCulture)));
}
