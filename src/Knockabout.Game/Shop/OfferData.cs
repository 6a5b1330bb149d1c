using Knockabout.Engine.Rendering;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Shop;

/// <summary>One weapon a promotion may give away, with its picture.</summary>
public sealed class OfferData
{
    public WeaponType type;

    /// <summary>The weapon's picture (drawn from its model on the rig); none shows the panel without one.</summary>
    public RenderTexture? icon;

    public OfferData()
    {
    }

    public OfferData(WeaponType type, RenderTexture? icon = null)
    {
        this.type = type;
        this.icon = icon;
    }

    /// <summary>The offers of <paramref name="weapons"/>, each with its picture from the live previews.</summary>
    public static List<OfferData> For(IEnumerable<WeaponType> weapons)
        => [.. weapons.Select(w => new OfferData(w, WeaponPreviews.Instance?.TextureFor(w)))];

    /// <summary>Walks the list from its end and removes every offer whose weapon is already unlocked.</summary>
    internal static void Prune(List<OfferData> offers)
    {
        var prefs = Screens.ScreenServices.Prefs;
        for (var i = offers.Count - 1; i >= 0; i--)
        {
            if (prefs.IsUnlockedWeapon(offers[i].type))
                offers.RemoveAt(i);
        }
    }
}
