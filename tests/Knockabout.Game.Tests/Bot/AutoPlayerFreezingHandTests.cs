/*
 * Plays one small level from start to finish with the bot as the only input and the freezing hand
 * equipped. Freeze and cut events are timed per character on the runtime clock, which shows
 * whether the bot broke the ice itself or let it run out. Content, level, weapon and input source
 * are all in place before the scene is built.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Bot;
using Knockabout.Game.Content;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Bot;

/// <summary>The bot with the freezing hand: it freezes, then shatters, each character itself.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AutoPlayerFreezingHandTests : GameTestBase
{
    // Two people, then a third behind them; the third takes two hits from a rope but freezes like anyone.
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
            { "name": "Ground", "shape": "Box", "size": [20, 1, 30], "position": [0, -0.5, 0], "tag": "Ground", "colliders": [ { "type": "Box", "size": [20, 1, 30] } ] }
          ]
        }
        """;

    [Fact]
    public void Autoplay_FreezingHand_ShattersEveryCharacterItFrozeBeforeTheIceGoesByItself()
    {
        var trace = new TraceRecorder();
        Runtime.Trace = trace;
        // The weapon is picked through the stored preference, by its enum name, so it has to be
        // written before the scene is built.
        Store.SetString(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.FreezingHand));
        GameContent.RegisterTemplates(Runtime);
        ScreenTemplates.Register(Runtime.Templates, ScreenTemplates.LoadChapters(LevelCatalogue.DefaultContentFolder));
        GameFixtures.RegisterLevel(Runtime, nameof(LevelName.BusStop), FixtureLevel);
        Runtime.Input.Source = new AutoPlayer(Runtime, seed: 3);
        GameFixtures.BuildScene(LevelName.BusStop);
        var frozenAt = new Dictionary<Transform, float>();
        var iceLasted = new List<float>();
        EventManager.HitEvents.CharacterFreeze.Subscribe(t => frozenAt[t] = Runtime.Clock.Time);
        // The lookup throws if a character is cut without having been frozen. Each cut adds an
        // entry, so a second cut of one character would also break the count of three below.
        EventManager.HitEvents.CharacterCut.Subscribe(t => iceLasted.Add(Runtime.Clock.Time - frozenAt[t]));

        // The loop ends as soon as the level completes, and 2400 ticks is only the ceiling.
        // Running into it is caught by the next assertion.
        for (var frame = 0; frame < 60 * 40 && !trace.Analytics.Any(a => a.Id == "Gameplay:Level:1:Complete"); frame++)
            Tick();

        Assert.Contains(trace.Analytics, a => a.Id == "Gameplay:Level:1:Complete");
        // The fixture holds three characters, two in stage 0 and one in stage 1, and each must be
        // frozen and cut. The athlete's health of 2 must not call for a second freeze.
        Assert.Equal(3, frozenAt.Count);
        Assert.Equal(3, iceLasted.Count);
        // A statue left alone would go after its delay; the bot's second press comes well before.
        Assert.All(iceLasted, t => Assert.True(t < 1f, $"the ice lasted {t} s"));
    }
}
