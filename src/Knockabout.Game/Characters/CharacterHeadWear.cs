/*
 * Turns a hair style, a hat colour and an optional moustache into meshes worn on a character's
 * head. Build scales sizes and offsets by the head's radius, so one set of proportions serves
 * heads of different sizes. The style picks the pieces, with ShortHair and HairUnderHat supplying
 * the hair that several styles share, and the moustache is added afterwards whatever the style.
 * Materials are made anew in each Build call, while the crown's points and the moustache come from
 * MeshCache, keyed by name and radius.
 */
using System.Numerics;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Characters;

/// <summary>
/// The game's hair and hats, shaped around the head sphere: hair in the description's hair
/// colour, a hat in <see cref="HatColor"/> (with hair showing beneath it), and a moustache when
/// <see cref="Face"/> asks for one.
/// </summary>
public sealed record CharacterHeadWear(HairStyle Style, Color HatColor) : ICharacterHeadWear
{
    /// <summary>
    /// Used when only a style is given. Short, Long, Fringe, Bun and Crown draw nothing in the hat
    /// material, so for them the hat colour has no effect.
    /// </summary>
    private static readonly Color s_defaultHat = Color.FromHex("#C0392B");
    /// <summary>
    /// This and the colours below are fixed: the badge, crown, velvet, visor and mirror keep them
    /// whatever HatColor is.
    /// </summary>
    private static readonly Color s_gold = Color.FromHex("#F4C430");
    private static readonly Color s_velvet = Color.FromHex("#A4161A");
    private static readonly Color s_visor = Color.FromHex("#15151A");
    private static readonly Color s_silver = Color.FromHex("#DDE3E8");

    public CharacterHeadWear(HairStyle style)
        : this(style, s_defaultHat)
    {
    }

    /// <summary>Hair on the face, under the nose.</summary>
    public FacialHair Face { get; init; }

    /// <summary>
    /// Offsets run y up and z towards the face, in multiples of the radius. With a radius of 0.1,
    /// the cap's brim is 0.125 wide and 0.08 deep, centred 0.045 up and 0.095 forward.
    /// </summary>
    public void Build(CharacterHead head)
    {
        var r = head.Radius;
        var hair = new Material(head.Description.HairColor, "Hair");
        var hat = new Material(HatColor, "Hat");
        // There is no default case: a style not listed adds no hair or hat, and only the moustache
        // can still appear.
        switch (Style)
        {
            case HairStyle.Short:
                ShortHair(head, hair);
                break;
            case HairStyle.Long:
                // Set back by 0.12 r, the sphere ends at about 0.94 r in front, inside the head,
                // which leaves the face bare, but reaches 1.18 r behind.
                head.Wear(Primitives.Sphere(r * 1.08f, 16, 10, "Hair"), new Vector3(0, 0.22f * r, -0.12f * r), hair, new Vector3(1.02f, 0.92f, 0.98f));
                // The curtain of hair hangs from 0.3 r above the centre to 1.45 r below it. The
                // shift of -0.42 r keeps its front edge near the middle of the head, so it falls
                // behind the face.
                head.Wear(BodyMesh.Loft([new(0.3f * r, 0.95f * r, 0.5f * r), new(-0.4f * r, 0.98f * r, 0.5f * r), new(-1.45f * r, 0.85f * r, 0.32f * r)], 12, "Hair"), new Vector3(0, 0, -0.42f * r), hair);
                break;
            case HairStyle.Cap:
                HairUnderHat(head, hair);
                // The dome's half-width of 1.08 r must stay above the 1.03 r of the hair beneath,
                // or hair would poke through its sides.
                head.Wear(Primitives.Sphere(r * 1.08f, 16, 8, "Cap"), new Vector3(0, 0.5f * r, -0.06f * r), hat, new Vector3(1f, 0.62f, 1f));
                // The brim spans z from 0.55 r to 1.35 r: its rear is buried in the dome, so no
                // gap shows, and about 0.33 r sticks out in front.
                head.Wear(Primitives.Box(new Vector3(1.25f * r, 0.08f * r, 0.8f * r), "Brim"), new Vector3(0, 0.45f * r, 0.95f * r), hat);
                break;
            case HairStyle.TopHat:
                HairUnderHat(head, hair);
                // The tube runs from 0.7 r to 2 r, so its foot ends inside the brim, which spans
                // 0.68 r to 0.76 r.
                head.Wear(Primitives.Cylinder(0.72f * r, 1.3f * r, 16, "Hat"), new Vector3(0, 1.35f * r, 0), hat);
                head.Wear(Primitives.Cylinder(1.35f * r, 0.08f * r, 20, "Brim"), new Vector3(0, 0.72f * r, 0), hat);
                break;
            case HairStyle.Helmet:
                // This style builds no hair piece, so the hair colour shows only in a moustache.
                head.Wear(Primitives.Sphere(r * 1.15f, 16, 8, "Helmet"), new Vector3(0, 0.65f * r, -0.1f * r), hat, new Vector3(1f, 0.6f, 1f));
                break;
            case HairStyle.Fringe:
                // Flattened to 0.55, the sphere reaches only 0.57 r up, so the top of the head
                // stays bare and hair rings the sides and back.
                head.Wear(Primitives.Sphere(r * 1.04f, 14, 8, "Hair"), new Vector3(0, 0f, -0.18f * r), hair, new Vector3(1.03f, 0.55f, 0.9f));
                break;
            case HairStyle.Bun:
                head.Wear(Primitives.Sphere(r * 1.07f, 16, 10, "Hair"), new Vector3(0, 0.2f * r, -0.14f * r), hair, new Vector3(1f, 0.92f, 0.96f));
                head.Wear(Primitives.Sphere(r * 0.5f, 10, 8, "Bun"), new Vector3(0, 1.0f * r, -0.35f * r), hair);
                break;
            case HairStyle.PoliceCap:
                HairUnderHat(head, hair);
                // The top ring is the widest (1.12 r against 0.93 r below it) and is shifted 0.05
                // r forward, which gives the overhanging crown. The band in the next step hides
                // the lower edge.
                head.Wear(BodyMesh.Loft([new(0.55f * r, 1.12f * r, 1.08f * r, 0.05f * r), new(0.3f * r, 0.93f * r, 0.93f * r), new(0.02f * r, 0.98f * r, 0.98f * r)], 16, "Cap"), new Vector3(0, 0.55f * r, 0), hat);
                head.Wear(Primitives.Cylinder(1f * r, 0.16f * r, 16, "Band"), new Vector3(0, 0.64f * r, 0), new Material(s_visor, "Band"));
                // A sphere squashed to 0.09 of its height makes the visor. Its front lies at about
                // 1.13 r, just beyond the band's 1 r.
                head.Wear(Primitives.Sphere(0.9f * r, 14, 6, "Visor"), new Vector3(0, 0.58f * r, 0.45f * r), new Material(s_visor, "Visor"), new Vector3(0.95f, 0.09f, 0.75f));
                head.Wear(Primitives.Sphere(0.2f * r, 8, 6, "Badge"), new Vector3(0, 0.92f * r, 1.0f * r), new Material(s_gold, "Badge"), new Vector3(1f, 1.15f, 0.4f));
                break;
            case HairStyle.Crown:
                HairUnderHat(head, hair);
                var gold = new Material(s_gold, "Crown");
                // The velvet is slightly narrower than the gold ring (0.9 r against 0.92 r), so it
                // stays inside it and shows only above, up to 1.29 r.
                head.Wear(Primitives.Sphere(r * 0.9f, 14, 8, "Velvet"), new Vector3(0, 0.75f * r, 0), new Material(s_velvet, "Velvet"), new Vector3(1f, 0.6f, 1f));
                head.Wear(Primitives.Cylinder(0.92f * r, 0.34f * r, 16, "Crown"), new Vector3(0, 0.8f * r, 0), gold);
                head.Wear(CrownPoints(r), new Vector3(0, 1.18f * r, 0), gold);
                head.Wear(Primitives.Sphere(0.14f * r, 8, 6, "Jewel"), new Vector3(0, 0.82f * r, 0.93f * r), new Material(s_velvet, "Jewel"));
                break;
            case HairStyle.ChefHat:
                HairUnderHat(head, hair);
                head.Wear(Primitives.Cylinder(0.86f * r, 0.9f * r, 16, "Hat"), new Vector3(0, 0.95f * r, 0), hat);
                head.Wear(Primitives.Sphere(1.1f * r, 14, 8, "Puff"), new Vector3(0, 1.55f * r, 0), hat, new Vector3(1f, 0.6f, 1f));
                break;
            case HairStyle.HardHat:
                HairUnderHat(head, hair);
                head.Wear(Primitives.Sphere(r * 1.1f, 16, 8, "HardHat"), new Vector3(0, 0.45f * r, 0), hat, new Vector3(1f, 0.8f, 1.05f));
                head.Wear(Primitives.Cylinder(1.3f * r, 0.07f * r, 18, "Brim"), new Vector3(0, 0.42f * r, 0.08f * r), hat);
                break;
            case HairStyle.Headband:
                ShortHair(head, hair);
                head.Wear(Primitives.Cylinder(1.02f * r, 0.2f * r, 16, "Band"), new Vector3(0, 0.55f * r, -0.02f * r), hat, new Vector3(1f, 1f, 1f));
                break;
            case HairStyle.HeadMirror:
                ShortHair(head, hair);
                head.Wear(Primitives.Cylinder(1.02f * r, 0.12f * r, 16, "Band"), new Vector3(0, 0.55f * r, -0.02f * r), hat);
                // A cylinder's flat faces point up and down, so a turn of 75 degrees about x makes
                // the disc face forward and slightly upward. The null leaves the scale unset to
                // reach the rotation argument.
                head.Wear(Primitives.Cylinder(0.34f * r, 0.06f * r, 14, "Mirror"), new Vector3(0, 0.62f * r, 1.02f * r), new Material(s_silver, "Mirror"), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2.4f));
                break;
        }
        if (Face == FacialHair.Mustache)
            head.Wear(Mustache(r), new Vector3(0, -0.33f * r, 0.9f * r), hair);
    }

    // The crown's six points as one mesh, shared by every crown of that size.
    private static Mesh CrownPoints(float r) => MeshCache.Shared((Name: "Points", Radius: r), static k =>
        Mesh.Combine(Enumerable.Range(0, 6).Select(i =>
        {
            // Points stand 60 degrees apart, and the added quarter turn puts the first at z = 0.8
            // r, directly over the brow. Radius and name are read from the cache key: anything
            // else that changes the shape must join the key, or crowns would share the wrong mesh.
            var a = MathF.PI * 2f * i / 6f + MathF.PI / 2f;
            return Primitives.Cone(0.2f * k.Radius, 0.45f * k.Radius, 8).Transformed(Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.8f * k.Radius, 0f, MathF.Sin(a) * 0.8f * k.Radius));
        }).ToList(), k.Name));

    // Two tufts, one each side under the nose.
    private static Mesh Mustache(float r) => MeshCache.Shared((Name: "Mustache", Radius: r), static k =>
        Mesh.Combine([.. new[] { 1f, -1f }.Select(side => Primitives.Sphere(0.26f * k.Radius, 8, 6).Transformed(Matrix4x4.CreateScale(1.1f, 0.45f, 0.5f) * Matrix4x4.CreateTranslation(0.17f * side * k.Radius, 0f, 0f)))], k.Name));

    /// <summary>
    /// Headband and HeadMirror also use this hair, and their bands are sized to it: at the band's
    /// height the hair is about 0.98 r wide to each side, just inside 1.02 r. Enlarging it would
    /// bury the bands.
    /// </summary>
    private static void ShortHair(CharacterHead head, Material hair)
    {
        var r = head.Radius;
        head.Wear(Primitives.Sphere(r * 1.06f, 16, 10, "Hair"), new Vector3(0, 0.2f * r, -0.14f * r), hair, new Vector3(0.99f, 0.95f, 0.95f));
    }

    // What shows of the hair below a hat: the back of the head and over the ears.
    private static void HairUnderHat(CharacterHead head, Material hair)
    {
        var r = head.Radius;
        // Smaller and lower than ShortHair, this tops out at about 0.94 r, so it stays under the
        // six hats that call it, yet reaches 1.13 r at the back, where it shows.
        head.Wear(Primitives.Sphere(r * 1.03f, 14, 8, "Hair"), new Vector3(0, 0.12f * r, -0.2f * r), hair, new Vector3(1f, 0.8f, 0.9f));
    }
}
