/*
 * Checks how CharacterObjects reacts to the events of its own character: a drag or a death hides
 * the listed objects, and a death also throws the detachable props that have a collider. Carrier
 * and Prop assemble a character by hand for the first tests, while the last one reaches the same
 * component through a level description. Outcomes are read from the scene tree: a thrown prop
 * moves from the hand to the parent of the character and gains a RigidBody.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class CharacterObjectsTests : GameTestBase
{
    /// <summary>
    /// Puts the character under the given parent, because thrown props are expected to land there.
    /// The hat is listed in objectsToDisable, so its ActiveSelf flag tells whether the hiding ran.
    /// </summary>
    private static (CharacterStates Character, CharacterObjects Objects, SceneObject Hat) Carrier(Transform parent)
    {
        var c = BuildCharacter(parent);
        var objects = c.SceneObject.AddComponent<CharacterObjects>();
        var hat = new SceneObject("Hat", c.Transform);
        objects.objectsToDisable = [hat];
        return (c, objects, hat);
    }

    /// <summary>
    /// Hangs a prop a little below the right hand and hands it to the owner. The collider is added
    /// before AddDetachable, since the tests expect it to be switched off by the time that call
    /// returns.
    /// </summary>
    private static SceneObject Prop(CharacterObjects owner, string name, bool collider)
    {
        var hand = owner.Transform.Find("RightHand")!;
        var prop = new SceneObject(name, hand);
        prop.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
        if (collider)
            prop.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        owner.AddDetachable(prop);
        return prop;
    }

    [Fact]
    public void OnCharacterDeath_TwoPropsWithCollidersOneWithout_FirstTwoFlyOffTheThirdStays()
    {
        var street = new SceneObject("Street");
        var (c, objects, hat) = Carrier(street.Transform);
        var phone = Prop(objects, "Phone", collider: true);
        var ball = Prop(objects, "Ball", collider: true);
        var ribbon = Prop(objects, "Ribbon", collider: false);
        Assert.False(phone.GetComponent<Collider>()!.Enabled); // carried props do not push their bearer
        // Taken while the phone still hangs in the hand, so the later comparison shows real
        // movement and not just a new parent.
        var before = phone.Transform.Position;

        Hit(c);
        Tick(3);

        foreach (var flown in new[] { phone, ball })
        {
            Assert.Same(street.Transform, flown.Transform.Parent);
            Assert.True(flown.GetComponent<Collider>()!.Enabled);
            Assert.False(flown.GetComponent<RigidBody>()!.IsKinematic);
        }
        Assert.NotEqual(before, phone.Transform.Position);
        // The ribbon has no collider, so it keeps its place in the hand and gets no body, yet the
        // list of detachables still ends up empty.
        Assert.Equal("RightHand", ribbon.Transform.Parent!.Name);
        Assert.Null(ribbon.GetComponent<RigidBody>());
        Assert.False(hat.ActiveSelf);
        Assert.Empty(objects.detachables);
    }

    [Fact]
    public void OnCharacterDrag_HidesListedObjectsKeepsProps_ThenDeathThrowsThem()
    {
        var (c, objects, hat) = Carrier(new SceneObject("Street").Transform);
        var phone = Prop(objects, "Phone", collider: true);
        var ragdoll = c.GetComponent<RagdollAnimator>()!;

        // The drag comes first and must leave the phone in the hand; the hit that follows shows
        // that an earlier drag does not use up the throw on death.
        EventManager.HitEvents.CharacterDragged.Raise(ragdoll);
        Assert.False(hat.ActiveSelf);
        Assert.Equal("RightHand", phone.Transform.Parent!.Name);

        Hit(c);
        Assert.Equal("Street", phone.Transform.Parent!.Name);
    }

    [Fact]
    public void Events_OfAnotherCharacter_ChangeNothing()
    {
        var (_, objects, hat) = Carrier(new SceneObject("Street").Transform);
        var phone = Prop(objects, "Phone", collider: true);
        // The other character has its own ragdoll, and the events carry that ragdoll, so the
        // carrier must compare it with its own before acting.
        var other = BuildCharacter(name: "Other");

        EventManager.HitEvents.CharacterDragged.Raise(other.GetComponent<RagdollAnimator>()!);
        Hit(other);

        Assert.True(hat.ActiveSelf);
        Assert.Equal("RightHand", phone.Transform.Parent!.Name);
        Assert.Single(objects.detachables);
    }

    /// <summary>
    /// SPAWNED stands unquoted, so replacing it with true or false yields a JSON boolean. The phone
    /// alone is marked detachable; the cap is an ordinary prop, which lets the test prove that
    /// unmarked props stay off the list.
    /// </summary>
    private const string Level = """
        {
          "sky": "Type1", "isInstantiatedLevel": SPAWNED,
          "path": [ { "position": [0,1.6,0], "action": "Stop", "stage": 0 }, { "position": [0,1.6,8], "action": "Finish" } ],
          "stages": [ { "characters": [
            { "name": "A", "template": "Man", "position": [0,0,3], "props": [
              { "bone": "RightHand", "object": { "name": "Phone", "shape": "Box", "size": [0.1,0.2,0.02], "colliders": [ { "type": "Box", "size": [0.1,0.2,0.02] } ] }, "detachable": true },
              { "bone": "Head", "object": { "name": "Cap", "shape": "Sphere", "radius": 0.1 } } ] } ] } ]
        }
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_DetachableProp_IsListedAndFliesOffOnDeath(bool spawned)
    {
        // The template is kept to the components this test needs, and characterRagdoll is wired by
        // hand so that the component can recognise its own death event.
        Engine.Characters.CharacterBuilder.RegisterTemplate(Runtime.Templates, "Man", new Engine.Characters.CharacterDescription(), root =>
        {
            root.AddComponent<CharacterStates>();
            root.AddComponent<CharacterObjects>().characterRagdoll = root.GetComponent<RagdollAnimator>();
        });
        var name = spawned ? LevelName.Fountain : LevelName.BusStop;
        RegisterLevel(Runtime, name.ToString(), Level.Replace("SPAWNED", spawned ? "true" : "false"));
        var level = Runtime.Templates.Spawn(name.ToString()).GetComponent<Level>()!;
        // Waits for the level to report itself spawned, but gives up after 20 ticks so that a
        // level that never finishes fails the test instead of hanging it.
        for (var i = 0; i < 20 && !level.IsSpawned; i++)
            Tick();
        var a = level.stages[0].characterStates[0];
        var objects = a.GetComponent<CharacterObjects>()!;

        var phone = Assert.Single(objects.detachables);
        Assert.Equal("Phone", phone.Name);

        Hit(a);
        Assert.Same(a.Transform.Parent, phone.Transform.Parent);
        Assert.NotNull(phone.GetComponent<RigidBody>());
    }
}
