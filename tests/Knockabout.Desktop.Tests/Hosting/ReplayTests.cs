/*
 * Drives GameHost.Run inside the test process through the Run helper, which hands back the exit
 * code and the text of both outputs. The replay tests record a run into a temporary folder, play
 * it back and compare traces, or change the content first and look for the departure.
 * RecordScriptedRun prepares the saves, the script and the recording for the tests that work on a
 * copy of the content. The last two tests cover a recording that cannot be written and files that
 * cannot be replayed.
 */
using System.Text.Json;
using Knockabout.Desktop.Hosting;

namespace Knockabout.Desktop.Tests.Hosting;

/// <summary>
/// <c>--record</c> and <c>--replay</c> through the host: a recorded run plays back to the same
/// trace and state from the saves it started with; a replay over changed content names the frame
/// where it departs; a file that is not a recording is refused before anything runs.
/// </summary>
[Collection(HostRunCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Sets the pref probe partway through, so the recording has to carry a pref change as well as
    /// pointer input: a press on a bone, a move while held, and a release.
    /// </summary>
    private const string Script = """
        wait 1.3
        click _closeButton
        wait 1
        setpref probe 3
        pressbone 0 Chest
        frames 3
        move 700 500
        frames 8
        release
        wait 1
        back
        wait 0.5
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so cases never share this folder and fixed
    /// names such as run.rec cannot collide.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("knockabout-replay-test-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);


    // Game runs start the gameplay scene a second after the splash, as the tests' scripts expect;
    // a replay takes it from its recording.
    private static string[] Quick(string[] args)
        => args.Contains("--headless") && !args.Contains("--replay") && !args.Contains("--quick-start") ? ["--quick-start", .. args] : args;

    /// <summary>
    /// Goes through Quick first; a replay passes unchanged, which matters because the parser
    /// refuses --quick-start beside --replay.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var exit = GameHost.Run(Quick(args), stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A recorded script run from saves that already hold a played level, with its trace and state.</summary>
    private void RecordScriptedRun(string content)
    {
        // Two runs share this data folder: the first only stores levelsPlayed as 1, the second
        // starts from that save and is the one recorded. The recording therefore begins from saves
        // that an empty folder lacks, and a replay elsewhere shows whether it brought them along.
        var data = PathOf("player");
        Directory.CreateDirectory(data);
        File.WriteAllText(PathOf("input.txt"), Script);
        var seed = Run("--headless", "--data-dir", data, "--content", content, "--script", WriteText("seed.txt", "setpref levelsPlayed 1\nframes 1"));
        Assert.Equal(0, seed.Exit);
        var recorded = Run("--headless", "--data-dir", data, "--content", content, "--script", PathOf("input.txt"), "--seed", "9",
            "--trace", PathOf("recorded.jsonl"), "--state", PathOf("recorded.json"), "--record", PathOf("run.rec"));
        Assert.True(recorded.Exit == 0, recorded.Err);
    }

    private string WriteText(string name, string text)
    {
        File.WriteAllText(PathOf(name), text);
        return PathOf(name);
    }

    /// <summary>
    /// A copy of the shipped content that the test may change: every JSON file of it, so a kind of
    /// content added later (as the kit and the poses were) comes along without a line here.
    /// </summary>
    private string CopyOfContent()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data");
        var copy = PathOf("content");
        FolderCopy.Tree(shipped, copy, "*.json");
        return copy;
    }

    [Fact]
    public void Replay_OfARecordedRun_SameTraceAndState_FromTheRecordedSaves_PlayersSavesUntouched()
    {
        var content = CopyOfContent();
        RecordScriptedRun(content);
        var replayData = PathOf("elsewhere");

        // The data folder is a new one without saves, and a thread count is given that the
        // recording did not set, so a match shows that the result hangs on neither.
        var (exit, stdout, stderr) = Run("--headless", "--replay", PathOf("run.rec"), "--data-dir", replayData, "--content", content,
            "--trace", PathOf("replayed.jsonl"), "--state", PathOf("replayed.json"), "--threads", "2");

        Assert.True(exit == 0, stderr);
        Assert.Contains("Replay matched its recording over all", stdout);
        Assert.Equal(File.ReadAllBytes(PathOf("recorded.jsonl")), File.ReadAllBytes(PathOf("replayed.jsonl")));
        Assert.Equal(File.ReadAllText(PathOf("recorded.json")), File.ReadAllText(PathOf("replayed.json")));
        // The recorded saves put the run on level 2; the replay kept them to itself.
        Assert.Equal(2, JsonDocument.Parse(File.ReadAllText(PathOf("replayed.json"))).RootElement.GetProperty("level").GetInt32());
        // The run sets the pref probe, so a replay that saved its prefs to the folder it was given
        // would leave prefs.json there.
        Assert.False(File.Exists(Path.Combine(replayData, "prefs.json")));
        Assert.Contains(File.ReadLines(PathOf("run.rec")), l => l.Contains("\"prefs\":[[\"probe\",\"int\",3]]", StringComparison.Ordinal));
    }

    [Fact]
    public void Replay_ContentChanged_WarnsAndNamesTheFirstFrameThatDeparts_ExitsOne()
    {
        var content = CopyOfContent();
        RecordScriptedRun(content);
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "levels.json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
        {
            // The saves put the run on the second level of the sequence: it becomes another level.
            var levels = doc.RootElement.GetProperty("levels").EnumerateArray().Select(e => e.GetString()!).ToArray();
            // Takes a level with another name, because copying a file onto itself would change
            // nothing. With the sequence A, B, C the run plays B, so A.json overwrites B.json
            // while levels.json keeps its order.
            var other = levels.First(l => l != levels[1]);
            File.Copy(Path.Combine(content, "levels", other + ".json"), Path.Combine(content, "levels", levels[1] + ".json"), overwrite: true);
        }
        // The first line is the header and is skipped; the last frame's number serves below as the
        // upper bound for the departure.
        var recordedFrames = File.ReadLines(PathOf("run.rec")).Skip(1).Select(RecordedFrame.FromJson).ToArray();

        var (exit, _, stderr) = Run("--headless", "--replay", PathOf("run.rec"), "--data-dir", PathOf("elsewhere"), "--content", content);

        Assert.Equal(1, exit);
        Assert.Contains("warning: The content has changed since the recording", stderr);
        var line = Assert.Single(stderr.Split('\n'), l => l.StartsWith("error: Replay departed from its recording at frame ", StringComparison.Ordinal));
        // Split at spaces, "error:" is word 0 and "frame" word 7, so word 8 is the number. TrimEnd
        // drops the carriage return that splitting at line feeds leaves on Windows.
        var frame = int.Parse(line.Split(' ')[8].TrimEnd('\r'), System.Globalization.CultureInfo.InvariantCulture);
        // Departs when the changed level is built, after the frames that never read it.
        Assert.InRange(frame, 2, recordedFrames[^1].Frame);
    }

    [Fact]
    public void Replay_OfARunWithAds_PlaysTheRecordedAdNetwork_NotThePlayersFile()
    {
        var data = PathOf("ads");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "remote_config.json"), "{ \"iAdDelay\": 3 }");
        // Rates between 0 and 1 leave the outcome of each ad to chance, so the replay must repeat
        // the outcomes and not just the settings.
        File.WriteAllText(Path.Combine(data, "ad_network.json"), "{ \"fillRate\": 0.7, \"displayFailRate\": 0.2, \"duplicateCallbackRate\": 0.5, \"adSeconds\": 1 }");
        var recorded = Run("--headless", "--data-dir", data, "--autoplay", "--seed", "4", "--seconds", "30", "--trace", PathOf("recorded.jsonl"), "--record", PathOf("ads.rec"));
        Assert.True(recorded.Exit == 0, recorded.Err);
        // Makes sure an ad was shown while recording; without one the traces could agree although
        // no ad had been replayed.
        Assert.Contains("closing the test ad", recorded.Out, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(data, "ad_network.json"), "{ \"noNetwork\": true }");

        var replayed = Run("--headless", "--replay", PathOf("ads.rec"), "--trace", PathOf("replayed.jsonl"));

        Assert.True(replayed.Exit == 0, replayed.Err + replayed.Out);
        Assert.Equal(File.ReadAllText(PathOf("recorded.jsonl")), File.ReadAllText(PathOf("replayed.jsonl")));
    }

    [Fact]
    public void Replay_OfARunWithAdFlags_StartsTheNetworkAsTheFlagsSaid()
    {
        var data = PathOf("flags");
        Directory.CreateDirectory(data);
        // The settings come from flags here, not from a file. The parser refuses ad network flags
        // beside --replay, so the replay below has to get them from the recording.
        var recorded = Run("--headless", "--data-dir", data, "--autoplay", "--seed", "4", "--seconds", "20", "--consent-region", "GDPR", "--consent", "no",
            "--ad-fill", "1", "--ad-seconds", "1", "--trace", PathOf("recorded.jsonl"), "--record", PathOf("flags.rec"));
        Assert.True(recorded.Exit == 0, recorded.Err);
        Assert.Contains("QB >> ConsentCallback : 2", recorded.Out, StringComparison.Ordinal);
        File.Delete(Path.Combine(data, "prefs.json"));

        var replayed = Run("--headless", "--replay", PathOf("flags.rec"), "--trace", PathOf("replayed.jsonl"));

        Assert.True(replayed.Exit == 0, replayed.Err + replayed.Out);
        Assert.Contains("Replay matched its recording", replayed.Out, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(PathOf("recorded.jsonl")), File.ReadAllText(PathOf("replayed.jsonl")));
    }

    [Fact]
    public void Replay_OfSwitchboardChanges_PlaysThemOnTheirFrames()
    {
        var data = PathOf("board");
        Directory.CreateDirectory(data);
        // The two tuner commands enclose the two clicks, with two frames after each step so that
        // one is handled before the next arrives.
        var script = WriteText("board.txt", "wait 1.5\ntuner\nframes 2\nclick Down_network\nframes 2\nclick Up_iAdDelay\nframes 2\ntuner\nwait 1\n");
        var recorded = Run("--headless", "--data-dir", data, "--script", script, "--seed", "2", "--trace", PathOf("recorded.jsonl"), "--record", PathOf("board.rec"));
        Assert.True(recorded.Exit == 0, recorded.Err + recorded.Out);
        Assert.Contains("Switchboard: network = off", recorded.Out, StringComparison.Ordinal);
        Assert.Contains("QB >> RemoteConfig iAdDelay Time : 41", recorded.Out, StringComparison.Ordinal);
        // Two tuner commands give two marked frames, so the mark belongs to the frame of the
        // command and is not repeated on the frames between.
        Assert.Equal(2, File.ReadLines(PathOf("board.rec")).Count(l => l.Contains("\"tuner\":true", StringComparison.Ordinal)));

        var replayed = Run("--headless", "--replay", PathOf("board.rec"), "--trace", PathOf("replayed.jsonl"));

        Assert.True(replayed.Exit == 0, replayed.Err + replayed.Out);
        Assert.Contains("Switchboard: network = off", replayed.Out, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(PathOf("recorded.jsonl")), File.ReadAllText(PathOf("replayed.jsonl")));
    }

    [Fact]
    public void Record_FileCannotBeCreated_ExitsOneWithMessage_NothingRuns()
    {
        // A plain file stands where the path needs a folder, so creating run.rec beneath it fails
        // without any change of permissions.
        File.WriteAllText(PathOf("file"), "");
        var target = Path.Combine(PathOf("file"), "run.rec");

        var (exit, _, stderr) = Run("--headless", "--seconds", "1", "--data-dir", PathOf("data"), "--record", target, "--state", PathOf("s.json"));

        Assert.Equal(1, exit);
        Assert.Contains($"error: Cannot write the recording file '{target}'", stderr);
        Assert.False(File.Exists(PathOf("s.json")));
    }

    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("", ":1: empty")]
    [InlineData("{\"frame\":1}", ":1: not a recording")]
    [InlineData("{\"recording\":\"Knockabout\",\"format\":2,\"version\":\"0\",\"seed\":1,\"content\":\"x\"}", ":1: format 2 is not known")]
    [InlineData("{\"recording\":\"Knockabout\",\"format\":1,\"version\":\"0\",\"seed\":1,\"content\":\"x\",\"weapon\":\"Sword\"}", ":1: weapon 'Sword' is not known")]
    [InlineData("{\"recording\":\"Knockabout\",\"format\":1,\"version\":\"0\",\"seed\":1,\"content\":\"x\"}\n{\"i\":1,\"dt\":-1,\"p\":[0,0,0],\"frame\":1,\"digest\":\"00\"}\n", ":2: \"dt\" is -1")]
    [InlineData("{\"recording\":\"Knockabout\",\"format\":1,\"version\":\"0\",\"seed\":1,\"content\":\"x\"}\n{\"i\":2,\"dt\":0,\"p\":[0,0,0],\"frame\":1,\"digest\":\"00\"}\n", ":2: frame 2 where frame 1 was due")]
    [InlineData("{\"recording\":\"Knockabout\",\"format\":1,\"version\":\"0\",\"seed\":1,\"content\":\"x\"}\n{\"i\":1,\"dt\":0,\"p\":[0,0],\"frame\":1,\"digest\":\"00\"}\n", ":2: \"p\" is not [held, x, y]")]
    public void Replay_NotARecording_ExitsTwoNamingFileLineAndReason(string? text, string reason)
    {
        var path = PathOf("bad.rec");
        if (text is not null)
            File.WriteAllText(path, text);

        var (exit, _, stderr) = Run("--headless", "--replay", path, "--data-dir", PathOf("data"), "--trace", PathOf("t.jsonl"));

        // Exit code 2 marks a file that cannot be replayed, as opposed to the 1 for a replay that
        // departs or a recording that cannot be written.
        Assert.Equal(2, exit);
        Assert.Contains($"error: {path}", stderr);
        Assert.Contains(reason, stderr);
        Assert.False(File.Exists(PathOf("t.jsonl")));
    }
}
