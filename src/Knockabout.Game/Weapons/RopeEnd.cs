using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The loaded tip riding out on the rope: shown at the stick's far end while the stick is out,
/// gone with it. Sits on the stick; the tip itself is kept outside the stick so that the stick's
/// stretching does not squash it.
/// </summary>
public sealed class RopeEnd : Behaviour
{
    public SceneObject? tip;

    protected override void OnEnable()
    {
        Place();
        tip?.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (tip is { IsDestroyed: false })
            tip.SetActive(false);
    }

    protected override void LateUpdate() => Place();

    // The stick spans twice its z scale along its −z axis.
    private void Place()
    {
        if (tip is { IsDestroyed: false })
            tip.Transform.Position = Transform.TransformPoint(new Vector3(0, 0, -2f));
    }
}
