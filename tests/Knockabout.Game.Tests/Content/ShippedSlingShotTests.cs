/*
 * Plays the bus stop level with the bot as input until the slingshot has shot once, then swaps in
 * an idle pointer and watches for a hit. The order matters: the chapter screen is closed before
 * the level is awaited, and hits are counted only after the bot has lost control.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Bot;
using Knockabout.Game.Content;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Content;

/// <summary>The slingshot the bus stop places by its first stop knocks a character when the bot shoots it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ShippedSlingShotTests : GameTestBase
{
    [Fact]
    public void BusStopSlingShot_ShotByTheBot_HitsACharacterOfTheFirstStage()
    {
        GameContent.RegisterAll(Runtime, LevelCatalogue.DefaultContentFolder);
        GameplayScene.Build(new LevelsData([LevelName.BusStop]));
        Tick();
        Runtime.FindFirst<UI_ChapterSelection>()!._closeButton!.OnClick.Invoke();
        for (var i = 0; i < 600 && GameManager.Instance!.currentLvl is not { IsSpawned: true }; i++)
            Tick();
        var level = GameManager.Instance!.currentLvl!;
        var sling = Runtime.FindAll<SlingShot>().Single();
        Assert.True(sling.onlyPressesOnIt);
        // The fork's world position is projected to the screen because the press test takes a
        // screen point; with onlyPressesOnIt set, a press has to land there.
        var screen = Camera.Main!.WorldToScreenPoint(sling.DrawFrom!.Position);
        Assert.True(sling.PressedOnIt(new System.Numerics.Vector2(screen.X, screen.Y)), $"the fork is at {screen}");

        var bot = new AutoPlayer(Runtime, seed: 1);
        Runtime.Input.Source = bot;
        // Stops at the first shot, so the stone's flight falls into the second ticked below; 900
        // ticks are the limit.
        for (var i = 0; i < 900 && sling.Shots == 0; i++)
            Tick();
        Assert.True(bot.SlingShots > 0, "the bot never used the slingshot");
        Assert.True(sling.Shots > 0, "the slingshot never shot");

        // From the shot on the finger stays up: a hit now is the stone's.
        Runtime.Input.Source = new ManualPointer();
        var hits = 0;
        // Subscribing only now leaves out hits raised while the bot was still playing.
        EventManager.HitEvents.OnCharacterHit.Subscribe(_ => hits++);
        TickSeconds(1f);
        Assert.True(hits > 0, "the stone hit no character");
        // The event count does not tell who was hit; lost health or death ties the hit to the
        // first stage.
        Assert.Contains(level.stages[0].characterStates, c => c.health < c.totalHealth || c.IsDead);
    }
}
