using System.Numerics;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Characters;

/// <summary>Head-wear as a game would make it: a crown and a brim, <paramref name="Tall"/> head radii high.</summary>
public sealed record TestHat(float Tall) : ICharacterHeadWear
{
    public void Build(CharacterHead head)
    {
        var r = head.Radius;
        var felt = new Material(Color.FromHex("#17202A"), "Hat");
        head.Wear(Primitives.Cylinder(0.72f * r, Tall * r, 16, "Hat"), new Vector3(0, (0.7f + Tall / 2f) * r, 0), felt);
        head.Wear(Primitives.Cylinder(1.35f * r, 0.08f * r, 20, "Brim"), new Vector3(0, 0.72f * r, 0), felt);
    }
}
