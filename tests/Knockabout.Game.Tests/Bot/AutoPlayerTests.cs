using Knockabout.Engine.Scene;
using Knockabout.Game.Bot;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Tests.Bot;

/// <summary>The bot clears a small level through the pointer alone.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AutoPlayerTests : GameTestBase
{
    // Two stages in front of the rig: two people, then one who takes a hit before it can be grabbed; a bin to tap.
    private const string FixtureLevel = """
        {
          "sky": "Type1",
          "path": [
            { "position": [0, 1.6, -6], "action": "Stop", "stage": 0 },
            { "position": [0, 1.6, 0], "action": "Stop", "stage": 1 },
            { "position": [0, 1.6, 6], "action": "Finish" }
          ],
          "stages": [
            { "characters": [
              { "name": "Left", "template": "Man", "position": [0.9, 0, 0], "rotation": [0, 180, 0] },
              { "name": "Right", "template": "Woman", "position": [-0.9, 0, 0.5], "rotation": [0, 180, 0] } ] },
            { "characters": [
              { "name": "Tough", "template": "Athlete", "position": [0, 0, 4.5], "rotation": [0, 180, 0], "health": 2 } ] }
          ],
          "objects": [
            { "name": "Ground", "shape": "Box", "size": [20, 1, 30], "position": [0, -0.5, 0], "tag": "Ground", "colliders": [ { "type": "Box", "size": [20, 1, 30] } ] },
            { "name": "Bin", "shape": "Cylinder", "radius": 0.25, "height": 0.8, "position": [1.2, 0.4, 5.5], "colliders": [ { "type": "Capsule", "radius": 0.25, "height": 0.8 } ],
              "interactable": { "kind": "Light", "hitForce": 1 } }
          ]
        }
        """;

    [Fact]
    public void Autoplay_TwoFixtureLevels_ClosesTheChapterScreenAndClearsOneLevelAfterTheOther()
    {
        var trace = new TraceRecorder();
        Runtime.Trace = trace;
        GameContent.RegisterTemplates(Runtime);
        ScreenTemplates.Register(Runtime.Templates, ScreenTemplates.LoadChapters(LevelCatalogue.DefaultContentFolder));
        GameFixtures.RegisterLevel(Runtime, nameof(LevelName.BusStop), FixtureLevel);
        GameFixtures.RegisterLevel(Runtime, nameof(LevelName.Fountain), FixtureLevel);
        var bot = new AutoPlayer(Runtime, seed: 3);
        Runtime.Input.Source = bot;
        GameFixtures.BuildScene(LevelName.BusStop, LevelName.Fountain);

        for (var frame = 0; frame < 60 * 80 && !trace.Analytics.Any(a => a.Id == "Gameplay:Level:2:Complete"); frame++)
            Tick();

        var order = trace.Channels
            .Where(c => c.Channel is "HitEvents.CharacterDeath" or "Movement.MoveToNextStage" or "OnLevelComplete")
            .Select(c => c.Channel == "HitEvents.CharacterDeath" ? "Death" : c.Channel)
            .ToArray();
        string[] level = ["Death", "Death", "Movement.MoveToNextStage", "Death", "Movement.MoveToNextStage", "OnLevelComplete"];
        Assert.Equal([.. level, .. level], order);
        Assert.Equal(["Gameplay:Level:1:Complete", "Gameplay:Level:2:Complete"], trace.Analytics.Select(a => a.Id).Where(id => id.EndsWith(":Complete", StringComparison.Ordinal) && id.StartsWith("Gameplay:Level:", StringComparison.Ordinal)));
        // The chapter screen opened first and the bot closed it; every death came from its throws
        // (one hit each for the tough ones first) or from a body it threw onto another, which deals
        // the struck one a hit (a strike looks at it for a second).
        Assert.True(bot.PanelTaps >= 1);
        var strikes = trace.Channels.Count(c => c.Channel == "HitEvents.LookAt" && c.Payload is [_, 1f]);
        Assert.True(bot.Gestures + strikes >= 8, $"{bot.Gestures} gestures, {strikes} strikes of a body on another");
        Assert.True(bot.PropTaps >= 1, $"{bot.PropTaps} prop taps");
    }

    // One stage of four people standing in a row, a step apart, facing the rig.
    private const string RowLevel = """
        {
          "sky": "Type1",
          "path": [
            { "position": [0, 1.7, -4.5], "action": "Stop", "stage": 0 },
            { "position": [0, 1.7, 6], "action": "Finish" }
          ],
          "stages": [
            { "characters": [
              { "name": "A", "template": "Man", "position": [-1.5, 0, 1.5], "rotation": [0, 180, 0] },
              { "name": "B", "template": "Woman", "position": [-0.5, 0, 1.5], "rotation": [0, 180, 0] },
              { "name": "C", "template": "Man", "position": [0.5, 0, 1.5], "rotation": [0, 180, 0] },
              { "name": "D", "template": "Woman", "position": [1.5, 0, 1.5], "rotation": [0, 180, 0] } ] }
          ],
          "objects": [
            { "name": "Ground", "shape": "Box", "size": [20, 1, 30], "position": [0, -0.5, 0], "tag": "Ground", "colliders": [ { "type": "Box", "size": [20, 1, 30] } ] }
          ]
        }
        """;

    /// <summary>
    /// With others of the stage in sight the bot drags some bodies onto them, as a player aims one
    /// character at another: over a few plays of a row of four, bodies strike bodies.
    /// </summary>
    [Fact]
    public void Autoplay_RowOfFour_SomeThrownBodiesStrikeAnotherCharacter()
    {
        var trace = new TraceRecorder();
        Runtime.Trace = trace;
        GameContent.RegisterTemplates(Runtime);
        ScreenTemplates.Register(Runtime.Templates, ScreenTemplates.LoadChapters(LevelCatalogue.DefaultContentFolder));
        GameFixtures.RegisterLevel(Runtime, nameof(LevelName.BusStop), RowLevel);
        var bot = new AutoPlayer(Runtime, seed: 1);
        Runtime.Input.Source = bot;
        GameFixtures.BuildScene(LevelName.BusStop);

        for (var frame = 0; frame < 60 * 60 && !trace.Analytics.Any(a => a.Id == "Gameplay:Level:4:Complete"); frame++)
            Tick();

        Assert.Contains(trace.Analytics, a => a.Id == "Gameplay:Level:4:Complete");
        // A strike of one body on another is what looks at the struck one for a second.
        var strikes = trace.Channels.Count(c => c.Channel == "HitEvents.LookAt" && c.Payload is [_, 1f]);
        var deaths = trace.Channels.Count(c => c.Channel == "HitEvents.CharacterDeath");
        Assert.True(strikes >= 2, $"{strikes} strikes in {deaths} deaths and {bot.Gestures} gestures");
    }
}
