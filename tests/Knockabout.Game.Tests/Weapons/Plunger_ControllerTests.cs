/*
 * Tests the plunger rope on a small hand-built rig, without a level or finger, by calling deploy,
 * drag and retract directly and watching where the cup goes and which way it faces. Build wires
 * gun, stick, rope end and cup; a first frame then has to pass before the rope is used.
 */
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

[Collection(GameStateCollection.Name)]
public sealed class Plunger_ControllerTests : GameTestBase
{
    private const float Width = 0.5f;
    private static readonly Vector3 s_cupRest = new(0f, 0f, -0.03f);

    private sealed record Rig(Plunger_Controller Rope, Transform Gun, Transform End, SceneObject Cup);

    /// <summary>
    /// The rig is inactive while it is put together, so the rope component becomes active only
    /// after its data, cup and end are assigned.
    /// </summary>
    private static Rig Build()
    {
        var rig = new SceneObject("Rig");
        rig.SetActive(false);
        var gun = new SceneObject("Gun", rig.Transform);
        gun.Transform.LocalPosition = new Vector3(0.2f, -0.3f, 0.5f);
        var stick = new SceneObject("Stick", gun.Transform);
        stick.Transform.LocalScale = new Vector3(Width, Width, 0f);
        var end = new SceneObject("End", stick.Transform);
        // The end hangs at Z -2 under the stick, so the stick's Z scale sets the reach: a scale of
        // 1.5 puts the end 3 units from the gun.
        end.Transform.LocalPosition = new Vector3(0, 0, -2f);
        stick.SetActive(false);
        var cup = new SceneObject("Cup", gun.Transform);
        cup.Transform.LocalPosition = s_cupRest;
        var rope = rig.AddComponent<Plunger_Controller>();
        rope.ropeData = new RopeData { ropeType = RopeType.Plunger, ropeWeapon = gun.Transform, ropeStick = stick.Transform, stickStretchPoint = gun.Transform, stickWidth = Width };
        rope.plungerObject = cup;
        rope.ropeEnd = end.Transform;
        rope.plungerPosition = s_cupRest;
        rig.SetActive(true);
        return new Rig(rope, gun.Transform, end.Transform, cup);
    }

    [Fact]
    public void Deploy_StraightAhead_CupRidesToTheFarEndFacingTheGunAndStaysOnTheMovingEnd()
    {
        var r = Build();
        Tick();
        var gun = r.Gun.Position;
        var target = gun + new Vector3(0, 0, 3f);

        r.Rope.DeployStick(target);
        // Waits for the deploy stretch to finish, since the cup is on the target only once the
        // rope has its full length.
        TickSeconds(0.3f);
        Assert.Equal(target, r.Cup.Transform.Position, new Vector3Near(1e-3f));
        // Its forward axis points from the target back to the gun.
        Assert.Equal(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, r.Cup.Transform.Rotation), new Vector3Near(1e-4f));

        // Dragged: the cup stays stuck on the moving end and turns with the rope.
        var moved = gun + new Vector3(1f, 1f, 2f);
        r.Rope.UpdateEndPoint(moved);
        Tick();
        Assert.Equal(moved, r.Cup.Transform.Position, new Vector3Near(2e-2f));
        var back = Vector3.Normalize(r.Rope.GetGunPosition() - moved);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, r.Cup.Transform.Rotation), back) > 0.99f);
    }

    [Fact]
    public void Retract_CupAtRestInTheCallThenBackOnTheRopeEndNextFrame()
    {
        var r = Build();
        Tick();
        r.Rope.DeployStick(r.Gun.Position + new Vector3(0, 0, 3f));
        TickSeconds(0.3f);

        // The cup is at rest only inside this call. On the next frame it follows the rope's end
        // again, even though the rope is in, so the two checks must stand on either side of the
        // Tick.
        r.Rope.RetractStick(0f);
        Assert.Equal(s_cupRest, r.Cup.Transform.LocalPosition);
        Tick();
        Assert.Equal(r.End.Position, r.Cup.Transform.Position, new Vector3Near(1e-4f));
        Assert.NotEqual(s_cupRest, r.Cup.Transform.LocalPosition);
    }

    [Fact]
    public void UpdateEndPoint_RopeIn_CupKeepsFacingTheLastEnd()
    {
        var r = Build();
        Tick();
        var last = r.Gun.Position + new Vector3(0, 0, 3f);
        r.Rope.DeployStick(last);
        TickSeconds(0.3f);
        r.Rope.RetractStick(0f);
        TickSeconds(0.5f);

        // With the rope in, the new end point is ignored. It lies off to the side, so a cup that
        // did follow it would turn well away from the old direction.
        r.Rope.UpdateEndPoint(r.Gun.Position + new Vector3(3f, 0, 0));
        Assert.False(r.Rope.IsDeployed);
        var back = Vector3.Normalize(r.Rope.GetGunPosition() - last);
        Assert.Equal(back, Vector3.Transform(Vector3.UnitZ, r.Cup.Transform.Rotation), new Vector3Near(1e-3f));
    }
}
