/*
 * Turns a boxed value of unknown type into JSON on a writer the caller supplies and flushes. Write
 * picks the form from the runtime type and calls itself for the contents of dictionaries and
 * lists, so nested payloads follow the same rules at each depth. Floating-point values, alone or
 * inside vectors, go through WriteNumber, which keeps non-finite numbers away from the writer. No
 * state is kept between calls; the position in the output lives in the writer.
 */
using System.Collections;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// How the trace, state and analytics files write the game's values: a scene object or component as its
/// object's <see cref="SceneObject.TraceName"/>, numbers as numbers (NaN and infinities as null,
/// since JSON has no word for them), enumeration values by name, vectors as arrays, lists as arrays,
/// string-keyed dictionaries as objects, anything else as its text.
/// </summary>
public static class JsonValues
{
    /// <summary>Writer settings of both files: compact, and no escaping of characters that are safe in a file.</summary>
    public static readonly JsonWriterOptions CompactOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = false,
    };

    /// <summary>
    /// Writes exactly one JSON value, so inside an object the caller must already have written the
    /// property name; otherwise the validating writer throws InvalidOperationException. Cases are
    /// tried from top to bottom: string must stay above IEnumerable, or text would come out as an
    /// array of characters.
    /// </summary>
    public static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            // A boxed enumeration does not match the integer cases. A value without a defined name
            // becomes its digits as a string, such as "7".
            case Enum e:
                w.WriteStringValue(e.ToString());
                break;
            case SceneObject o:
                w.WriteStringValue(o.TraceName);
                break;
            case Component c:
                w.WriteStringValue(TraceNameOf(c));
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            // These four types all fit in an int, so the conversion cannot overflow.
            case short or byte or sbyte or ushort:
                w.WriteNumberValue(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case uint u:
                w.WriteNumberValue(u);
                break;
            case ulong ul:
                w.WriteNumberValue(ul);
                break;
            case float f:
                WriteNumber(w, f);
                break;
            case double d:
                WriteNumber(w, d);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            case Vector2 v2:
                WriteFloats(w, v2.X, v2.Y);
                break;
            case Vector3 v3:
                WriteFloats(w, v3.X, v3.Y, v3.Z);
                break;
            case Vector4 v4:
                WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W);
                break;
            case Quaternion q:
                WriteFloats(w, q.X, q.Y, q.Z, q.W);
                break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    Write(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            // Catches string-keyed maps that lack the non-generic IDictionary. The match is on
            // object values exactly: pairs of string and int fall through to the list case and are
            // written as an array of texts.
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                w.WriteStartObject();
                foreach (var (k, v) in pairs)
                {
                    w.WritePropertyName(k);
                    Write(w, v);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list)
                    Write(w, item);
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }

    /// <summary>
    /// The float overload avoids widening to double, which would write 0.1f as 0.10000000149011612.
    /// The writer throws on NaN and infinities, hence the check.
    /// </summary>
    public static void WriteNumber(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
            w.WriteNumberValue(f);
        else
            w.WriteNullValue();
    }

    public static void WriteNumber(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
            w.WriteNumberValue(d);
        else
            w.WriteNullValue();
    }

    // A component that was never attached has no object to name.
    private static string TraceNameOf(Component c)
    {
        try
        {
            return c.SceneObject.TraceName;
        }
        catch (InvalidOperationException)
        {
            return c.GetType().Name;
        }
    }

    /// <summary>
    /// A non-finite component becomes null in its own place, so the array keeps its length: (1,
    /// NaN, 3) gives [1,null,3].
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var f in values)
            WriteNumber(w, f);
        w.WriteEndArray();
    }
}
