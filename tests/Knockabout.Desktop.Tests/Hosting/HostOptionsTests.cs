/*
 * Pins down HostOptions.Parse, which turns command-line arguments into an options object or throws
 * HostOptionsException with a message for the user. The tests cover single flags, both ways of
 * giving a value, combinations that exclude each other, and the help text. They work on argument
 * arrays alone, so a file name such as s.txt need not exist.
 */
using Knockabout.Desktop.Hosting;

namespace Knockabout.Desktop.Tests.Hosting;

public sealed class HostOptionsTests
{
    [Fact]
    public void Parse_NoFlags_WindowedRunWithoutLimits()
    {
        // Null stands for a flag that was not given, which keeps a missing seed apart from any
        // number the user could choose.
        var o = HostOptions.Parse([]);
        Assert.False(o.Headless);
        Assert.Null(o.Seconds);
        Assert.Null(o.ScriptPath);
        Assert.Null(o.TracePath);
        Assert.Null(o.StatePath);
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.False(o.ShowHelp);
        Assert.False(o.ShowVersion);
    }

    [Fact]
    public void Parse_EveryFlag_SetsItsOption()
    {
        // The seed -7 starts with a dash and is still read as a value. A following token that
        // starts with two dashes is not: "--trace --headless" is refused below as a missing value.
        var o = HostOptions.Parse(["--headless", "--seconds", "2.5", "--script", "s.txt", "--trace", "t.jsonl",
            "--state", "s.json", "--data-dir", "/tmp/d", "--seed", "-7", "--colliders"]);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.Equal("t.jsonl", o.TracePath);
        Assert.Equal("s.json", o.StatePath);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.DebugColliders);
        // --autoplay cannot go with --script.
        Assert.True(HostOptions.Parse(["--headless", "--seconds", "1", "--autoplay"]).AutoPlay);
    }

    [Fact]
    public void Parse_RecordReplayThreads_SetTheirOptions_AndAHeadlessReplayNeedsNoLimit()
    {
        var recording = HostOptions.Parse(["--headless", "--seconds", "1", "--autoplay", "--record", "r.jsonl", "--threads", "4"]);
        Assert.Equal("r.jsonl", recording.RecordPath);
        Assert.Equal(4, recording.Threads);
        // A headless run has to know when to end. Here the recording settles that, so Seconds may
        // stay null, whereas --headless alone is refused.
        var replay = HostOptions.Parse(["--headless", "--replay=r.jsonl", "--trace", "t.jsonl"]);
        Assert.Equal("r.jsonl", replay.ReplayPath);
        Assert.Null(replay.Seconds);
        Assert.Null(replay.Threads);
    }

    [Theory]
    [InlineData("--seconds=900", 900.0)]
    [InlineData("--seconds=0.016", 0.016)]
    [InlineData("--seconds=1e3", 1000.0)]
    public void Parse_InlineValue_SameAsSeparateValue(string arg, double seconds)
        => Assert.Equal(seconds, HostOptions.Parse([arg]).Seconds);

    /// <summary>
    /// The last row has no limit and no script, which would be an error for a real run; asking for
    /// help lifts that requirement.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, true, false)]
    [InlineData(new[] { "--version" }, false, true)]
    [InlineData(new[] { "--headless", "--help" }, true, false)]
    public void Parse_HelpOrVersion_Requested(string[] args, bool help, bool version)
    {
        var o = HostOptions.Parse(args);
        Assert.Equal(help, o.ShowHelp);
        Assert.Equal(version, o.ShowVersion);
    }

    /// <summary>
    /// Rows give the whole message or just the part that matters. An empty value after the equals
    /// sign counts as missing. The comma in 1,5 is refused, so it works neither as a decimal point
    /// nor as a thousands separator. 99999999999 does not fit in an int and gets the same message
    /// as text that is no whole number. The thread counts 0 and 65 lie just outside the accepted
    /// range of 1 to 64.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown flag '--bogus'")]
    [InlineData(new[] { "-h" }, "Unexpected argument '-h'")]
    [InlineData(new[] { "game.exe" }, "Unexpected argument 'game.exe'")]
    [InlineData(new[] { "--seconds" }, "--seconds needs a value (N)")]
    [InlineData(new[] { "--trace", "--headless" }, "--trace needs a value (FILE)")]
    [InlineData(new[] { "--trace=" }, "--trace needs a value (FILE)")]
    [InlineData(new[] { "--seconds", "abc" }, "--seconds needs a number of seconds above 0, not 'abc'")]
    [InlineData(new[] { "--seconds", "0" }, "above 0")]
    [InlineData(new[] { "--seconds", "-3" }, "above 0")]
    [InlineData(new[] { "--seconds", "NaN" }, "above 0")]
    [InlineData(new[] { "--seconds", "Infinity" }, "above 0")]
    [InlineData(new[] { "--seconds", "1,5" }, "not '1,5'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number, not '1.5'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given more than once")]
    [InlineData(new[] { "--headless" }, "--headless needs --seconds N or --script FILE")]
    [InlineData(new[] { "--autoplay", "--script", "s.txt" }, "--autoplay and --script both drive the pointer")]
    [InlineData(new[] { "--record" }, "--record needs a value (FILE)")]
    [InlineData(new[] { "--replay", "--headless" }, "--replay needs a value (FILE)")]
    [InlineData(new[] { "--replay", "r", "--record", "s" }, "it cannot be used with --record")]
    [InlineData(new[] { "--replay", "r", "--script", "s" }, "it cannot be used with --script")]
    [InlineData(new[] { "--replay", "r", "--autoplay" }, "it cannot be used with --autoplay")]
    [InlineData(new[] { "--replay", "r", "--seed", "3" }, "it cannot be used with --seed")]
    [InlineData(new[] { "--replay", "r", "--weapon", "Whip" }, "it cannot be used with --weapon")]
    [InlineData(new[] { "--replay", "r", "--seconds", "3" }, "it cannot be used with --seconds")]
    [InlineData(new[] { "--threads", "0" }, "--threads needs a whole number from 1 to 64, not '0'")]
    [InlineData(new[] { "--threads", "65" }, "not '65'")]
    [InlineData(new[] { "--threads", "-2" }, "not '-2'")]
    [InlineData(new[] { "--threads", "two" }, "not 'two'")]
    [InlineData(new[] { "--consent-region", "gdpr" }, "--consent-region needs one of GDPR, Other, not 'gdpr'")]
    [InlineData(new[] { "--consent", "maybe" }, "--consent needs one of yes, no, not 'maybe'")]
    [InlineData(new[] { "--ad-fill", "1.5" }, "--ad-fill needs a number from 0 to 1, not '1.5'")]
    [InlineData(new[] { "--ad-fail", "NaN" }, "--ad-fail needs a number from 0 to 1")]
    [InlineData(new[] { "--ad-seconds", "-1" }, "--ad-seconds needs a number of seconds from 0 to 3600, not '-1'")]
    [InlineData(new[] { "--offline=yes" }, "--offline takes no value")]
    [InlineData(new[] { "--replay", "r", "--offline" }, "it cannot be used with an ad network flag")]
    [InlineData(new[] { "--replay", "r", "--quick-start" }, "it cannot be used with --quick-start")]
    public void Parse_BadCommandLine_ThrowsWithClearMessage(string[] args, string message)
    {
        // Assert.Throws accepts this exact exception type only, so a FormatException or
        // OverflowException escaping from number parsing would fail the test.
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Parse_AdNetworkFlags_GiveTheSettingsInTheFilesForm()
    {
        var o = HostOptions.Parse(["--offline", "--consent-region", "GDPR", "--consent", "no", "--ad-fill", "0.25", "--ad-fail", "1", "--ad-seconds", "2.5", "--quick-start"]);

        // The ad flags are folded into one JSON string and compared as text, so key order and
        // number format count: "no" becomes false and 1 stays 1, not 1.0. The --quick-start flag
        // has its own property and stays out of the string. Without any ad flag the result is
        // null, not an empty object.
        Assert.Equal("{\"noNetwork\":true,\"region\":\"GDPR\",\"consent\":false,\"fillRate\":0.25,\"displayFailRate\":1,\"adSeconds\":2.5}", o.AdFlags);
        Assert.True(o.QuickStart);
        Assert.Null(HostOptions.Parse([]).AdFlags);
    }

    [Fact]
    public void HelpText_ListsEveryFlag()
    {
        // This list is kept by hand: a flag added to HostOptions is not checked here until its
        // text, with its placeholder, is added too.
        foreach (var flag in new[] { "--headless", "--seconds N", "--script FILE", "--trace FILE", "--state FILE", "--data-dir DIR", "--seed N", "--record FILE", "--replay FILE", "--threads N", "--help", "--version" })
            Assert.Contains(flag, HostOptions.HelpText);
    }

    [Theory]
    [InlineData("SpiderRope", Knockabout.Game.Weapons.WeaponType.SpiderRope)]
    [InlineData("ElectricGun", Knockabout.Game.Weapons.WeaponType.ElectricGun)]
    [InlineData("None", Knockabout.Game.Weapons.WeaponType.None)]
    public void Parse_Weapon_ExactName(string name, Knockabout.Game.Weapons.WeaponType expected)
    {
        Assert.Equal(expected, HostOptions.Parse(["--weapon", name]).Weapon);
        Assert.Null(HostOptions.Parse([]).Weapon);
    }

    /// <summary>
    /// The three rows differ in kind: a real name in the wrong case, a number, which Enum.TryParse
    /// would accept by itself, and a name that does not exist. The message must contain CandyRope,
    /// so the user is shown a valid spelling.
    /// </summary>
    [Theory]
    [InlineData("candyrope")]
    [InlineData("7")]
    [InlineData("Sword")]
    public void Parse_Weapon_OtherSpellingOrNumber_IsAUsageError(string name)
    {
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--weapon", name]));
        Assert.Contains("CandyRope", e.Message);
    }
}
