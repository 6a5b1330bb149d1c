/*
 * Builds content folders with one fault each, runs the level check on them in this process, then
 * loads the same folder as the game does and compares what is reported and what is left out.
 * Content lays out the folder, Run calls GameHost and splits standard error into lines, and Faults
 * feeds the theory with a message prefix and a file name per case. The class belongs to the host
 * run collection, whose tests xUnit runs one after another, because game state such as the current
 * pose set is static.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Knockabout.Desktop.Hosting;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Content;
using Knockabout.Game.Screens;

namespace Knockabout.Desktop.Tests.Hosting;

/// <summary>
/// Broken content through <c>--check-levels</c> and through the game's own start-up: each case is a
/// small content folder (<c>bad-content/base</c> with the case's files laid over it, the folder
/// named after the case). The check reports the fault at its place and exits with 1; the game,
/// reading the content the same way, leaves the faulty file out and plays on.
/// </summary>
[Collection(HostRunCollection.Name)]
public sealed partial class ContentCheckTests : IDisposable
{
    /// <summary>
    /// The fixtures are read from beside the test assembly, so a new case folder has to be copied
    /// to the output folder by the build.
    /// </summary>
    private static readonly string s_fixtures = Path.Combine(AppContext.BaseDirectory, "Hosting", "bad-content");

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("knockabout-content-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>Every line the check writes to standard error: <c>FILE: PLACE: reason</c>.</summary>
    [GeneratedRegex(@"^(error|warning): [^ :]+\.json: (\$\S*|line \d+, column \d+|file|file name): \S")]
    private static partial Regex FaultLine();

    /// <summary>The case's content folder: the base with the case's files over it.</summary>
    private string Content(string @case)
    {
        // The target is named after the case, inside this test's own temporary folder, so changing
        // a copied file leaves the fixtures as they are.
        var target = Path.Combine(_dir.FullName, @case);
        // The base has to come first: a later copy replaces files already there, so the reverse
        // order would overwrite the faulty file with the sound one. For the case "base" the same
        // files are copied twice, with the same result.
        foreach (var from in new[] { "base", @case })
            FolderCopy.Tree(Path.Combine(s_fixtures, from), target);
        return target;
    }

    private static (int Exit, string Out, string[] Errors) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var exit = GameHost.Run(args, stdout, stderr);
        // Dropping empty entries makes a silent run give an empty array, and trimming removes a
        // carriage return, so lines compare alike whatever the line ending.
        return (exit, stdout.ToString(), stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>Case, the fault line the check writes, and the file the game leaves out.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "lone-surrogate-in-level", """BusStop.json: $.stages[0].characters[0].name: the string "Waiter \ud83d" is not valid text""", "BusStop.json" },
        { "lone-surrogate-in-property-name", "BusStop.json: $: a property name is not valid text", "BusStop.json" },
        { "lone-surrogate-in-sequence", """levels.json: $.levels[1]: the string "\ud800Fountain" is not valid text""", "levels.json" },
        { "lone-surrogate-in-chapters", """chapters.json: $.chapters[0].title: the string "Candy \udfff" is not valid text""", "chapters.json" },
        { "bad-price-in-chapters", "chapters.json: $.chapters[1].price: must be at least 0, found -600", "chapters.json" },
        { "invalid-utf8-in-level", "BusStop.json: line 4, column 46: not UTF-8 text (byte 0xEB)", "BusStop.json" },
        { "huge-collider", "BusStop.json: $.objects[0].colliders[0].size[0]: must be at most 1000, found 1E+20", "BusStop.json" },
        { "far-character", "BusStop.json: $.stages[0].characters[0].position[2]: must be at most 1000, found 1E+30", "BusStop.json" },
        { "negative-scale", "BusStop.json: $.stages[0].characters[0].scale[0]: must be at least 0.001, found -1", "BusStop.json" },
        { "huge-health", "BusStop.json: $.stages[0].characters[0].health: must be at most 1000, found 2147483647", "BusStop.json" },
        { "nan-path-point", """BusStop.json: $.path[0].position[1]: expected a number, found the string "NaN" """.TrimEnd(), "BusStop.json" },
        { "overflowing-number", "BusStop.json: $.path[1].position[0]: must be at most 1000, found 1E+300", "BusStop.json" },
        { "nested-scales", "BusStop.json: $.objects[0].children[0].scale: with its parents' scales this object is scaled by 1E+04", "BusStop.json" },
        { "empty-stage", "BusStop.json: $.stages[0].characters: a stage has at least one character", "BusStop.json" },
        { "crowded-stage", "BusStop.json: $.stages[0].characters: a stage has at most 16 characters, found 17", "BusStop.json" },
        { "crowded-level", "BusStop.json: $.stages: a level has at most 32 characters in all, found 33", "BusStop.json" },
        { "unknown-mesh", "BusStop.json: $.objects[0].mesh: no mesh named 'Teapot'", "BusStop.json" },
        { "broken-sequence", "levels.json: line 1, column 25:", "levels.json" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void CheckAndGame_Fault_ReportedOnceAtItsPlaceAndTheFileLeftOut(string @case, string fault, string leftOut)
    {
        var content = Content(@case);

        var (exit, stdout, errors) = Run("--check-levels", "--content", content);

        // Assert.True is used instead of Assert.Equal so that a failure shows the lines the check
        // wrote rather than two numbers.
        Assert.True(exit == GameHost.ExitFailure, string.Join("\n", errors));
        Assert.Contains("Levels check failed.", stdout, StringComparison.Ordinal);
        // Exactly one line may start with the expected fault. Further errors that follow from it
        // are allowed, as long as they pass the form check below. Comparing only the start lets a
        // case such as broken-sequence give just the file and position and leave the parser's
        // wording open.
        Assert.Single(errors, e => e.StartsWith("error: " + fault, StringComparison.Ordinal));
        Assert.All(errors, e => Assert.Matches(FaultLine(), e));

        // The game reads the content as the check does: the same fault, and the file is left out.
        using var runtime = new Runtime();
        LevelCatalogue catalogue;
        string[] logged;
        // The capture covers only the loading, and its errors are copied to an array before it is
        // disposed.
        using (var log = Log.Capture())
        {
            catalogue = GameContent.RegisterAll(runtime, content);
            logged = log.Errors.ToArray();
        }
        // Captured messages carry no "error: " prefix; the console adds that. The same fault text
        // is therefore compared without it.
        Assert.Contains(logged, e => e.StartsWith(fault, StringComparison.Ordinal));
        // How a file shows as left out depends on its kind: a faulty sequence is null, faulty
        // chapters give way to a built-in list, and a faulty level is missing from both the
        // catalogue and the templates.
        switch (leftOut)
        {
            case "levels.json":
                Assert.Null(catalogue.Sequence);
                break;
            case "chapters.json":
                // Assert.Same asks for the very EveryWeapon instance, so a list read from the file
                // would fail even if its chapters were equal.
                Assert.Same(ChapterList.EveryWeapon, ScreenTemplates.LoadChapters(content));
                break;
            default:
                var level = Path.GetFileNameWithoutExtension(leftOut);
                Assert.DoesNotContain(catalogue.Levels, l => l.Name == level);
                Assert.False(runtime.Templates.Has(level));
                // Fountain has to be registered still, which shows that one faulty level does not
                // take the sound ones with it.
                Assert.True(runtime.Templates.Has("Fountain"));
                break;
        }
    }

    [Fact]
    public void CheckAndGame_BrokenPose_ReportedAtItsPlaceAndTheCharacterStandsInTheFallback()
    {
        var content = Content("base");
        var poses = Path.Combine(content, "poses.json");
        var text = File.ReadAllText(poses);
        // Replace returns the text unchanged when it finds nothing. Checking for the passage first
        // makes a reformatted base file fail here, rather than later as a check that oddly passes.
        Assert.Contains("\"Kneeling\": {\n      \"length\": 4", text, StringComparison.Ordinal);
        File.WriteAllText(poses, text.Replace("\"Kneeling\": {\n      \"length\": 4", "\"Kneeling\": {\n      \"length\": -4", StringComparison.Ordinal));

        var (exit, stdout, errors) = Run("--check-levels", "--content", content);

        Assert.Equal(GameHost.ExitFailure, exit);
        Assert.Contains("Levels check failed.", stdout, StringComparison.Ordinal);
        // The whole array is compared, so both the number of lines and their order count: first
        // the field that is wrong, then what that means for the pose.
        Assert.Equal(
            ["error: poses.json: $.poses.Kneeling.length: must be above 0, found -4", "error: poses.json: $.poses.Kneeling: the pose has faults; it stands in the fallback pose"],
            errors);

        // The game logs the same and plays on: a kneeling character stands, the others keep their poses.
        using var runtime = new Runtime();
        string[] logged;
        using (var log = Log.Capture())
        {
            GameContent.RegisterAll(runtime, content);
            logged = log.Errors.ToArray();
        }
        Assert.Contains("poses.json: $.poses.Kneeling.length: must be above 0, found -4", logged);
        // PoseSet.Current is static and was set by the RegisterAll call above. Only the faulty
        // clip may be missing from it; Praying2 comes from the same file and has to be there.
        Assert.False(Knockabout.Game.Characters.PoseSet.Current.Clips.ContainsKey("Kneeling"));
        Assert.True(Knockabout.Game.Characters.PoseSet.Current.Clips.ContainsKey("Praying2"));
        var man = runtime.Templates.Spawn(Knockabout.Game.Characters.CharacterTemplates.Man);
        man.GetComponent<Knockabout.Game.Characters.ICharacterAnimation>()!.SetAnim(Knockabout.Game.Characters.Anims.Kneeling);
        runtime.Tick(1 / 60f);
        // After one frame the animator reports the state Kneeling although no clip of that name
        // was loaded, so asking for a dropped pose neither throws nor changes the state's name.
        Assert.Equal("Kneeling", man.GetComponent<Knockabout.Engine.Animation.Animator>()!.GetCurrentStateName());
    }

    [Fact]
    public void Check_KeyNotOfItsForm_FailsNamingThePlaceButNotTheSecret()
    {
        var (exit, stdout, errors) = Run("--check-levels", "--content", Content("bad-key"));

        Assert.Equal(GameHost.ExitFailure, exit);
        Assert.Contains("Levels check failed.", stdout, StringComparison.Ordinal);
        var error = Assert.Single(errors);
        Assert.StartsWith("error: keys.json: $.GA_Playstore_SecretKey: not of its form: must be an analytics secret key, 40 lowercase hexadecimal digits", error, StringComparison.Ordinal);
        // Faults in prices or sizes quote the value they found. This one may state only the form
        // it expects, since a quoted key would end up in the output.
        Assert.DoesNotContain("AABB", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Game_FirstLevelHasAnEmptyStage_PlaysTheNextLevelAndMovesOn()
    {
        var content = Content("empty-stage");
        var state = Path.Combine(_dir.FullName, "state.json");

        // The data folder and state file lie in the temporary folder, so the run neither reads nor
        // leaves preferences elsewhere. The 40 seconds are game time.
        var (exit, _, errors) = Run("--headless", "--autoplay", "--seconds", "40", "--content", content, "--data-dir", Path.Combine(_dir.FullName, "saves"), "--state", state);

        Assert.True(exit == GameHost.ExitOk, string.Join("\n", errors));
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        // BusStop is left out: every entry of the sequence plays Fountain, and its one character falls each time.
        Assert.Equal("Fountain", doc.RootElement.GetProperty("levelName").GetString());
        // This is a lower bound because the number reached depends on how fast autoplay finishes
        // each level. Reaching 3 shows that play went on past the entry whose file was left out.
        Assert.True(doc.RootElement.GetProperty("level").GetInt32() >= 3, doc.RootElement.ToString());
    }
}
