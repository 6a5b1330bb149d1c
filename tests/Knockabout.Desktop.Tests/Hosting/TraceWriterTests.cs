/*
 * Checks the trace format, one JSON object per line, for channel and analytics events. Tests that
 * share the memory stream read it through Lines while the writer is still open, so a line has to
 * reach the stream by the time the call returns. The exact text is compared, which makes key
 * order, number format and escaping part of what is fixed here. Events can be passed to the writer
 * with a frame and time, or go through the static TraceLog, where the runtime supplies both.
 */
using System.Numerics;
using System.Text;
using Knockabout.Desktop.Hosting;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Tests.Hosting;

public sealed class TraceWriterTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private readonly MemoryStream _stream = new();
    private readonly TraceWriter _writer;

    public TraceWriterTests() => _writer = new TraceWriter(_stream, ownsStream: false);

    public void Dispose()
    {
        _writer.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// Each line ends in \n, so the split leaves an empty last piece, which the option removes.
    /// </summary>
    private string[] Lines() => Encoding.UTF8.GetString(_stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private sealed class Marker : Behaviour;

    [Fact]
    public void Channel_SceneObjectPayload_ExactLine()
    {
        var guy = new SceneObject("Guy");
        _writer.Channel(12, 1.5f, "HitEvents.CharacterDeath", [guy]);
        // With two dollar signs, single braces are literal JSON and only the doubled ones are
        // filled in.
        Assert.Equal([$$"""{"frame":12,"t":1.5,"channel":"HitEvents.CharacterDeath","payload":["Guy#{{guy.InstanceId}}"]}"""], Lines());
    }

    [Fact]
    public void Channel_MixedPayload_EachValueInItsForm()
    {
        var marker = new SceneObject("Café \"quoted\"").AddComponent<Marker>();
        // A component is written as the name and id of its scene object, and a vector as an array.
        // JSON has no NaN, so that becomes null. Quotes are escaped, but é is written as it is.
        _writer.Channel(3, 0.1f, "ForceEvents.OnForce", [3, 2.25f, -1.5, "text", true, null, BoneId.Head, marker, new Vector3(1, 2.5f, -3), float.NaN, 7L]);
        var id = marker.SceneObject.InstanceId;
        Assert.Equal(
            [$$"""{"frame":3,"t":0.1,"channel":"ForceEvents.OnForce","payload":[3,2.25,-1.5,"text",true,null,"Head","Café \"quoted\"#{{id}}",[1,2.5,-3],null,7]}"""],
            Lines());
    }

    [Fact]
    public void Channel_EmptyPayload_EmptyArray()
    {
        _writer.Channel(1, 0f, "OnLevelComplete", []);
        Assert.Equal(["""{"frame":1,"t":0,"channel":"OnLevelComplete","payload":[]}"""], Lines());
    }

    [Fact]
    public void Analytics_WithFields_FieldsFollowTheId()
    {
        _writer.Analytics(5, 0.25f, "design", "Gameplay:Level:1:Start", null);
        // A field called id would clash with the event's own, so "sneaky" is left out while the
        // other fields are kept.
        _writer.Analytics(6, 0.5f, "ad", "MAX:Interstitial:Show", new Dictionary<string, object?> { ["placement"] = "level_end", ["value"] = 2, ["id"] = "sneaky" });
        Assert.Equal(
        [
            """{"frame":5,"t":0.25,"analytics":"design","id":"Gameplay:Level:1:Start"}""",
            """{"frame":6,"t":0.5,"analytics":"ad","id":"MAX:Interstitial:Show","placement":"level_end","value":2}""",
        ], Lines());
    }

    [Fact]
    public void TraceLog_ThroughTheRuntime_StampsFrameAndGameTime()
    {
        // TraceLog is static and reaches the writer through the runtime, so this must be set
        // before the calls below.
        _rt.Trace = _writer;
        // Three ticks of 0.25 s at half speed give 3 × 0.25 × 0.5 = 0.375, so t is scaled game
        // time and not the real 0.75 s.
        _rt.Clock.TimeScale = 0.5f;
        for (var i = 0; i < 3; i++)
            _rt.Tick(0.25f);
        TraceLog.Channel("UIEvents.UI_Opened");
        TraceLog.Analytics("design", "Gameplay:Shop:Open");
        Assert.Equal(
        [
            """{"frame":3,"t":0.375,"channel":"UIEvents.UI_Opened","payload":[]}""",
            """{"frame":3,"t":0.375,"analytics":"design","id":"Gameplay:Shop:Open"}""",
        ], Lines());
    }

    [Fact]
    public void Open_LinesReachTheFileBeforeItIsClosed()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-trace-");
        try
        {
            // The folder "sub" does not exist yet, so Open has to create it.
            var path = Path.Combine(dir.FullName, "sub", "t.jsonl");
            using var writer = TraceWriter.Open(path);
            writer.Channel(1, 0f, "Movement.MoveToNextStage", []);
            // The writer still has the file open for writing, so the reader must share write
            // access or the open can fail. Both are disposed when the try block ends, before the
            // folder is deleted.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.Equal("""{"frame":1,"t":0,"channel":"Movement.MoveToNextStage","payload":[]}""", reader.ReadLine());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Channel_StreamFails_LoggedOnceAndTheGameGoesOn()
    {
        var closed = new MemoryStream();
        using var writer = new TraceWriter(closed);
        // A closed MemoryStream throws when written to. The first call below must log that, the
        // second must stay silent, and neither may throw.
        closed.Dispose();
        using var log = Log.Capture();
        writer.Channel(1, 0f, "A.B", []);
        writer.Channel(2, 0f, "A.B", []);
        Assert.Single(log.Errors, e => e.StartsWith("The trace stopped"));
    }
}
