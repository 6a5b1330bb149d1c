/*
 * Callers parse the text with Parse, then walk the elements with the typed readers, passing the
 * element, its own path and a property name. The readers look the property up through TryGet,
 * append faults to one shared list, and return a fallback instead of throwing. A returned default,
 * null or empty list therefore does not tell a missing value from a bad one; only Errors does, so
 * check it before using the data.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Knockabout.Game;

/// <summary>
/// Reads values out of a parsed JSON document while keeping the path to each one, so a bad value
/// is reported as "file: $.stages[1].characters[0].anim: reason". Reading goes on after an error,
/// so one pass reports every fault of a file; a bad value reads as its default.
/// </summary>
internal sealed class JsonFields
{
    /// <summary>
    /// The caller's own list, not a copy: entries added to it elsewhere show up in Errors too.
    /// </summary>
    private readonly List<DataError> _errors;

    public JsonFields(string file, List<DataError> errors)
    {
        File = file;
        _errors = errors;
    }

    public string File { get; }

    public IReadOnlyList<DataError> Errors => _errors;

    public void Error(string path, string reason) => _errors.Add(new DataError(File, path, reason));

    /// <summary>Parses <paramref name="json"/>; a syntax error is reported with its line and column.</summary>
    public JsonDocument? Parse(string json)
    {
        // Comments and trailing commas are accepted because the files are written by hand. The
        // caller owns the returned document, and elements taken from it are usable only until it
        // is disposed.
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            var reason = e.Message;
            // The parser's message repeats the position; keep only the reason.
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            // When the marker is not found the index is -1 and the whole message is kept.
            if (cut > 0)
                reason = reason[..cut].TrimEnd();
            Error($"line {line}, column {column}", reason);
            return null;
        }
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
            // An unknown name is reported but does not make the result false, so the caller can go
            // on to read the known properties. Names are compared case-sensitively.
            if (System.Array.IndexOf(known, p.Name) < 0)
                Error(Child(path, p.Name), $"unknown property '{p.Name}' (known: {string.Join(", ", known)})");
        }
        return true;
    }

    /// <summary>
    /// Child("$", "stages") gives "$.stages", and Index of that with 1 gives "$.stages[1]".
    /// </summary>
    public static string Child(string path, string name) => $"{path}.{name}";

    public static string Index(string path, int i) => $"{path}[{i}]";

    public static bool TryGet(JsonElement obj, string name, out JsonElement value)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. An
        // explicit null counts as missing, so it yields the default, or "is required" where the
        // property is required.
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
        // A string of only white space is refused like an empty one; spaces around other text are
        // kept.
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

    /// <summary>
    /// The limit is inclusive unless exclusiveMin is set: with min 0, a 0 passes, but with
    /// exclusiveMin it is reported as "must be above 0". The default is returned without being
    /// checked against min.
    /// </summary>
    public float Float(JsonElement obj, string path, string name, float defaultValue, float min = float.NegativeInfinity, bool exclusiveMin = false)
    {
        if (!TryGet(obj, name, out var v))
            return defaultValue;
        // TryGetSingle throws on a non-number, hence the kind test before it. IsFinite refuses a
        // literal too large for a float, such as 1e50, which can parse as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            Error(Child(path, name), $"expected a number, found {Describe(v)}");
            return defaultValue;
        }
        if (f < min || (exclusiveMin && f <= min))
        {
            Error(Child(path, name), $"must be {(exclusiveMin ? "above" : "at least")} {min.ToString(CultureInfo.InvariantCulture)}, found {f.ToString(CultureInfo.InvariantCulture)}");
            return defaultValue;
        }
        return f;
    }

    public int? Int(JsonElement obj, string path, string name, int min = int.MinValue)
    {
        if (!TryGet(obj, name, out var v))
            return null;
        // Fractions such as 1.5 and values beyond the int range both fail here.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
        {
            Error(Child(path, name), $"expected a whole number, found {Describe(v)}");
            return null;
        }
        if (n < min)
        {
            Error(Child(path, name), $"must be at least {min}, found {n}");
            return null;
        }
        return n;
    }

    public Vector3 Vector(JsonElement obj, string path, string name, Vector3 defaultValue, bool required = false)
    {
        if (!TryGet(obj, name, out var v))
        {
            if (required)
                Error(Child(path, name), "is required");
            return defaultValue;
        }
        if (TryVector(v, out var value))
            return value;
        Error(Child(path, name), $"expected three numbers [x, y, z], found {Describe(v)}");
        return defaultValue;
    }

    /// <summary>Reads three finite numbers [x, y, z].</summary>
    public static bool TryVector(JsonElement v, out Vector3 value)
    {
        value = default;
        // Exactly three items are required, which also keeps the index below inside the buffer.
        // The result is set only once all three have passed, so a failure leaves it zero.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            return false;
        var c = new float[3];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out c[i]) || !float.IsFinite(c[i]))
                return false;
            i++;
        }
        value = new Vector3(c[0], c[1], c[2]);
        return true;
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
        // TryParse alone would also take digits in quotes: "2" may well be a defined value, so
        // int.TryParse turns it away. IsDefined refuses numbers and combinations that match no
        // member.
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<TEnum>(v.GetString(), ignoreCase: false, out var byName)
            && System.Enum.IsDefined(byName) && !int.TryParse(v.GetString(), out _))
            return byName;
        if (allowNumber && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
        {
            // Unboxing an int straight to the enumeration works only when its underlying type is
            // int.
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
        // Paths count from zero, so the second item of "$.stages" carries "$.stages[1]" for its
        // own readers to extend.
        foreach (var e in v.EnumerateArray())
            items.Add((e, Index(Child(path, name), i++)));
        return items.ToImmutable();
    }

    /// <summary>
    /// Numbers are quoted as written in the file, so 1e50 is shown as that and not as a converted
    /// value.
    /// </summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Strings come without their JSON quotes, since the message in Enum adds its own.
    /// </summary>
    private static string Raw(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
}
