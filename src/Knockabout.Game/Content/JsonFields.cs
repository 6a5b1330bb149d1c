using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;

namespace Knockabout.Game.Content;

#pragma warning disable RS0030 // The content reader: the bytes of a content file are read here.

/// <summary>
/// Reads values out of a parsed JSON document while keeping the path to each one, so a bad value
/// is reported as "file: $.stages[1].characters[0].anim: reason". Reading goes on after an error,
/// so one pass reports every fault of a file; a bad value reads as its default.
/// </summary>
internal sealed class JsonFields
{
    private readonly List<DataError> _errors;

    public JsonFields(string file, List<DataError> errors)
    {
        File = file;
        _errors = errors;
    }

    public string File { get; }

    /// <summary>What the file may name outside itself, when the reader checks that.</summary>
    public ContentNames? Names { get; init; }

    /// <summary>The set pieces a level's objects may place by name; none: the kit is empty.</summary>
    public Kit? Kit { get; init; }

    /// <summary>True while the kit's own files are read: a piece places no other piece.</summary>
    public bool InKit { get; init; }

    public IReadOnlyList<DataError> Errors => _errors;

    /// <summary>Whether a content file is there.</summary>
    public static bool Exists(string path) => System.IO.File.Exists(path);

    /// <summary>
    /// The bytes of a content file. A file over <see cref="ContentLimits.MaxFileBytes"/> is refused
    /// unread, with an <see cref="IOException"/> that says so, as a file that cannot be read is.
    /// </summary>
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > ContentLimits.MaxFileBytes)
            throw new IOException($"it is {stream.Length} bytes; a content file is at most {ContentLimits.MaxFileBytes} bytes");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public void Error(string path, string reason) => _errors.Add(new DataError(File, path, reason));

    /// <summary>
    /// Parses the bytes of a file: they must be UTF-8 text (a byte-order mark is allowed). Bytes that
    /// are not are reported at their line and column, and nothing is read.
    /// </summary>
    public JsonDocument? Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith(Utf8Bom))
            utf8 = utf8[Utf8Bom.Length..];
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            var (line, column, at) = FirstInvalidUtf8(utf8);
            Error($"line {line}, column {column}", $"not UTF-8 text (byte 0x{utf8[at]:X2}); save the file as UTF-8");
            return null;
        }
        return Parse(System.Text.Encoding.UTF8.GetString(utf8));
    }

    /// <summary>
    /// Parses <paramref name="json"/>; a syntax error is reported with its line and column, and a
    /// string or a property name that is not valid text (an unpaired surrogate, written as an escape
    /// such as <c>"\ud800"</c>) at its place. Either way nothing is read.
    /// </summary>
    public JsonDocument? Parse(string json)
    {
        if (FirstUnpairedSurrogate(json) is { } bad)
        {
            Error($"line {bad.Line}, column {bad.Column}", "not valid text: an unpaired surrogate");
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            var reason = e.Message;
            // The parser's message repeats the position; keep only the reason.
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
                reason = reason[..cut].TrimEnd();
            Error($"line {line}, column {column}", reason);
            return null;
        }
        var before = _errors.Count;
        CheckText(doc.RootElement, "$");
        if (_errors.Count == before)
            return doc;
        doc.Dispose();
        return null;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Every string and property name below <paramref name="e"/> can be read as text; the ones that cannot are reported.</summary>
    private void CheckText(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        Error(path, "a property name is not valid text: it holds an unpaired surrogate escape");
                        continue;
                    }
                    CheckText(p.Value, Child(path, name));
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                    CheckText(item, Index(path, i++));
                break;
            case JsonValueKind.String:
                try
                {
                    _ = e.GetString();
                }
                catch (InvalidOperationException)
                {
                    Error(path, $"the string {e.GetRawText()} is not valid text: it holds an unpaired surrogate escape");
                }
                break;
        }
    }

    private static (int Line, int Column, int At) FirstInvalidUtf8(ReadOnlySpan<byte> utf8)
    {
        int line = 1, column = 1, at = 0;
        while (at < utf8.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(utf8[at..], out var rune, out var length) != System.Buffers.OperationStatus.Done)
                break;
            if (rune.Value == '\n')
            {
                line++;
                column = 1;
            }
            else
                column++;
            at += length;
        }
        return (line, column, Math.Min(at, utf8.Length - 1));
    }

    private static (int Line, int Column)? FirstUnpairedSurrogate(string text)
    {
        int line = 1, column = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return (line, column);
            if (c == '\n')
            {
                line++;
                column = 1;
            }
            else
                column++;
        }
        return null;
    }

    /// <summary>True when <paramref name="element"/> is an object whose properties are all in <paramref name="known"/>; reports the rest.</summary>
    public bool Object(JsonElement element, string path, params string[] known)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object, found {Describe(element)}");
            return false;
        }
        foreach (var p in element.EnumerateObject())
        {
            if (System.Array.IndexOf(known, p.Name) < 0)
                Error(Child(path, p.Name), $"unknown property '{p.Name}' (known: {string.Join(", ", known)})");
        }
        return true;
    }

    /// <summary>The path of property <paramref name="name"/>: <c>$.stages</c>, or <c>$['a b']</c> for a name that is not a plain word.</summary>
    public static string Child(string path, string name)
        => name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
            ? $"{path}.{name}"
            : $"{path}['{name.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal)}']";

    public static string Index(string path, int i) => $"{path}[{i}]";

    public static bool TryGet(JsonElement obj, string name, out JsonElement value)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null)
            return true;
        value = default;
        return false;
    }

    public string? String(JsonElement obj, string path, string name, bool required)
    {
        if (!TryGet(obj, name, out var v))
        {
            if (required)
                Error(Child(path, name), "is required");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            Error(Child(path, name), $"expected a non-empty string, found {Describe(v)}");
            return null;
        }
        return v.GetString();
    }

    public bool Bool(JsonElement obj, string path, string name, bool defaultValue)
    {
        if (!TryGet(obj, name, out var v))
            return defaultValue;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return v.GetBoolean();
        Error(Child(path, name), $"expected true or false, found {Describe(v)}");
        return defaultValue;
    }

    /// <summary>A number within <paramref name="bounds"/>; a value that is missing reads as <paramref name="defaultValue"/>, a bad one is reported and reads as it too.</summary>
    public float Float(JsonElement obj, string path, string name, float defaultValue, Bounds bounds)
    {
        if (!TryGet(obj, name, out var v))
            return defaultValue;
        return Number(v, Child(path, name), bounds, out var f) ? f : defaultValue;
    }

    /// <summary>Reads <paramref name="v"/> as a number within <paramref name="bounds"/>, or reports at <paramref name="place"/> why it is not one.</summary>
    public bool Number(JsonElement v, string place, Bounds bounds, out float value)
    {
        value = 0f;
        if (v.ValueKind != JsonValueKind.Number)
        {
            Error(place, $"expected a number, found {Describe(v)}");
            return false;
        }
        if (!v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            Error(place, $"the number {v.GetRawText()} is too large");
            return false;
        }
        if (!bounds.Contains(d))
        {
            Error(place, bounds.Explain(d));
            return false;
        }
        value = (float)d;
        return true;
    }

    public int? Int(JsonElement obj, string path, string name, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(obj, name, out var v))
            return null;
        var place = Child(path, name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || d != Math.Floor(d))
        {
            Error(place, $"expected a whole number, found {Describe(v)}");
            return null;
        }
        if (d < min || d > max)
        {
            Error(place, d < min ? $"must be at least {min}, found {v.GetRawText()}" : $"must be at most {max}, found {v.GetRawText()}");
            return null;
        }
        return (int)d;
    }

    /// <summary>Three numbers [x, y, z], each within <paramref name="bounds"/>; each bad one is reported at its own index.</summary>
    public Vector3 Vector(JsonElement obj, string path, string name, Vector3 defaultValue, Bounds bounds, bool required = false)
    {
        if (!TryGet(obj, name, out var v))
        {
            if (required)
                Error(Child(path, name), "is required");
            return defaultValue;
        }
        return Vector(v, Child(path, name), bounds, out var value) ? value : defaultValue;
    }

    /// <summary>Reads <paramref name="v"/> as three numbers [x, y, z] within <paramref name="bounds"/>, or reports at <paramref name="place"/> why it is not.</summary>
    public bool Vector(JsonElement v, string place, Bounds bounds, out Vector3 value)
    {
        value = default;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
        {
            Error(place, $"expected three numbers [x, y, z], found {Describe(v)}");
            return false;
        }
        var c = new float[3];
        var ok = true;
        for (var i = 0; i < 3; i++)
            ok &= Number(v[i], Index(place, i), bounds, out c[i]);
        value = new Vector3(c[0], c[1], c[2]);
        return ok;
    }

    /// <summary>An enumeration value by member name (or, where <paramref name="allowNumber"/>, by its number).</summary>
    public TEnum? Enum<TEnum>(JsonElement obj, string path, string name, bool required, bool allowNumber = false) where TEnum : struct, Enum
    {
        if (!TryGet(obj, name, out var v))
        {
            if (required)
                Error(Child(path, name), "is required");
            return null;
        }
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<TEnum>(v.GetString(), ignoreCase: false, out var byName)
            && System.Enum.IsDefined(byName) && !int.TryParse(v.GetString(), out _))
            return byName;
        if (allowNumber && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
        {
            var value = (TEnum)(object)n;
            if (System.Enum.IsDefined(value))
                return value;
        }
        Error(Child(path, name), $"'{Raw(v)}' is not a {typeof(TEnum).Name}{(allowNumber ? " name or number" : "")}");
        return null;
    }

    /// <summary>The items of an array property (empty when it is missing), each with its path.</summary>
    public ImmutableArray<(JsonElement Item, string Path)> Array(JsonElement obj, string path, string name, bool required = false)
    {
        if (!TryGet(obj, name, out var v))
        {
            if (required)
                Error(Child(path, name), "is required");
            return [];
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            Error(Child(path, name), $"expected a list, found {Describe(v)}");
            return [];
        }
        var items = ImmutableArray.CreateBuilder<(JsonElement, string)>();
        var i = 0;
        foreach (var e in v.EnumerateArray())
            items.Add((e, Index(Child(path, name), i++)));
        return items.ToImmutable();
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => "null",
    };

    private static string Raw(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
}
