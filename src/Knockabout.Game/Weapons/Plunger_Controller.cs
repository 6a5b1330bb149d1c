using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The plunger's rope: a stretchy rope with a rubber cup riding its far end. The cup follows the
/// end point on the stick every frame, faces back along the rope at the gun, and sits on what the
/// rope reached for as long as the rope holds it there.
/// </summary>
public class Plunger_Controller : StretchyStick
{
    /// <summary>The cup.</summary>
    public SceneObject? plungerObject;

    /// <summary>The point at the stick's far end; it moves with the stick's stretch.</summary>
    public Transform? ropeEnd;

    /// <summary>The cup's local rest position.</summary>
    public Vector3 plungerPosition;

    // After the frame's tweens, so that the cup sits where the stretching stick ends in this frame
    // rather than where it ended in the last one.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (plungerObject is { IsDestroyed: false } cup && ropeEnd is { IsAlive: true } end)
            cup.Transform.Position = end.Position;
    }

    public override void DeployStick(Vector3 end)
    {
        base.DeployStick(end);
        TurnCup(end);
    }

    public override void UpdateEndPoint(Vector3 newEnd)
    {
        base.UpdateEndPoint(newEnd);
        TurnCup(_endPoint);
    }

    public override void RetractStick(float delay)
    {
        if (plungerObject is { IsDestroyed: false } cup)
            cup.Transform.LocalPosition = plungerPosition;
        base.RetractStick(delay);
    }

    /// <summary>The cup's forward points from <paramref name="end"/> back to the stretch point.</summary>
    private void TurnCup(Vector3 end)
    {
        if (plungerObject is not { IsDestroyed: false } cup)
            return;
        var back = StretchPoint - end;
        cup.Transform.Rotation = back.LengthSquared() < 1e-12f ? Quaternion.Identity : MathUtil.LookRotation(Vector3.Normalize(back), Vector3.UnitY);
    }
}
