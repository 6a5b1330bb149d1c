/*
 * Carries one stored value and its key through a recording as a three-element JSON array of key,
 * type name and value; Write and Read must know the same type names.
 */
using System.Text.Json;

namespace Knockabout.Desktop.Hosting;

/// <summary>A value a script stored in the saves before a frame (<c>setpref</c>): an int, a float or a string.</summary>
public readonly record struct RecordedPref(string Key, object Value)
{
    internal void Write(Utf8JsonWriter json)
    {
        json.WriteStartArray();
        json.WriteStringValue(Key);
        // The type name is needed because the number alone loses it: 1f is written as 1, just like
        // the int 1. Another type of value would fail the cast to string.
        switch (Value)
        {
            case int i:
                json.WriteStringValue("int");
                json.WriteNumberValue(i);
                break;
            case float f:
                json.WriteStringValue("float");
                json.WriteNumberValue(f);
                break;
            default:
                json.WriteStringValue("string");
                json.WriteStringValue((string)Value);
                break;
        }
        json.WriteEndArray();
    }

    internal static RecordedPref Read(JsonElement item)
    {
        // The shape is checked first, so the indexing below cannot run past the array.
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3 || item[0].ValueKind != JsonValueKind.String || item[1].ValueKind != JsonValueKind.String)
            throw new FormatException("a pref is not [key, type, value]");
        var key = item[0].GetString()!;
        // The type name picks the getter; 1.5 marked as int throws a FormatException, which
        // Recording.Parse reports with its line.
        return item[1].GetString() switch
        {
            "int" => new RecordedPref(key, item[2].GetInt32()),
            "float" => new RecordedPref(key, item[2].GetSingle()),
            "string" => new RecordedPref(key, item[2].GetString() ?? throw new FormatException("a string pref without a string")),
            var other => throw new FormatException($"pref type '{other}' is not int, float or string"),
        };
    }
}
