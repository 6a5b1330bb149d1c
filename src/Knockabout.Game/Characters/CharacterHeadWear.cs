using System.Numerics;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Characters;

/// <summary>
/// The game's hair and hats, shaped around the head sphere: hair in the description's hair
/// colour, a cap, top hat or helmet in <see cref="HatColor"/>.
/// </summary>
public sealed record CharacterHeadWear(HairStyle Style, Color HatColor) : ICharacterHeadWear
{
    private static readonly Color s_defaultHat = Color.FromHex("#C0392B");

    public CharacterHeadWear(HairStyle style)
        : this(style, s_defaultHat)
    {
    }

    public void Build(CharacterHead head)
    {
        var r = head.Radius;
        var hair = new Material(head.Description.HairColor, "Hair");
        var hat = new Material(HatColor, "Hat");
        switch (Style)
        {
            case HairStyle.Short:
                head.Wear(Primitives.Sphere(r * 1.08f, 16, 8, "Hair"), new Vector3(0, 0.62f * r, -0.12f * r), hair, new Vector3(1f, 0.55f, 1f));
                break;
            case HairStyle.Long:
                head.Wear(Primitives.Sphere(r * 1.1f, 16, 8, "Hair"), new Vector3(0, 0.6f * r, -0.12f * r), hair, new Vector3(1f, 0.58f, 1f));
                head.Wear(Primitives.Box(new Vector3(1.8f * r, 1.8f * r, 0.5f * r), "Hair"), new Vector3(0, -0.2f * r, -0.7f * r), hair);
                break;
            case HairStyle.Cap:
                head.Wear(Primitives.Sphere(r * 1.08f, 16, 8, "Cap"), new Vector3(0, 0.62f * r, -0.12f * r), hat, new Vector3(1f, 0.55f, 1f));
                head.Wear(Primitives.Box(new Vector3(1.3f * r, 0.07f * r, 0.8f * r), "Brim"), new Vector3(0, 0.5f * r, 0.9f * r), hat);
                break;
            case HairStyle.TopHat:
                head.Wear(Primitives.Cylinder(0.72f * r, 1.3f * r, 16, "Hat"), new Vector3(0, 1.35f * r, 0), hat);
                head.Wear(Primitives.Cylinder(1.35f * r, 0.08f * r, 20, "Brim"), new Vector3(0, 0.72f * r, 0), hat);
                break;
            case HairStyle.Helmet:
                head.Wear(Primitives.Sphere(r * 1.15f, 16, 8, "Helmet"), new Vector3(0, 0.65f * r, -0.1f * r), hat, new Vector3(1f, 0.6f, 1f));
                break;
        }
    }
}
