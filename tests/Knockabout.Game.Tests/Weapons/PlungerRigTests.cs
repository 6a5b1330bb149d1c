/*
 * Checks the plunger on the fully built rig: after a press on a character's chest and a drag, the
 * cup must sit on the grabbed point and face the gun. Input, effects, the equipped weapon and the
 * level are set up before BuildScene, and the hand and its rope are looked up only after it.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Effects;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Weapons;
using static Knockabout.Game.Tests.GameFixtures;
using static Knockabout.Game.Tests.Weapons.WeaponFixtures;

namespace Knockabout.Game.Tests.Weapons;

[Collection(GameStateCollection.Name)]
public sealed class PlungerRigTests : GameTestBase
{
    [Fact]
    public void Grab_PlungerOnTheRig_CupStuckOnTheGrabbedPointFacingTheGun()
    {
        var finger = new ManualPointer();
        Runtime.Input.Source = finger;
        EffectsManager.RegisterTemplates(Runtime.Templates);
        Spawn<EffectsManager>();
        Store.SetString(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.Plunger));
        RegisterRagdollCharacter(Runtime);
        RegisterLevel(Runtime, nameof(LevelName.BusStop), OneStageLevel(1));
        BuildFloor();
        BuildScene(LevelName.BusStop);
        TickSeconds(0.5f);
        var hand = Runtime.FindFirst<DragController_Mesh>()!;
        var rope = Assert.IsType<Plunger_Controller>(hand.stretchyStick);
        var cup = rope.plungerObject!;
        Assert.True(cup.ActiveInHierarchy);

        finger.Press(BonePoint(0, BoneId.Chest));
        for (var i = 0; i < 20; i++)
        {
            // The chest is looked up afresh each frame, so the finger leads the body by a growing
            // offset, from 0 up to 8 * 19 = 152 canvas units towards the top.
            finger.Move(BonePoint(0, BoneId.Chest) - new Vector2(0, 8 * i));
            Tick();
        }
        var held = hand.dragging!.Transform.TransformPoint(hand.hitLocalPoint);
        Assert.True(Vector3.Distance(cup.Transform.Position, held) < 0.3f, $"cup at {cup.Transform.Position}, grabbed point at {held}");
        var back = Vector3.Normalize(rope.GetGunPosition() - cup.Transform.Position);
        // A dot product above 0.95 allows roughly 18 degrees between the cup's forward axis and
        // the line to the gun.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, cup.Transform.Rotation), back) > 0.95f);
    }
}
