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
        // The chapter screen opened first and the bot closed it; every death came from its throws (one hit each for the tough ones first).
        Assert.True(bot.PanelTaps >= 1);
        Assert.True(bot.Gestures >= 8, $"{bot.Gestures} gestures");
        Assert.True(bot.PropTaps >= 1, $"{bot.PropTaps} prop taps");
    }
}
