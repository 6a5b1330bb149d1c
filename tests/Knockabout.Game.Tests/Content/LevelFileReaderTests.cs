/*
 * Pins down what LevelFileReader.Read accepts, what it refuses and how it words a refusal. The
 * Level helper assembles a small sound file from a path, stages and extra properties, and a test
 * replaces just the part it is about. The fault tests stop at the returned errors and compare
 * place and reason. The sound ones look at the records, and the layer tests go one step further
 * and build an object from its record.
 */
using Knockabout.Game.Content;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Tests.Content;

/// <summary>Every fault of a level file is reported with the file, the place in it and the reason.</summary>
public sealed class LevelFileReaderTests
{
    /// <summary>
    /// The smallest sound path: two points, a Stop that names stage 0 and a Finish at the end. It
    /// fits only a level with at least one stage.
    /// </summary>
    private const string Path2 = """[ { "position": [0,1.6,0], "action": "Stop", "stage": 0 }, { "position": [0,1.6,6], "action": "Finish" } ]""";
    /// <summary>
    /// One character with just a template and a position, which is enough for a stage to be
    /// accepted.
    /// </summary>
    private const string Stage = """{ "characters": [ { "template": "Man", "position": [0,0,3] } ] }""";

    /// <summary>
    /// The extra text lands straight after the stages array, so it has to begin with its own comma,
    /// as in , "colour": 1. The stages argument is the whole array with its brackets, while Stage
    /// is only one element.
    /// </summary>
    private static string Level(string path = Path2, string stages = "[" + Stage + "]", string extra = "")
        => $$"""{ "sky": "Type1", "path": {{path}}, "stages": {{stages}}{{extra}} }""";

    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "BusStop.json", "{ \"sky\": \"Type1\",\n  \"path\": [ }", "line 2, column 13", "" },
        { "BusStop.json", Level(extra: ", \"colour\": 1"), "$.colour", "unknown property 'colour'" },
        { "BusStop.json", Level(stages: """[ { "characters": [ { "template": "Man", "position": [0,0,3], "anim": "Moonwalk" } ] } ]"""), "$.stages[0].characters[0].anim", "'Moonwalk' is not a" },
        { "BusStop.json", Level(stages: """[ { "characters": [ { "template": "Man", "position": [0,0,3], "health": 0 } ] } ]"""), "$.stages[0].characters[0].health", "must be at least 1" },
        { "BusStop.json", Level(stages: """[ { "characters": [ { "template": "Man", "position": [0,0,3], "parent": "Bench" } ] } ]"""), "$.stages[0].characters[0].parent", "no object of the level is named 'Bench'" },
        { "BusStop.json", Level(stages: """[ { "characters": [ { "position": [0,0,3] } ] } ]"""), "$.stages[0].characters[0].template", "is required" },
        { "BusStop.json", Level(stages: "[]"), "$.stages", "at least one stage" },
        { "BusStop.json", Level(path: """[ { "position": [0,1.6,0], "action": "Stop" }, { "position": [0,1.6,6], "action": "Finish" } ]"""), "$.path[0].stage", "names the stage" },
        { "BusStop.json", Level(path: """[ { "position": [0,1.6,0], "action": "Stop", "stage": 3 }, { "position": [0,1.6,6], "action": "Finish" } ]"""), "$.path[0].stage", "stage 3 does not exist" },
        { "BusStop.json", Level(path: """[ { "position": [0,1.6,0], "action": "Finish" }, { "position": [0,1.6,6] } ]"""), "$.path[0].action", "the Finish point is the last point" },
        { "BusStop.json", Level(path: """[ { "position": [0,1.6,0] }, { "position": [0,1.6,6], "action": "Jump" } ]"""), "$.path[1]", "the last point of the path is the Finish point" },
        { "BusStop.json", Level(path: """[ { "position": [0,1.6,6], "action": "Finish" } ]"""), "$.path", "at least two points" },
        { "BusStop.json", Level(path: """[ { "position": [0,1.6], "action": "Stop", "stage": 0 }, { "position": [0,1.6,6], "action": "Finish" } ]"""), "$.path[0].position", "expected three numbers" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Sign", "shape": "Box", "color": "red" } ]"""), "$.objects[0].color", "'red' is not a colour" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Wall", "shape": "Box", "layer": "Walls" } ]"""), "$.objects[0].layer", "no layer named 'Walls'" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Wall", "shape": "Box", "layer": "32" } ]"""), "$.objects[0].layer", "no layer named '32'" },
        { "Bus Stop.json", Level(), "file name", "not a level name" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Wall", "shape": "Box", "layer": 32 } ]"""), "$.objects[0].layer", "must be at most 31, found 32" },
        { "BusStop.json", Level(path: """[ { "position": [0,"NaN",0], "action": "Stop", "stage": 0 }, { "position": [0,1.6,6], "action": "Finish" } ]"""), "$.path[0].position[1]", "expected a number, found the string \"NaN\"" },
        { "BusStop.json", Level(path: """[ { "position": [0,1.6,0], "action": "Stop", "stage": 0 }, { "position": [1e300,1.6,6], "action": "Finish" } ]"""), "$.path[1].position[0]", "must be at most 1000, found 1E+300" },
        { "BusStop.json", Level(stages: """[ { "characters": [ { "template": "Man", "position": [0,0,3], "health": 2147483648 } ] } ]"""), "$.stages[0].characters[0].health", "must be at most 1000, found 2147483648" },
        { "BusStop.json", Level(stages: """[ { "characters": [ { "template": "Man", "position": [0,0,3], "scale": [1,0,1] } ] } ]"""), "$.stages[0].characters[0].scale[1]", "must be at least 0.001, found 0" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Ball", "shape": "Sphere", "radius": 5000 } ]"""), "$.objects[0].radius", "must be at most 1000, found 5000" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Far", "position": [900,0,0], "scale": [50,50,50], "children": [ { "name": "Farther", "position": [900,0,0], "shape": "Box" } ] } ]"""), "$.objects[0].children[0]", "reaches" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Crate", "shape": "Box", "body": { "mass": 1e30 } } ]"""), "$.objects[0].body.mass", "must be at most 100000" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Stand", "slingshot": { "drawIncrements": 0 } } ]"""), "$.objects[0].slingshot.drawIncrements", "must be at least 1, found 0" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Stand", "slingshot": { "horizontalSpeed": -1 } } ]"""), "$.objects[0].slingshot.horizontalSpeed", "must be at least 0" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Stand", "slingshot": { "spin": "Z" } } ]"""), "$.objects[0].slingshot.spin", "unknown property 'spin'" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Bird", "shape": "Box", "mover": { "waypoints": [ [0,0,0], [0,1e30,0] ] } } ]"""), "$.objects[0].mover.waypoints[1][1]", "must be at most 1000" },
        { "BusStop.json", "{ \"sky\": \"Type1\", \"\\ud800\": 1 }", "$", "a property name is not valid text" },
        { "BusStop.json", Level(stages: """[ { "characters": [ { "template": "Man", "name": "\udc00", "position": [0,0,3] } ] } ]"""), "$.stages[0].characters[0].name", "is not valid text" },
        { "BusStop.json", Level(stages: """[ { "characters": [] } ]"""), "$.stages[0].characters", "a stage has at least one character" },
        { "BusStop.json", Level(extra: """, "my key: x": 1"""), "$['my key: x']", "unknown property 'my key: x'" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Pond", "shape": "Plane", "materials": [ { "color": "#4FA3E0", "texture": "Waves" } ] } ]"""), "$.objects[0].materials[0].texture", "no texture named 'Waves'; give one of Ripples" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Belt", "shape": "Box", "uvSpeed": [0.5] } ]"""), "$.objects[0].uvSpeed", "expected two numbers [u, v]" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Belt", "shape": "Box", "uvSpeed": [0, 1e9] } ]"""), "$.objects[0].uvSpeed[1]", "must be at most 100" },
        { "BusStop.json", Level(extra: """, "objects": [ { "name": "Screen", "shape": "Quad", "materials": [ { "color": "#FFFFFF", "tiling": [0, 1] } ] } ]"""), "$.objects[0].materials[0].tiling[0]", "must be above 0" },
        { "BusStop.json", Level(stages: """[ { "characters": [ { "template": "Man", "position": [0,0,3], "parent": "Stand", "scale": [50,50,50] } ] } ]""", extra: """, "objects": [ { "name": "Stand", "scale": [50,50,50] } ]"""), "$.stages[0].characters[0].scale", "with its parent's scales this character is scaled by 2.5E+03" },
    };

    /// <summary>
    /// Three objects show three cases: some settings given, an empty block, and no block.
    /// </summary>
    [Fact]
    public void Read_SlingShot_TakesItsSettingsAndDefaults()
    {
        var result = LevelFileReader.Read("BusStop.json", Level(extra: """, "objects": [ { "name": "A", "slingshot": { "drawIncrements": 4, "horizontalSpeed": 3.5, "notY": true } }, { "name": "B", "slingshot": {} }, { "name": "C" } ]"""));

        Assert.Empty(result.Errors);
        var objects = result.Value!.Objects;
        // Only notY was set, so the two flags left out stay false beside the given 4 and 3.5.
        Assert.Equal(new SlingShotRecord(4, 3.5f, NotZ: false, NotY: true, NotX: false), objects[0].SlingShot);
        // An empty block still makes a slingshot, with 10 draw increments and a horizontal speed
        // of 2. Changing those defaults changes each level file that leaves them out.
        Assert.Equal(new SlingShotRecord(10, 2f, NotZ: false, NotY: false, NotX: false), objects[1].SlingShot);
        // Without the property there is no record, so null means "not a slingshot" and must not be
        // mixed up with the defaults.
        Assert.Null(objects[2].SlingShot);
    }

    [Fact]
    public void Read_ValueWithALineBreak_FaultIsStillOneLine()
    {
        // In a raw string the \n stays as two characters, and the JSON parser turns it into a real
        // line break. The value thus reaches the reader with a break in it.
        var result = LevelFileReader.Read("BusStop.json", Level(stages: """[ { "characters": [ { "template": "Man", "position": [0,0,3], "anim": "Moon\nwalk" } ] } ]"""));

        var line = Assert.Single(result.Errors).ToString();
        Assert.Equal("BusStop.json: $.stages[0].characters[0].anim: 'Moon\\u000Awalk' is not a Anims name or number", line);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Read_Fault_ReportsFilePlaceAndReason(string file, string json, string place, string reason)
    {
        var result = LevelFileReader.Read(file, json);

        Assert.False(result.IsValid);
        // One fault is enough to withhold the whole level, so a caller that sees a Value knows the
        // file was read without errors.
        Assert.Null(result.Value);
        // Contains lets a row cause further faults besides the one it names, and the reason is
        // matched on a part of the text only.
        Assert.Contains(result.Errors, e => e.File == file && e.Place == place && e.Reason.Contains(reason, StringComparison.Ordinal));
        // This holds for each error of the row, not just the expected one, so a log line can be
        // traced to its file.
        Assert.All(result.Errors, e => Assert.StartsWith($"{file}: ", e.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void Read_SeveralFaults_AllReportedInOnePass()
    {
        // Three faults in two sections: stage 5 where only stage 0 exists, an unknown anim, and a
        // health of -1 where the least is 1.
        var json = Level(
            path: """[ { "position": [0,1.6,0], "action": "Stop", "stage": 5 }, { "position": [0,1.6,6], "action": "Finish" } ]""",
            stages: """[ { "characters": [ { "template": "Man", "position": [0,0,3], "anim": "Moonwalk", "health": -1 } ] } ]""");

        var result = LevelFileReader.Read("Fountain.json", json);

        // The comparison is ordered, and the order is the reader's, not the text's: health comes
        // before anim although anim is written first, and the path comes last although it stands
        // before the stages. Moving a check within the reader can break this test.
        Assert.Equal(
            ["$.stages[0].characters[0].health", "$.stages[0].characters[0].anim", "$.path[0].stage"],
            result.Errors.Select(e => e.Place));
    }

    [Fact]
    public void Read_SoundFile_GivesTheRecords()
    {
        // Two stages are given but the path stops only at stage 0, and the file is still sound: a
        // stage without a Stop is no fault.
        var result = LevelFileReader.Read("Fountain.json", Level(stages: "[" + Stage + ", " + Stage + "]", extra: ", \"isInstantiatedLevel\": true"));

        Assert.True(result.IsValid, string.Join("\n", result.Errors));
        var level = result.Value!;
        // The name is not in the JSON. It is the file name without its extension, so Fountain.json
        // gives Fountain.
        Assert.Equal(("Fountain", SkyBoxType.Type1, true, 2), (level.Name, level.Sky, level.IsInstantiatedLevel, level.Stages.Length));
        // Action is nullable in the record because a point may leave it out. Both points here set
        // it, so reading Value cannot fail.
        Assert.Equal([PathActions.Stop, PathActions.Finish], level.Path.Select(p => p.Action!.Value));
        Assert.Equal(0, level.Path[0].Stage);
        Assert.Equal("Man", level.Stages[1].Characters[0].Template);
    }

    /// <summary>
    /// 31 is the highest layer the reader takes, since 32 is a fault in the table above. 0 shows
    /// that a written zero is kept as a layer.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(0)]
    public void Build_LayerAsAJsonNumber_IsTheObjectsLayer(int layer)
    {
        // The layer goes in without quotes and so arrives as a JSON number. The next test covers
        // the quoted form.
        var result = LevelFileReader.Read("Fountain.json", Level(extra: $$""", "objects": [ { "name": "Wall", "shape": "Box", "layer": {{layer}} } ]"""));
        Assert.True(result.IsValid, string.Join("\n", result.Errors));

        // This class has no base that supplies a runtime, so the test makes its own before
        // building and disposes it on leaving.
        using var runtime = new Engine.Scene.Runtime();
        var wall = LevelBuilder.BuildObject(result.Value!.Objects[0], null);

        Assert.Equal(layer, wall.Layer);
    }

    /// <summary>
    /// A quoted layer can be a name or digits: "Prop" becomes the constant GameLayers.Prop and "4"
    /// becomes 4. Digits out of range are treated as an unknown name, which is why "32" gives "no
    /// layer named '32'" in the fault table.
    /// </summary>
    [Theory]
    [InlineData("Obstacle", GameLayers.Obstacle)]
    [InlineData("Prop", GameLayers.Prop)]
    [InlineData("4", 4)]
    public void Build_LayerByNameOrNumber_IsTheObjectsLayer(string layer, int expected)
    {
        // Reading alone would not show the number a name turns into. The test builds the object to
        // compare the final layer.
        var result = LevelFileReader.Read("Fountain.json", Level(extra: $$""", "objects": [ { "name": "Wall", "shape": "Box", "layer": "{{layer}}" } ]"""));
        Assert.True(result.IsValid, string.Join("\n", result.Errors));

        using var runtime = new Engine.Scene.Runtime();
        var wall = LevelBuilder.BuildObject(result.Value!.Objects[0], null);

        Assert.Equal(expected, wall.Layer);
    }
}
