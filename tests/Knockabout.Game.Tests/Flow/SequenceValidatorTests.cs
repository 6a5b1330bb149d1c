/*
 * Checks both the verdict and the log of SequenceValidator.CheckLevels. Check runs a fresh
 * validator on the given data and turns the captured log into "Level: message" strings, so a test
 * can compare wording, severity and order at once.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Flow;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Flow;

[Collection(GameStateCollection.Name)]
public sealed class SequenceValidatorTests : GameTestBase
{
    private static (bool Ok, string[] Lines) Check(LevelsData? data)
    {
        var validator = Spawn<SequenceValidator>();
        validator.levelsData = data;
        using var log = Log.Capture();
        var ok = validator.CheckLevels();
        return (ok, log.Lines.Select(l => $"{l.Level}: {l.Message}").ToArray());
    }

    [Fact]
    public void CheckLevels_DuplicatesAndUnplayedTemplates_WarnInOrderAndPass()
    {
        foreach (var name in new[] { LevelName.BusStop, LevelName.Fountain, LevelName.Selfie })
            RegisterLevel(Runtime, name.ToString(), HandPlacedLevel(1));

        // BusStop stands at 0, 2 and 4, and each repeat is reported against the first place, so
        // index 4 names 0 and not 2. Selfie has a template but no place in the sequence. Both
        // findings are warnings, which leave the result true.
        var (ok, lines) = Check(new LevelsData([LevelName.BusStop, LevelName.Fountain, LevelName.BusStop, LevelName.Fountain, LevelName.BusStop]));

        Assert.True(ok);
        Assert.Equal(
            ["Info: ---- Duplicate Check ----",
             "Warning: Duplicate: BusStop found at index 2 (also at 0)",
             "Warning: Duplicate: Fountain found at index 3 (also at 1)",
             "Warning: Duplicate: BusStop found at index 4 (also at 0)",
             "Info: ---- Missing Resource Check ----",
             "Warning: Level Missing: 'Selfie' ",
             "Info: Level sequence check complete."],
            lines);
    }

    [Fact]
    public void CheckLevels_NoDataEmptySequenceOrEntryWithoutTemplate_Fail()
    {
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1));

        var none = Check(null);
        var empty = Check(new LevelsData([]));
        var missing = Check(new LevelsData([LevelName.BusStop, LevelName.KingThrone]));

        Assert.False(none.Ok);
        // Null data ends the check at once, with this as its only line.
        Assert.Equal(["Error: LevelsData is not assigned."], none.Lines);
        Assert.False(empty.Ok);
        Assert.Contains(empty.Lines, l => l.StartsWith("Error: The level sequence is empty", StringComparison.Ordinal));
        Assert.False(missing.Ok);
        Assert.Contains("Error: No level template for 'KingThrone' at index 1.", missing.Lines);
        // A missing template does not cut the check short: the closing line is still logged, so
        // its presence does not mean success.
        Assert.Equal("Info: Level sequence check complete.", missing.Lines[^1]);
    }
}
