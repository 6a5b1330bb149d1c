/*
 * Checks that a level holding two copies of one kit piece can still point at a part of either
 * copy. The shared kit defines a Bike, and the level text places it as BikeA and BikeB with one
 * character meant for each. One test reads that text, builds the level in the base class's runtime
 * and looks at where the riders ended up. The other only reads it, with names that match two parts
 * or none, and looks for the fault.
 */
using Knockabout.Game.Content;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Tests.Content;

/// <summary>A piece placed twice: its parts are found as PLACEMENT/PART, so riders and targets can name the one they mean.</summary>
[Collection(GameStateCollection.Name)]
public sealed class KitPlacementTests : GameTestBase
{
    /// <summary>
    /// Bell is a child of Frame, so two placements give two Frames and two Bells. A bare name then
    /// matches 2 objects, while BikeB/Bell matches one.
    /// </summary>
    private static readonly Kit s_kit = Kit.FromTexts(("kit/sport.json", """
        { "pieces": [ { "name": "Bike", "objects": [
          { "name": "Frame", "shape": "Box", "size": [0.1, 0.1, 1], "position": [0, 0.7, 0], "tag": "Prop",
            "colliders": [ { "type": "Box", "size": [0.1, 0.5, 1] } ], "interactable": { "kind": "Bicycle" },
            "children": [ { "name": "Bell", "shape": "Sphere", "radius": 0.03, "position": [0, 0.3, 0.4] } ] } ] } ] }
        """));

    /// <summary>
    /// Character A is index 0 and B is index 1, and the places expected below rely on that order.
    /// Only B has an onDeath call, so target shows up under characters[1].
    /// </summary>
    private static string Level(string parentA, string parentB, string target = "BikeB/Bell")
        => $$"""
            { "sky": "Type1",
              "path": [ { "position": [0,1.6,0], "action": "Stop", "stage": 0 }, { "position": [0,1.6,6], "action": "Finish" } ],
              "stages": [ { "characters": [
                { "name": "A", "template": "{{GameFixtures.TestCharacter}}", "position": [-2,0.2,3], "parent": "{{parentA}}" },
                { "name": "B", "template": "{{GameFixtures.TestCharacter}}", "position": [2,0.2,3], "parent": "{{parentB}}", "onDeath": [ { "call": "Hide", "target": "{{target}}" } ] } ] } ],
              "objects": [ { "piece": "Bike", "name": "BikeA", "position": [-2,0,3] }, { "piece": "Bike", "name": "BikeB", "position": [2,0,3] } ] }
            """;

    [Fact]
    public void TwoPlacements_EachRiderSitsOnTheFrameItNames()
    {
        // The characters name this template, so it is registered before Build is handed
        // Runtime.Templates.
        GameFixtures.RegisterTestCharacter(Runtime);
        var read = LevelFileReader.Read("BikeFlexing.json", Level("BikeA/Frame", "BikeB/Frame"), kit: s_kit);
        Assert.True(read.IsValid, string.Join("\n", read.Errors));

        var level = LevelBuilder.Build(read.Value!, Runtime.Templates, null).GetComponent<Level>()!;
        Tick();

        var riders = level.stages[0].characterStates;
        // Going up from a rider, the first parent is the Frame and the second is the group named
        // after the placement. Both Frames share a name, so only the second step tells the bikes
        // apart.
        Assert.Equal(["BikeA", "BikeB"], riders.Select(r => r.Transform.Parent!.Parent!.Name));
        Assert.All(riders, r => Assert.Equal("Frame", r.Transform.Parent!.Name));
    }

    /// <summary>
    /// Each row spoils one name and keeps the other two sound, so the fault has a single cause. In
    /// the second row BikeC is no placement, which gives "no object" instead of "2 objects".
    /// </summary>
    [Theory]
    [InlineData("Frame", "BikeB/Frame", "BikeB/Bell", "$.stages[0].characters[0].parent", "2 objects of the level are named 'Frame'")]
    [InlineData("BikeA/Frame", "BikeC/Frame", "BikeB/Bell", "$.stages[0].characters[1].parent", "no object of the level is named 'BikeC/Frame'")]
    [InlineData("BikeA/Frame", "BikeB/Frame", "Bell", "$.stages[0].characters[1].onDeath[0].target", "2 objects of the level are named 'Bell'")]
    public void AmbiguousOrUnknownPartName_IsReportedAtItsPlace(string parentA, string parentB, string target, string place, string reason)
    {
        var read = LevelFileReader.Read("BikeFlexing.json", Level(parentA, parentB, target), kit: s_kit);

        Assert.Contains(read.Errors, e => e.Place == place && e.Reason.StartsWith(reason, StringComparison.Ordinal));
    }
}
