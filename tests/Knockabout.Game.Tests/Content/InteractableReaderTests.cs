/*
 * Feeds small level texts to LevelFileReader and checks how it treats an object's "interactable".
 * ReadWithObject wraps the object under test in a level that is otherwise valid, so errors point
 * at that object. Two theories cover faults, first in the interactable's own fields and then in
 * the object that carries it; the remaining tests cover the defaults and the shipped levels.
 */
using Knockabout.Game.Audio;
using Knockabout.Game.Content;

namespace Knockabout.Game.Tests.Content;

/// <summary>What the level reader accepts and refuses in an object's "interactable".</summary>
public sealed class InteractableReaderTests
{
    /// <summary>
    /// The text is spliced in between the brackets of "objects", so it may hold several objects
    /// separated by commas; the first is then $.objects[0], the next $.objects[1].
    /// </summary>
    private static DataReadResult<LevelFile> ReadWithObject(string obj)
        => LevelFileReader.Read("BusStop.json",
            "{\"sky\":\"Type1\",\"path\":[{\"position\":[0,1,0],\"action\":\"Stop\",\"stage\":0},{\"position\":[0,1,5],\"action\":\"Finish\"}],"
            + "\"stages\":[{\"characters\":[{\"template\":\"Man\",\"position\":[0,0,3]}]}],\"objects\":[" + obj + "]}");

    /// <summary>
    /// Members without their braces, so that a test can append more before closing the object. The
    /// shape and the collider are both there because kinds may demand them.
    /// </summary>
    private const string Box = "\"name\":\"P\",\"shape\":\"Box\",\"colliders\":[{\"type\":\"Box\"}]";

    /// <summary>
    /// The limits differ by field: a time of 0 is refused, while hitForce is refused only below 0.
    /// In the split [2,0,9] both 0 and 9 lie outside 1 to 6. An empty "pieces" list still clashes
    /// with "split", so its presence counts, not its length.
    /// </summary>
    [Theory]
    [InlineData("\"kind\":\"Wobbly\"", "$.objects[0].interactable.kind", "'Wobbly' is not a InteractableKind")]
    [InlineData("\"kind\":\"Movable\",\"force\":6", "$.objects[0].interactable.force", "unknown property 'force'")]
    [InlineData("\"kind\":\"Movable\"", "$.objects[0].interactable.position", "is required")]
    [InlineData("\"kind\":\"Movable\",\"position\":[0,1,0],\"time\":0", "$.objects[0].interactable.time", "must be above 0")]
    [InlineData("\"kind\":\"Light\",\"hitForce\":-1", "$.objects[0].interactable.hitForce", "must be at least 0")]
    [InlineData("\"kind\":\"Breakable\",\"split\":[2,0,9]", "$.objects[0].interactable.split", "whole numbers from 1 to 6")]
    [InlineData("\"kind\":\"Breakable\",\"split\":[2,2,2],\"pieces\":[]", "$.objects[0].interactable.split", "not both")]
    [InlineData("\"kind\":\"Breakable\",\"audioClip\":\"Boom\"", "$.objects[0].interactable.audioClip", "'Boom' is not a ClipType")]
    [InlineData("\"kind\":\"Breakable\",\"disable\":[\"Lid\"]", "$.objects[0].interactable.disable[0]", "no child object named 'Lid'")]
    [InlineData("\"kind\":\"Breakable\",\"pieces\":[{\"name\":\"Bit\"}]", "$.objects[0].interactable.pieces[0]", "needs a \"shape\" or \"mesh\"")]
    public void Read_BadFields_ReportsThePlaceAndReason(string fields, string place, string reason)
    {
        var result = ReadWithObject("{" + Box + ",\"interactable\":{" + fields + "}}");

        // One bad field costs the whole level: no partial value is returned.
        Assert.Null(result.Value);
        Assert.Contains(result.Errors, e => e.File == "BusStop.json" && e.Place == place && e.Reason.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rules on bodies run opposite ways: Heavy refuses a body that is not kinematic, while
    /// Shark refuses one that is. The last row has no interactable at all and shows that the
    /// collider's size is checked regardless.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"P\",\"shape\":\"Box\",\"interactable\":{\"kind\":\"Light\"}}", "$.objects[0]", "needs a collider of its own")]
    [InlineData("{" + Box + ",\"tag\":\"Breakable\",\"interactable\":{\"kind\":\"Breakable\"}}", "$.objects[0].tag", "tagged \"Prop\"")]
    [InlineData("{\"name\":\"P\",\"colliders\":[{\"type\":\"Box\"}],\"interactable\":{\"kind\":\"Breakable\"}}", "$.objects[0]", "needs a \"shape\" or \"mesh\"")]
    [InlineData("{" + Box + ",\"body\":{\"mass\":20},\"interactable\":{\"kind\":\"Heavy\"}}", "$.objects[0].body", "no body or a kinematic one")]
    [InlineData("{" + Box + ",\"body\":{\"kinematic\":true},\"interactable\":{\"kind\":\"Shark\"}}", "$.objects[0].body", "kinematic body would keep")]
    [InlineData("{\"name\":\"P\",\"colliders\":[{\"type\":\"Box\",\"size\":[1,0,1]}]}", "$.objects[0].colliders[0].size", "above 0")]
    public void Read_ObjectThatCannotCarryItsKind_ReportsThePlaceAndReason(string obj, string place, string reason)
    {
        var result = ReadWithObject(obj);

        Assert.Null(result.Value);
        Assert.Contains(result.Errors, e => e.Place == place && e.Reason.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void Read_KindsWithoutFields_TakeTheDefaultsAndThePropTag()
    {
        var result = ReadWithObject(
            "{" + Box + ",\"interactable\":{\"kind\":\"Heavy\"}},"
            + "{" + Box + ",\"interactable\":{\"kind\":\"Bicycle\"}},"
            + "{" + Box + ",\"interactable\":{\"kind\":\"Breakable\",\"destroyDelay\":3}}");

        Assert.True(result.IsValid, string.Join("\n", result.Errors));
        var objects = result.Value!.Objects;
        // None of the three objects states a tag, so "Prop" was filled in by the reader.
        Assert.All(objects, o => Assert.Equal("Prop", o.Tag));
        // The expected record is a new instance, so this compares values, not references.
        Assert.Equal(new HeavyRecord(InteractableReader.DefaultTilt), objects[0].Interactable);
        Assert.Equal(new PushedRecord(InteractableKind.Bicycle, InteractableReader.DefaultHitForce), objects[1].Interactable);
        var breakable = Assert.IsType<BreakableRecord>(objects[2].Interactable);
        Assert.Equal((2, 2, 2), breakable.Split);
        // Only the delay of 3 comes from the text; the force, rotation and clip are defaults,
        // which shows that setting one field leaves the others alone.
        Assert.Equal((200f, 20f, 3f, ClipType.ObjectBreak), (breakable.ExplosionForce, breakable.ChunksRotation, breakable.DestroyDelay, breakable.AudioClip));
    }

    [Fact]
    public void ShippedLevels_ReadWithoutFaults()
    {
        var catalogue = LevelCatalogue.Load(LevelCatalogue.DefaultContentFolder);

        Assert.Empty(catalogue.Errors);
        // A catalogue that found no levels could also be free of errors, so the first check alone
        // would not be enough.
        Assert.NotEmpty(catalogue.Levels);
    }
}
