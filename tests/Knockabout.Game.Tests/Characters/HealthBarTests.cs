/*
 * Checks that a health bar follows only its own character's health and shows only when it has
 * something to tell. The constructor registers the game's templates and sets up a main camera and
 * an emoji recorder; SpawnMan then returns a character together with the bar found among its
 * children. Tests strike with Hit and wait a little longer than FillSeconds before reading the
 * fill.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class HealthBarTests : GameTestBase
{
    public HealthBarTests()
    {
        GameContent.RegisterTemplates(Runtime);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1.6f, -5);
        Spawn<RecordingEmojis>();
    }

    private (CharacterStates States, HealthBar Bar) SpawnMan(int health, float x = 0)
    {
        var root = Runtime.Templates.Spawn(CharacterTemplates.Man);
        root.Transform.Position = new Vector3(x, 0, 0);
        var states = root.GetComponent<CharacterStates>()!;
        states.health = health;
        states.totalHealth = health;
        // Health and total are set alike before the first frame runs, so the bar starts full.
        return (states, root.GetComponentInChildren<HealthBar>()!);
    }

    [Fact]
    public void UpdateHealth_HitOnItsCharacterThenAnother_EasesToTwoThirdsAndStays()
    {
        var (a, barA) = SpawnMan(3);
        var (b, _) = SpawnMan(3, x: 1.5f);
        Tick();
        Assert.Equal(1f, barA.fillImage!.FillAmount);
        Assert.True(barA.bar!.SceneObject.ActiveSelf);

        Hit(a);
        TickSeconds(HealthBar.FillSeconds + 0.02f);
        // One hit takes health from 3 to 2 of 3. The later hit on the other character must leave
        // this value alone.
        Assert.Equal(2f / 3f, barA.fillImage.FillAmount, 3);

        Hit(b);
        TickSeconds(HealthBar.FillSeconds + 0.02f);
        Assert.Equal(2f / 3f, barA.fillImage.FillAmount, 3);
    }

    [Fact]
    public void Bar_OneHitPointOrDead_IsHidden()
    {
        var (_, oneBar) = SpawnMan(1);
        var (two, twoBar) = SpawnMan(2, x: 1.5f);
        Tick();
        // A character with a single hit point dies at the first hit, so there is no partial fill
        // to show.
        Assert.False(oneBar.bar!.SceneObject.ActiveSelf);
        Assert.True(twoBar.bar!.SceneObject.ActiveSelf);
        Assert.False(twoBar.fillImage!.RaycastTarget);

        Hit(two);
        Hit(two);
        Tick();
        Assert.Equal(CharacterState.Dead, two.currentState);
        Assert.False(twoBar.bar.SceneObject.ActiveSelf);
    }
}
