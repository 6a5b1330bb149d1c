using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Content;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Props;

/// <summary>Every prop of every shipped level, hit once: it reacts and nothing in the level goes astray.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ShippedPropsTests : GameTestBase
{
    [Theory]
    [MemberData(nameof(GameFixtures.ShippedLevels), MemberType = typeof(GameFixtures))]
    public void HitEveryProp_TwoSecondsLater_EveryBodyIsFiniteAndBreakablesAreBroken(string levelName)
    {
        GameContent.RegisterAll(Runtime, LevelCatalogue.DefaultContentFolder);
        var level = Runtime.Templates.Spawn(levelName);
        TickSeconds(0.5f);
        var props = level.GetComponentsInChildren<IInteractable>();
        Assert.NotEmpty(props);
        foreach (var prop in props)
        {
            var b = (Behaviour)prop;
            Assert.Equal("Prop", b.SceneObject.Tag);
            // As the hand does: from a point in front of the level towards the prop.
            prop.Interact(b.Transform.Position - new Vector3(0f, 1.6f, -6f));
        }
        TickSeconds(2f);

        foreach (var body in level.GetComponentsInChildren<RigidBody>())
            Assert.True(MathUtil.IsFinite(body.Transform.Position) && body.Transform.Position.Y > -3f, $"{levelName}: '{body.Name}' at {body.Transform.Position}");
        foreach (var breakable in level.GetComponentsInChildren<Breakable>(includeInactive: true))
        {
            Assert.False(breakable._canInteract);
            Assert.NotEmpty(breakable.parts);
        }
    }
}
