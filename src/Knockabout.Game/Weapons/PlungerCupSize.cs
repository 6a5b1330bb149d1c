using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Grows the plunger's cup as it flies away from the launcher, so that stuck on a character
/// metres away it still reads as a cup rather than a dot; back in the launcher it is its own size.
/// </summary>
public sealed class PlungerCupSize : Behaviour
{
    /// <summary>Extra size per metre between the cup and the launcher.</summary>
    public float growthPerMetre = 0.4f;

    public float maxScale = 3f;

    public Transform? launcher;

    protected override void LateUpdate()
    {
        if (launcher is not { IsAlive: true })
            return;
        var away = Vector3.Distance(Transform.Position, launcher.Position);
        var s = MathF.Min(1f + away * growthPerMetre, maxScale);
        Transform.LocalScale = new Vector3(s);
    }
}
