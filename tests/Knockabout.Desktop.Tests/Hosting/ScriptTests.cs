/*
 * Pins down the script language: which text becomes which commands, and what is reported for text
 * that does not parse. Script.Parse takes the text and a source name and returns the commands in
 * order with their line numbers, or throws one ScriptException that lists the bad lines with
 * source, line and reason. Script.Load starts from a path and reports an unreadable file with the
 * same exception type. No runtime is needed, since parsing runs nothing.
 */
using System.Numerics;
using Knockabout.Desktop.Hosting;
using Knockabout.Engine.Ragdoll;
using static Knockabout.Desktop.Hosting.ScriptCommand;

namespace Knockabout.Desktop.Tests.Hosting;

public sealed class ScriptTests
{
    [Fact]
    public void Parse_EveryCommand_WithLineNumbersCommentsAndBlankLines()
    {
        const string text = """
            # warm up
            wait 1.5

            frames 3   # let the scene settle
            press 540 960
            move 600 900.5
            release
            tap 0 1920
            click _closeButton
            pressbone 1 Head
            setpref levelsPlayed 4
            setpref weaponEquipped "Whip # 2"
            expectpref ratio 0.25
            """;
        var s = Script.Parse(text, "play.txt");
        // Values are compared with their types: 4 is an int and 0.25 a float. A # inside quotes
        // belongs to the string, while one after a command starts a comment. The tap at 0, 1920
        // lies on the canvas edge and is accepted.
        Assert.Equal<ScriptCommand>(
        [
            new Wait(2, 1.5f),
            new Frames(4, 3),
            new Press(5, new Vector2(540, 960)),
            new Move(6, new Vector2(600, 900.5f)),
            new Release(7),
            new Tap(8, new Vector2(0, 1920)),
            new Click(9, "_closeButton"),
            new PressBone(10, 1, BoneId.Head),
            new SetPref(11, "levelsPlayed", 4),
            new SetPref(12, "weaponEquipped", "Whip # 2"),
            new ExpectPref(13, "ratio", 0.25f),
        ], s.Commands);
        Assert.Equal("play.txt", s.Source);
    }

    /// <summary>
    /// Several rows sit just past a limit: 1081 against a width of 1080, 2147483648 against the
    /// largest int, 2147483647, which must fail and not turn into a decimal. Names are
    /// case-sensitive, and a bone given as a number is refused although Enum.Parse would take it.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", "unknown command 'jump'")]
    [InlineData("Wait 1", "unknown command 'Wait'")]
    [InlineData("wait", "expected 'wait SECONDS', got 0 arguments")]
    [InlineData("wait -1", "SECONDS must be a number of 0 or more, not '-1'")]
    [InlineData("wait soon", "not 'soon'")]
    [InlineData("frames 2.5", "N must be a whole number of 0 or more, not '2.5'")]
    [InlineData("frames -1", "N must be a whole number")]
    [InlineData("press 10", "expected 'press X Y', got 1 argument")]
    [InlineData("press 10 20 30", "got 3 arguments")]
    [InlineData("tap 1081 10", "X = 1081 is off the canvas (0 to 1080)")]
    [InlineData("move 10 -1", "Y = -1 is off the canvas (0 to 1920)")]
    [InlineData("press x 10", "X must be a number, not 'x'")]
    [InlineData("release now", "expected 'release', got 1 argument")]
    [InlineData("pressbone 0 Nose", "unknown bone 'Nose'; bones are Pelvis, Spine")]
    [InlineData("pressbone 0 3", "unknown bone '3'")]
    [InlineData("pressbone 0 head", "unknown bone 'head'")]
    [InlineData("pressbone -1 Head", "I must be a whole number")]
    [InlineData("setpref cash lots", "VALUE must be a whole number, a decimal number or a \"quoted\" string, not 'lots'")]
    [InlineData("setpref name \"open", "a quoted string has no closing '\"'")]
    [InlineData("setpref cash 2147483648", "VALUE 2147483648 does not fit a whole number (-2147483648 to 2147483647)")]
    [InlineData("expectpref cash -2147483649", "VALUE -2147483649 does not fit a whole number")]
    [InlineData("setpref volume 1e39", "VALUE 1e39 does not fit a decimal number")]
    [InlineData("\"wait\" 1", "a command cannot be quoted")]
    public void Parse_BadLine_ErrorNamesFileLineAndReason(string badLine, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse($"wait 1\n# fine\n{badLine}\n", "bad.txt"));
        var error = Assert.Single(e.Errors);
        Assert.Equal("bad.txt", error.Source);
        Assert.Equal(3, error.Line);
        Assert.Contains(reason, error.Reason);
        Assert.StartsWith("bad.txt:3: ", e.Message);
    }

    [Fact]
    public void Parse_SeveralBadLines_ListsEveryOne()
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse("jump\nwait 1\nframes x\r\ntap 1 2\npress", "s"));
        Assert.Equal([1, 3, 5], e.Errors.Select(x => x.Line));
    }

    [Fact]
    public void Load_MissingFile_ErrorNamesTheFile()
    {
        // The new GUID in the name makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), $"no-such-script-{Guid.NewGuid():N}.txt");
        var e = Assert.Throws<ScriptException>(() => Script.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains("cannot read the script", e.Message);
    }
}
