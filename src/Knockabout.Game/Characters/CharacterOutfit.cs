/*
 * Dresses a figure by adding thin meshes to its bones for each flag set in Pieces. Build fetches
 * the rings that outline the chest, spine and pelvis once, then tests the flags one by one, so
 * pieces combine freely. Ring finds the torso's cross-section at a height; Front turns it into a
 * depth for flat parts such as ties, and Band into a sleeve for vests and belts. Heights are local
 * to the bone that wears the piece and are multiplied by the figure's scale before the lookup, so
 * the rings must be in scaled units too.
 */
using System.Numerics;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Characters;

/// <summary>
/// The game's clothes over a character's plain shirt and trousers: the <see cref="Pieces"/> in
/// <see cref="Accent"/> and <see cref="Trim"/>. Pieces worn on the torso follow its shape (grown a
/// little off the body), so they fit every build.
/// </summary>
public sealed record CharacterOutfit(OutfitPiece Pieces, Color Accent, Color Trim) : ICharacterOutfit
{
    private static readonly Color s_gold = Color.FromHex("#F4C430");
    private static readonly Color s_collar = Color.FromHex("#F7F7F2");
    private static readonly Color s_belt = Color.FromHex("#1E1A18");

    /// <summary>
    /// White trim shows on the vest's reflectors, the number, the cape's ermine and the socks; the
    /// other pieces don't use it.
    /// </summary>
    public CharacterOutfit(OutfitPiece pieces, Color accent)
        : this(pieces, accent, Color.White)
    {
    }

    public void Build(CharacterFigure figure)
    {
        var s = figure.Scale;
        // One accent and one trim material serve all the pieces of this call, while the collar,
        // belt and gold materials are made only when their piece is worn.
        var accent = new Material(Accent, "Outfit");
        var trim = new Material(Trim, "Trim");
        var chest = figure.Torso(BoneId.Chest);
        var spine = figure.Torso(BoneId.Spine);
        var pelvis = figure.Torso(BoneId.Pelvis);
        if (Has(OutfitPiece.Vest))
        {
            // Chest and spine are separate bones, so the vest is cut in two and each half follows
            // its own bone. The reflectors grow by 1.08 against the vest's 1.05, which keeps them
            // outside it.
            figure.Wear(BoneId.Chest, Band(chest, 0.23f * s, -0.02f * s, 1.05f, "Vest"), Vector3.Zero, accent);
            figure.Wear(BoneId.Spine, Band(spine, 0.21f * s, -0.04f * s, 1.05f, "Vest"), Vector3.Zero, accent);
            figure.Wear(BoneId.Chest, Band(chest, 0.09f * s, 0.05f * s, 1.08f, "Reflector"), Vector3.Zero, trim);
            figure.Wear(BoneId.Spine, Band(spine, 0.1f * s, 0.06f * s, 1.08f, "Reflector"), Vector3.Zero, trim);
        }
        // Grown by only 1.04, the stripe lies beneath the vest when both flags are set.
        if (Has(OutfitPiece.Stripe))
            figure.Wear(BoneId.Chest, Band(chest, 0.16f * s, 0.09f * s, 1.04f, "Stripe"), Vector3.Zero, accent);
        if (Has(OutfitPiece.Number))
        {
            // Side -1 selects the back surface. Both bars sit at the same height, so one lookup
            // serves them.
            var back = Front(chest, 0.11f * s, -1f);
            foreach (var x in new[] { -0.035f, 0.035f })
                figure.Wear(BoneId.Chest, Primitives.Box(new Vector3(0.028f, 0.13f, 0.012f) * s, "Number"), new Vector3(x * s, 0.11f * s, back), trim);
            figure.Wear(BoneId.Chest, Primitives.Box(new Vector3(0.018f, 0.07f, 0.012f) * s, "Number"), new Vector3(0.07f * s, 0.15f * s, Front(chest, 0.15f * s, 1f)), trim);
        }
        if (Has(OutfitPiece.Tie))
        {
            var collar = new Material(s_collar, "Collar");
            figure.Wear(BoneId.Chest, Band(chest, 0.26f * s, 0.22f * s, 1.12f, "Collar"), Vector3.Zero, collar);
            // Shirt front and tie are layered by small offsets: the shirt is sunk 0.002 s into the
            // surface and the tie raised 0.006 s, so the tie stays in front and the two don't
            // flicker.
            figure.Wear(BoneId.Chest, Primitives.Box(new Vector3(0.075f, 0.16f, 0.012f) * s, "ShirtFront"), new Vector3(0, 0.15f * s, Front(chest, 0.15f * s, 1f) - 0.002f * s), collar);
            figure.Wear(BoneId.Chest, Primitives.Box(new Vector3(0.042f, 0.2f, 0.014f) * s, "Tie"), new Vector3(0, 0.12f * s, Front(chest, 0.12f * s, 1f) + 0.006f * s), accent);
            figure.Wear(BoneId.Spine, Primitives.Box(new Vector3(0.05f, 0.1f, 0.014f) * s, "Tie"), new Vector3(0, 0.17f * s, Front(spine, 0.17f * s, 1f) + 0.004f * s), accent);
        }
        if (Has(OutfitPiece.Apron))
        {
            // Three panels on three bones let the apron bend with the body; a single box would
            // stay rigid on one bone.
            figure.Wear(BoneId.Chest, Primitives.Box(new Vector3(0.2f, 0.16f, 0.012f) * s, "Apron"), new Vector3(0, 0.12f * s, Front(chest, 0.12f * s, 1f) + 0.008f * s), accent);
            figure.Wear(BoneId.Spine, Primitives.Box(new Vector3(0.24f, 0.24f, 0.012f) * s, "Apron"), new Vector3(0, 0.08f * s, Front(spine, 0.06f * s, 1f) + 0.01f * s), accent);
            figure.Wear(BoneId.Pelvis, Primitives.Box(new Vector3(0.3f, 0.34f, 0.012f) * s, "Apron"), new Vector3(0, -0.08f * s, Front(pelvis, 0f, 1f) + 0.012f * s), accent);
            figure.Wear(BoneId.Spine, Band(spine, 0.04f * s, 0.01f * s, 1.05f, "ApronTie"), Vector3.Zero, accent);
        }
        if (Has(OutfitPiece.Coat))
        {
            var at = Ring(pelvis, 0.03f * s);
            // The tails widen from 1.07 to 1.22 times the pelvis ring as they drop to -0.42 s.
            // They hang on the pelvis and so don't follow the legs.
            figure.Wear(BoneId.Pelvis, BodyMesh.Loft([at.Grown(1.07f), new(-0.15f * s, at.HalfWidth * 1.15f, at.HalfDepth * 1.2f), new(-0.42f * s, at.HalfWidth * 1.22f, at.HalfDepth * 1.28f)], 14, "CoatTails"), Vector3.Zero, accent);
            figure.Wear(BoneId.Chest, Band(chest, 0.25f * s, 0.18f * s, 1.1f, "Lapels"), Vector3.Zero, accent);
        }
        if (Has(OutfitPiece.Skirt))
        {
            var at = Ring(pelvis, 0.13f * s);
            // The flare is stronger in depth (1.5) than in width (1.3).
            figure.Wear(BoneId.Pelvis, BodyMesh.Loft([at.Grown(1.06f), new(-0.06f * s, at.HalfWidth * 1.22f, at.HalfDepth * 1.35f), new(-0.27f * s, at.HalfWidth * 1.3f, at.HalfDepth * 1.5f)], 14, "Skirt"), Vector3.Zero, accent);
        }
        if (Has(OutfitPiece.Belt))
        {
            figure.Wear(BoneId.Pelvis, Band(pelvis, 0.12f * s, 0.08f * s, 1.05f, "Belt"), Vector3.Zero, new Material(s_belt, "Belt"));
            figure.Wear(BoneId.Pelvis, Primitives.Box(new Vector3(0.05f, 0.04f, 0.014f) * s, "Buckle"), new Vector3(0, 0.1f * s, Front(pelvis, 0.1f * s, 1f) + 0.006f * s), new Material(s_gold, "Buckle"));
        }
        // The null is the rotation: figure.Wear takes rotation before scale, the reverse of
        // head.Wear.
        if (Has(OutfitPiece.Badge))
            figure.Wear(BoneId.Chest, Primitives.Sphere(0.026f * s, 8, 6, "Badge"), new Vector3(0.08f * s, 0.15f * s, Front(chest, 0.15f * s, 1f)), new Material(s_gold, "Badge"), null, new Vector3(1f, 1.2f, 0.45f));
        if (Has(OutfitPiece.Cape))
        {
            var back = Front(chest, 0.2f * s, -1f);
            // Centred at -0.14 s and 0.78 s tall, the cape reaches from about 0.25 s down to -0.53
            // s, well below the chest bone that carries it rigidly.
            figure.Wear(BoneId.Chest, Primitives.Box(new Vector3(0.4f, 0.78f, 0.02f) * s, "Cape"), new Vector3(0, -0.14f * s, back - 0.02f * s), accent, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.08f));
            // A growth of 1.2 is the largest of the chest bands, so the ermine lies over the
            // collar and lapels.
            figure.Wear(BoneId.Chest, Band(chest, 0.26f * s, 0.2f * s, 1.2f, "Ermine"), Vector3.Zero, trim);
        }
        if (Has(OutfitPiece.Socks))
        {
            foreach (var leg in new[] { BoneId.LeftLowerLeg, BoneId.RightLowerLeg })
            {
                // The layout must contain both lower legs; a missing one throws here. The radius
                // is used without the scale, unlike the sock's length and offset.
                var r = figure.Layout[leg]!.Radius;
                figure.Wear(leg, BodyMesh.Limb(r * 1.12f, r * 0.85f, 0.18f * s, 0f, 10, "Sock"), new Vector3(0, -0.2f * s, 0), trim);
            }
        }
    }

    /// <summary>
    /// A combined value would match if any one of its flags were set; callers pass single flags.
    /// </summary>
    private bool Has(OutfitPiece piece) => (Pieces & piece) != 0;

    // The torso's cross-section at height y of its bone, between the rings above and below it.
    private static LoftRing Ring(IReadOnlyList<LoftRing> rings, float y)
    {
        // Without rings, clothes still get a fixed cross-section, not scaled to the figure. The
        // return also protects the indexing of the first and last ring below.
        if (rings.Count == 0)
            return new LoftRing(y, 0.15f, 0.1f);
        // Rings must run from highest to lowest, as each pair is tested with the upper one first.
        for (var k = 0; k + 1 < rings.Count; k++)
        {
            var (a, b) = (rings[k], rings[k + 1]);
            if (y <= a.Y && y >= b.Y)
            {
                // Between rings at 0.2 and 0.1, a height of 0.125 gives t = 0.75, so half-widths
                // of 0.16 and 0.12 blend to 0.13. Two rings at equal height use the upper one,
                // avoiding a division by zero.
                var t = a.Y > b.Y ? (a.Y - y) / (a.Y - b.Y) : 0f;
                return new LoftRing(y, a.HalfWidth + (b.HalfWidth - a.HalfWidth) * t, a.HalfDepth + (b.HalfDepth - a.HalfDepth) * t, a.Z + (b.Z - a.Z) * t);
            }
        }
        // Beyond either end, the end ring's shape is kept but moved to the requested height, so a
        // band may extend past the torso's rings.
        var nearest = y > rings[0].Y ? rings[0] : rings[^1];
        return nearest with { Y = y };
    }

    // Where the torso's front (side 1) or back (side −1) surface lies at height y, along z.
    private static float Front(IReadOnlyList<LoftRing> rings, float y, float side)
    {
        var r = Ring(rings, y);
        // With a ring centred at z 0.01 and a half-depth of 0.1, the front is at 0.11 and the back
        // at -0.09.
        return r.Z + side * r.HalfDepth;
    }

    // A slice of the torso between two heights, grown off the body as cloth over it.
    private static Mesh Band(IReadOnlyList<LoftRing> rings, float top, float bottom, float grow, string name)
    {
        var slice = new List<LoftRing> { Ring(rings, top).Grown(grow) };
        // Rings inside the slice keep the torso's curves. The strict comparisons drop those
        // exactly at an end, which would duplicate the end rings: from rings 0.3, 0.2, 0.1 and 0,
        // a band from 0.25 to 0.1 gets heights 0.25, 0.2 and 0.1.
        slice.AddRange(rings.Where(r => r.Y < top && r.Y > bottom).Select(r => r.Grown(grow)));
        slice.Add(Ring(rings, bottom).Grown(grow));
        return BodyMesh.Loft(slice, 14, name);
    }
}
