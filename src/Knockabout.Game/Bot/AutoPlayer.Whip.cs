using System.Numerics;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Bot;

public sealed partial class AutoPlayer
{
    /// <summary>Frames the bot holds still on its target after a press with the whip, so the lash lands there (at 60 frames a second, and a little more).</summary>
    public static readonly int LashHoldFrames = (int)MathF.Ceiling(WhipRig.LandSeconds * 60f) + 1;

    /// <summary>
    /// With the whip a player presses on the target and keeps the finger there until the lash has
    /// landed, then drags and lets go as with the hand (onto <paramref name="onto"/> when given).
    /// False for every other weapon.
    /// </summary>
    private bool TryLash(Vector2 at, Vector2? onto)
    {
        if (_runtime.FindFirst<WeaponsManager>()?.currentWeapon != WeaponType.Whip)
            return false;
        for (var i = 0; i < LashHoldFrames; i++)
            _frames.Enqueue((true, at));
        Throw(at, onto);
        return true;
    }
}
