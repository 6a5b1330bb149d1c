/*
 * Checks how the animation poses are read, where a fault costs one pose and not the whole file.
 * PoseFile.Read works on text and ReadFolder on a content folder, and both return errors next to a
 * usable value. Clips holds the poses that were read, while Clip also answers for a missing state
 * with a standing one. The tests therefore look at Clips to see what was kept and at Clip to see
 * what a character would play.
 */
using Knockabout.Game.Characters;
using Knockabout.Game.Content;

namespace Knockabout.Game.Tests.Content;

public sealed class PoseFileTests
{
    /// <summary>
    /// Supplies one stance, Stand, so the keys passed in can use it as their base without an
    /// unknown stance fault.
    /// </summary>
    private static string WithPoses(string poses) => $$"""{ "stances": { "Stand": { "arms": { "upper": [0, 0, 7] } } }, "poses": { {{poses}} } }""";

    [Fact]
    public void ReadFolder_ShippedPoses_ReadWithoutAFaultAndGiveEveryState()
    {
        // Reads the content folder the game uses by default, so a mistake in the real pose data
        // fails here.
        var result = PoseFile.ReadFolder(LevelCatalogue.DefaultContentFolder);
        Assert.Empty(result.Errors.Select(e => e.ToString()));
        // Clips is asked and not Clip, because Clip would answer with the standing fallback and
        // hide a missing pose.
        Assert.All(PoseFile.StateNames, name => Assert.True(result.Value!.Clips.ContainsKey(name), name));
    }

    /// <summary>
    /// Each row leaves Kneeling without a usable clip. A key at 3 in a pose of length 2 lies past
    /// the end, and "Kneel" is a faulty name that also leaves Kneeling undefined. The last row is
    /// cut off, so its place is a line and column, and only the start of it is compared.
    /// </summary>
    [Theory]
    [InlineData("""{ "stances": {}, "poses": { "Kneeling": { "length": 4, "keys": [ { "at": 0, "drop": "low" } ] } } }""", "$.poses.Kneeling.keys[0].drop", "expected a number")]
    [InlineData("""{ "poses": { "Kneeling": { "length": 4, "keys": [ { "at": 0, "base": "Kneal" } ] } } }""", "$.poses.Kneeling.keys[0].base", "no stance named 'Kneal'")]
    [InlineData("""{ "poses": { "Kneeling": { "length": 2, "keys": [ { "at": 3 } ] } } }""", "$.poses.Kneeling.keys[0].at", "at most the pose's length")]
    [InlineData("""{ "poses": { "Kneeling": { "length": 4, "keys": [ { "at": 0, "arms": { "uper": [0, 0, 0] } } ] } } }""", "$.poses.Kneeling.keys[0].arms.uper", "unknown property")]
    [InlineData("""{ "poses": { "Kneeling": { "length": 4, "keys": [ { "at": 0 } ], "swings": [ { "bone": "Knee", "angles": [1, 2, 3] } ] } } }""", "$.poses.Kneeling.swings[0].bone", "not a BoneId")]
    [InlineData("""{ "poses": { "Kneeling": { "keys": [ { "at": 0 } ] } } }""", "$.poses.Kneeling.length", "is required")]
    [InlineData("""{ "poses": { "Kneel": { "length": 1, "keys": [ { "at": 0 } ] } } }""", "$.poses.Kneel", "not an animation state")]
    [InlineData("""{ "poses": { "Kneeling": { "length": 1, "keys": [ { "at": 0 } ] }, """, "line 1, column", "")]
    public void Read_BrokenPose_ReportsFileAndPlaceAndThePoseFallsBackToStanding(string json, string place, string reason)
    {
        var result = PoseFile.Read("poses.json", json);
        Assert.Contains(result.Errors, e => e.File == "poses.json" && e.Place.StartsWith(place, StringComparison.Ordinal) && e.Reason.Contains(reason, StringComparison.Ordinal));
        // Unlike a level, a pose file with faults still gives a value, even when the JSON itself
        // does not parse.
        Assert.NotNull(result.Value);
        Assert.False(result.Value!.Clips.ContainsKey("Kneeling"));
        // The character still gets a state to play: standing.
        Assert.Equal("Kneeling", result.Value.Clip("Kneeling").Name);
        // The fallback carries the name that was asked for but has a single key, and that count is
        // how these tests recognise it.
        Assert.Equal(1, result.Value.Clip("Kneeling").KeyCount);
    }

    [Fact]
    public void Read_OneBrokenPose_KeepsTheOthersAndNamesEveryMissingState()
    {
        // Two sound poses stand around a broken one, whose drop of 9 is above the limit of 3. The
        // pose after it shows that reading goes on past the fault.
        var result = PoseFile.Read("poses.json", WithPoses("""
            "StandIdle": { "length": 4, "breath": 1, "support": "Floor", "keys": [ { "at": 0, "base": "Stand" } ] },
            "Kneeling": { "length": 4, "keys": [ { "at": 0, "drop": 9 } ] },
            "ChairSitting": { "length": 4, "support": "Seat", "keys": [ { "at": 0, "base": "Stand", "legs": { "upper": [-90, 0, 0], "lower": [90, 0, 0] }, "drop": 0.4 } ] }
            """));
        Assert.True(result.Value!.Clips.ContainsKey("StandIdle"));
        Assert.Equal(PoseSupport.Seat, result.Value.Support("ChairSitting"));
        Assert.Contains(result.Errors, e => e.Place == "$.poses.Kneeling.keys[0].drop" && e.Reason.Contains("at most 3"));
        // Kneeling is reported twice: once at the key that is wrong, and once at the pose itself
        // to say that a fallback takes its place.
        Assert.Contains(result.Errors, e => e.Place == "$.poses.Kneeling" && e.Reason.Contains("fallback"));
        // Bicycle is not in the text at all, so it is reported as required, in other words than a
        // pose that is there but broken.
        Assert.Contains(result.Errors, e => e.Place == "$.poses.Bicycle" && e.Reason.Contains("is required"));
        Assert.DoesNotContain(result.Errors, e => e.Place.StartsWith("$.poses.StandIdle", StringComparison.Ordinal));
    }

    [Fact]
    public void ReadFolder_NoFile_EveryStateStandsAndTheFaultSaysSo()
    {
        var folder = Directory.CreateTempSubdirectory("poses").FullName;
        try
        {
            var result = PoseFile.ReadFolder(folder);
            // Exactly one error is expected, so a missing file is not followed by a further fault
            // for each state it would have given.
            Assert.Equal("file", Assert.Single(result.Errors).Place);
            Assert.Empty(result.Value!.Clips);
            // With no clips at all, asking for GroundSit still gives the one-key standing clip and
            // not null.
            Assert.Equal(1, result.Value.Clip("GroundSit").KeyCount);
        }
        finally
        {
            // Runs in finally, so the temporary folder goes away even when an assertion fails.
            Directory.Delete(folder, true);
        }
    }
}
