using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Weapons;

/// <summary>One rope's objects and sounds: the gun, the stick it stretches, where the stick leaves the gun, the dressing shown while the rope is in.</summary>
public sealed class RopeData
{
    public RopeType ropeType;

    /// <summary>The gun: shown when the rope starts, aimed at the target, returned to its rest pose.</summary>
    public Transform? ropeWeapon;

    /// <summary>The stick: shown only while the rope is out; local z scale = half its length, x and y its width.</summary>
    public Transform? ropeStick;

    /// <summary>Where the stick leaves the gun; lengths and aiming are measured from it.</summary>
    public Transform? stickStretchPoint;

    public float stickWidth = 1f;

    /// <summary>Shown only while the rope is in (the loaded tip on the gun).</summary>
    public SceneObject[] idleObjects = Array.Empty<SceneObject>();

    public ClipType weaponHitSound;

    public ClipType weaponLoopSound;

    public void ActivateRope() => ropeWeapon?.SceneObject.SetActive(true);

    public void ActivateIdleObjects()
    {
        foreach (var obj in idleObjects)
            obj?.SetActive(true);
    }

    public void DeActivateIdleObjects()
    {
        foreach (var obj in idleObjects)
            obj?.SetActive(false);
    }
}
