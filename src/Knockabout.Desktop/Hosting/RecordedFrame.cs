/*
 * Holds one frame of a run and converts it to and from a single line of JSON. ToJson leaves out
 * the fields that have their usual value, and FromJson puts those values back, so the two must
 * agree on each key and its default. Stored prefs are handed to RecordedPref. Recording.Parse
 * calls FromJson line by line and turns its exceptions into errors with a line number.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// One frame the host made: its real seconds, the input the game saw in it, and the state after it.
/// <see cref="Index"/> counts the host's frames from 1 (paused ones too); <see cref="Frame"/> is the
/// game's frame number after it, as in the trace (it stands still while the app is paused).
/// </summary>
public readonly record struct RecordedFrame(
    int Index,
    float DeltaSeconds,
    bool Focused,
    bool Held,
    Vector2 Position,
    bool Back,
    bool Blocked,
    float Wheel,
    IReadOnlyList<RecordedPref> Prefs,
    int Frame,
    ulong Digest,
    bool Tuner = false)
{
    /// <summary>
    /// A quiet frame comes out short, for example
    /// {"i":1,"dt":0.5,"p":[0,0,0],"frame":1,"digest":"00000000000000ff"} for a digest of 255.
    /// </summary>
    public string ToJson()
    {
        using var stream = new MemoryStream(128);
        // The inner block ends before the stream is read, because disposing the writer flushes its
        // buffer; without that the text could be cut off or empty.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("i", Index);
            // Written as the shortest text that reads back to the same float: a replay feeds the same bits.
            json.WriteNumber("dt", DeltaSeconds);
            json.WriteStartArray("p");
            json.WriteNumberValue(Held ? 1 : 0);
            json.WriteNumberValue(Position.X);
            json.WriteNumberValue(Position.Y);
            json.WriteEndArray();
            // Focus is the flag whose usual value is true, so it is written when false, the
            // reverse of the flags below.
            if (!Focused)
                json.WriteBoolean("focus", false);
            if (Back)
                json.WriteBoolean("back", true);
            if (Blocked)
                json.WriteBoolean("blocked", true);
            if (Wheel != 0f)
                json.WriteNumber("wheel", Wheel);
            if (Tuner)
                json.WriteBoolean("tuner", true);
            if (Prefs.Count > 0)
            {
                json.WriteStartArray("prefs");
                foreach (var p in Prefs)
                    p.Write(json);
                json.WriteEndArray();
            }
            json.WriteNumber("frame", Frame);
            // As a string the digest keeps its 64 bits even in tools that hold JSON numbers as
            // doubles; x16 pads it to a fixed width.
            json.WriteString("digest", Digest.ToString("x16", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static RecordedFrame FromJson(string line)
    {
        // The elements are valid while the document is open, so the values are copied out before
        // the return.
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object)
            throw new FormatException("not a JSON object");
        var p = Recording.Required(o, "p", JsonValueKind.Array);
        if (p.GetArrayLength() != 3)
            throw new FormatException("\"p\" is not [held, x, y]");
        // GetSingle can turn a number too large for a float into infinity, hence the finite check.
        // Zero seconds is allowed.
        var dt = Recording.Required(o, "dt", JsonValueKind.Number).GetSingle();
        if (!float.IsFinite(dt) || dt < 0)
            throw new FormatException($"\"dt\" is {dt}, not a number of seconds");
        var prefs = new List<RecordedPref>();
        if (o.TryGetProperty("prefs", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
                throw new FormatException("\"prefs\" is not a list");
            foreach (var item in list.EnumerateArray())
                prefs.Add(RecordedPref.Read(item));
        }
        var digest = Recording.Required(o, "digest", JsonValueKind.String).GetString()!;
        if (!ulong.TryParse(digest, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var d))
            throw new FormatException($"\"digest\" '{digest}' is not 16 hexadecimal digits");
        // An absent key gives the default ToJson skipped: focused is true unless the line says
        // false, the other flags are false unless it says true, and the wheel is 0.
        return new RecordedFrame(
            Recording.Required(o, "i", JsonValueKind.Number).GetInt32(),
            dt,
            !o.TryGetProperty("focus", out var f) || f.ValueKind != JsonValueKind.False,
            p[0].GetInt32() != 0,
            new Vector2(p[1].GetSingle(), p[2].GetSingle()),
            o.TryGetProperty("back", out var b) && b.ValueKind == JsonValueKind.True,
            o.TryGetProperty("blocked", out var bl) && bl.ValueKind == JsonValueKind.True,
            o.TryGetProperty("wheel", out var w) ? w.GetSingle() : 0f,
            prefs,
            Recording.Required(o, "frame", JsonValueKind.Number).GetInt32(),
            d,
            o.TryGetProperty("tuner", out var tu) && tu.ValueKind == JsonValueKind.True);
    }
}
