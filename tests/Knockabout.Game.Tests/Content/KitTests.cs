/*
 * Covers the way from kit text to placed objects: Kit.FromTexts reads the pieces, and
 * LevelFileReader.Read takes that kit and swaps each "piece" entry for a group of the piece's
 * objects. One test follows sound placements through to the records. The two fault tables separate
 * mistakes by where they are reported: a bad placement in the level file's errors, a bad
 * definition in the kit's own. Nothing is built into a scene, so the tests need no runtime.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content;

namespace Knockabout.Game.Tests.Content;

/// <summary>Set pieces of the kit: defined once, placed by name from level files, their faults reported like a level's.</summary>
public sealed class KitTests
{
    /// <summary>
    /// Bench lists only Seat under tint, so its Leg is there to show what a placement colour leaves
    /// alone. Lamp has no tint list, which makes any colour on it a fault.
    /// </summary>
    private const string BenchKit = """
        { "pieces": [
          { "name": "Bench", "tint": ["Seat"], "objects": [
            { "name": "Seat", "shape": "Box", "size": [2, 0.1, 0.5], "position": [0, 0.5, 0], "color": "#8B5A2B",
              "colliders": [ { "type": "Box", "size": [2, 0.1, 0.5] } ], "body": { "mass": 20, "kinematic": true }, "interactable": { "kind": "Heavy" },
              "children": [ { "name": "Leg", "shape": "Box", "size": [0.1, 0.45, 0.4], "position": [0, -0.25, 0], "color": "#444444" } ] } ] },
          { "name": "Lamp", "objects": [ { "name": "Post", "shape": "Cylinder", "radius": 0.07, "height": 3 } ] }
        ] }
        """;

    /// <summary>
    /// Everything but the objects array is fixed and sound, so a fault found by these tests comes
    /// from the array passed in.
    /// </summary>
    private static string Level(string objects)
        => $$"""
            { "sky": "Type1",
              "path": [ { "position": [0,1.6,0], "action": "Stop", "stage": 0 }, { "position": [0,1.6,6], "action": "Finish" } ],
              "stages": [ { "characters": [ { "template": "Man", "position": [0,0,3] } ] } ],
              "objects": {{objects}} }
            """;

    [Fact]
    public void Placement_IsAGroupWithThePiecesObjects_PoseNameTintAndExtraChildren()
    {
        var kit = Kit.FromTexts(("kit/street.json", BenchKit));
        Assert.Empty(kit.Errors);
        // The three placements differ on purpose: the first overrides pose and colour and adds a
        // child, the second gives nothing but the piece, and the third is switched off.
        var result = LevelFileReader.Read("BusStop.json", Level("""
            [ { "piece": "Bench", "name": "BlueBench", "position": [3, 0.15, 2], "rotation": [0, 90, 0], "scale": [1.2, 1, 1], "color": "#2040C0",
                "children": [ { "name": "Cup", "shape": "Cylinder", "radius": 0.04, "height": 0.1, "position": [0.5, 0.6, 0] } ] },
              { "piece": "Bench" },
              { "piece": "Lamp", "active": false } ]
            """), kit: kit);

        Assert.True(result.IsValid, string.Join("\n", result.Errors));
        var objects = result.Value!.Objects;
        var blue = objects[0];
        Assert.Equal(("BlueBench", new System.Numerics.Vector3(3, 0.15f, 2), new System.Numerics.Vector3(0, 90, 0), new System.Numerics.Vector3(1.2f, 1, 1)), (blue.Name, blue.Position, blue.Rotation, blue.Scale));
        // The placement itself draws nothing. It holds pose and name, and the shapes sit on its
        // children.
        Assert.Null(blue.Shape);
        // The piece's own objects come first and the placement's extra children after them, so
        // Seat keeps index 0 for the lines below.
        Assert.Equal(["Seat", "Cup"], blue.Children.Select(c => c.Name));
        var seat = blue.Children[0];
        Assert.IsType<HeavyRecord>(seat.Interactable);
        Assert.Equal(Color.FromHex("#2040C0"), seat.Materials.Single().Color);
        // Only the tinted part takes the colour; the legs stay as the piece has them.
        Assert.Equal(Color.FromHex("#444444"), seat.Children.Single().Materials.Single().Color);
        // A placement without a name is named after its piece, and keeps the piece's colours.
        Assert.Equal("Bench", objects[1].Name);
        // The same kit piece was tinted #2040C0 for objects[0]. Finding #8B5A2B here shows that
        // the tint stayed with that placement and did not change the shared definition.
        Assert.Equal(Color.FromHex("#8B5A2B"), objects[1].Children[0].Materials.Single().Color);
        Assert.False(objects[2].Active);
    }

    /// <summary>
    /// Rows are objects array, expected place and part of the reason. The place follows nesting, so
    /// a Bench inside Park is $.objects[0].children[0]. Names are matched by exact case: "bench" is
    /// refused but earns a hint. A placement takes fewer properties than a plain object, which is
    /// why "size" is unknown there.
    /// </summary>
    public static TheoryData<string, string, string> LevelFaults => new()
    {
        { """[ { "piece": "Sofa" } ]""", "$.objects[0].piece", "no piece named 'Sofa' in the kit" },
        { """[ { "piece": "bench" } ]""", "$.objects[0].piece", "did you mean 'Bench'?" },
        { """[ { "name": "Park", "children": [ { "piece": "Bench", "size": [1, 1, 1] } ] } ]""", "$.objects[0].children[0].size", "unknown property 'size'" },
        { """[ { "piece": "Lamp", "color": "#FF0000" } ]""", "$.objects[0].color", "the piece 'Lamp' has no part that takes a colour" },
        { """[ { "piece": "Bench", "color": "blue" } ]""", "$.objects[0].color", "'blue' is not a colour" },
        { """[ { "piece": "Bench", "position": [0, 1e9, 0] } ]""", "$.objects[0].position[1]", "must be at most 1000" },
        { """[ { "piece": "Broken" } ]""", "$.objects[0].piece", "the piece 'Broken' has faults (see kit/bad.json)" },
    };

    [Theory]
    [MemberData(nameof(LevelFaults))]
    public void Placement_Fault_IsReportedAtItsPlaceInTheLevelFile(string objects, string place, string reason)
    {
        // The size of -1 makes Broken faulty inside its own file. A level that places it gets one
        // pointer to kit/bad.json at the "piece" property, and the other rows can use the same kit
        // because Bench and Lamp still read.
        var kit = Kit.FromTexts(("kit/street.json", BenchKit), ("kit/bad.json", """{ "pieces": [ { "name": "Broken", "objects": [ { "name": "Box", "shape": "Box", "size": [1, -1, 1] } ] } ] }"""));
        var result = LevelFileReader.Read("BusStop.json", Level(objects), kit: kit);

        Assert.False(result.IsValid);
        // Checking e.File matters here, since a fault caused by the kit must still be listed
        // against the level that uses the piece.
        Assert.Contains(result.Errors, e => e.File == "BusStop.json" && e.Place == place && e.Reason.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is the whole text of a second kit file, with the place counted inside that file.
    /// The duplicate Bench is blamed on the later file, and the reason names the earlier one. In
    /// the last row the text stops after 14 characters, so the parser points at column 15, just
    /// past the end.
    /// </summary>
    public static TheoryData<string, string, string> KitFaults => new()
    {
        { """{ "pieces": [ { "name": "Box", "objects": [ { "name": "B", "shape": "Box", "size": [1, -1, 1] } ] } ] }""", "$.pieces[0].objects[0].size[1]", "must be at least 0" },
        { """{ "pieces": [ { "name": "Box", "objects": [] } ] }""", "$.pieces[0].objects", "a piece has at least one object" },
        { """{ "pieces": [ { "objects": [ { "name": "B" } ] } ] }""", "$.pieces[0].name", "is required" },
        { """{ "pieces": [ { "name": "Box", "tint": ["Lid"], "objects": [ { "name": "B" } ] } ] }""", "$.pieces[0].tint[0]", "the piece has no part named 'Lid'" },
        { """{ "pieces": [ { "name": "Pair", "objects": [ { "piece": "Bench" } ] } ] }""", "$.pieces[0].objects[0].piece", "it places no other piece" },
        { """{ "pieces": [ { "name": "Bench", "objects": [ { "name": "B" } ] } ] }""", "$.pieces[0].name", "already has a piece named 'Bench' (in kit/a.json)" },
        { """{ "pieces": [ { "name": "Box", "colour": 1, "objects": [ { "name": "B" } ] } ] }""", "$.pieces[0].colour", "unknown property 'colour'" },
        { """{ "pieces": [ """, "line 1, column 15", "" },
    };

    [Theory]
    [MemberData(nameof(KitFaults))]
    public void KitFile_Fault_IsReportedWithItsFilePlaceAndReason(string json, string place, string reason)
    {
        // The order of the texts counts: kit/a.json comes first and so owns the name Bench when
        // kit/b.json defines it again.
        var kit = Kit.FromTexts(("kit/a.json", """{ "pieces": [ { "name": "Bench", "objects": [ { "name": "Seat" } ] } ] }"""), ("kit/b.json", json));

        Assert.Contains(kit.Errors, e => e.File == "kit/b.json" && e.Place == place && e.Reason.Contains(reason, StringComparison.Ordinal));
        // The sound piece of the other file still places.
        Assert.True(LevelFileReader.Read("BusStop.json", Level("""[ { "piece": "Bench" } ]"""), kit: kit).IsValid);
    }
}
