/*
 * Builds the small scene object behind each emoji: a sphere for the face, features set on its
 * front and a particle system beside it. Build picks the skin colour, lets FaceParts add the
 * features that belong to the type, then connects the face and the sparkles to an EmojiEffect,
 * which does the showing and hiding. The object stays inactive while it is put together and is
 * activated last, so the effect wakes with its face already assigned. Positions are measured from
 * the centre of the face and mostly derived from Radius, so that the features sit at its surface.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>
/// The emoji faces: a round face looking along +Z with eyes, brows, mouth, tears or sweat made of
/// primitives, one look per <see cref="EmojiType"/>, and a puff of sparkles in the face's colour.
/// </summary>
public static class EmojiFaces
{
    /// <summary>
    /// Size of the face at scale 1. Many offsets, such as the eyes' 0.13 and the teeth's width, are
    /// plain numbers chosen for 0.4, so changing this alone moves features forward or back without
    /// spreading them.
    /// </summary>
    public const float Radius = 0.4f;

    // The rim's size relative to the face: a thin dark ring around it, seen from the front.
    private const float RimScale = 1.09f;

    private static readonly Color s_yellow = Color.FromHex("#FFCC33");
    private static readonly Color s_dark = Color.FromHex("#4A2C17");
    private static readonly Color s_tear = Color.FromHex("#5DADE2");
    private static readonly Color s_white = Color.FromHex("#FFFFFF");

    /// <summary>Builds the effect of <paramref name="type"/> under <paramref name="parent"/>, hidden until played.</summary>
    public static EmojiEffect Build(EmojiType type, Transform parent)
    {
        var obj = new SceneObject($"Emoji_{type}", parent);
        // Keeps EmojiEffect.Awake from running before its face is set: Awake skips a null face,
        // which would then stay visible before the first play.
        obj.SetActive(false);
        var face = new SceneObject("Face", obj.Transform);
        var skin = type switch
        {
            EmojiType.Angry => Color.FromHex("#F0553A"),
            EmojiType.Queasy => Color.FromHex("#A5CF4C"),
            _ => s_yellow,
        };
        var f = new FaceParts(face.Transform);
        // Flat colours, as an emoji is drawn: the scene's light would turn it muddy in a dark level.
        // A darker rim just behind the face keeps its round edge readable on any sky.
        f.Add(Primitives.Sphere(Radius * RimScale, 20, 14, "EmojiRim"), new Vector3(0, 0, -0.05f), Color.Lerp(skin, s_dark, 0.45f));
        // The face reaches z = 0.4, while the rim, with a radius of 0.436 and its centre at -0.05,
        // reaches only 0.386. The face therefore hides the rim's front and leaves just its edge
        // showing.
        f.Add(Primitives.Sphere(Radius, 20, 14, "EmojiFace"), Vector3.Zero, skin);
        // A type without a case here would still build, as a bare yellow face with a rim.
        switch (type)
        {
            case EmojiType.Angry:
                f.Eyes(0.06f);
                f.Brows(-25f, 0.13f);
                f.Mouth(-0.16f, 0.2f, frown: true);
                break;
            case EmojiType.Clench:
                f.Eyes(0.05f, squint: true);
                f.Add(Primitives.Box(new Vector3(0.34f, 0.12f, 0.04f), "Teeth"), new Vector3(0, -0.13f, Radius - 0.02f), s_white);
                // The gap's front lies at z = 0.415 and that of the teeth at 0.40, so the dark
                // line shows clear of the white instead of sharing a plane with it.
                f.Add(Primitives.Box(new Vector3(0.34f, 0.012f, 0.05f), "Gap"), new Vector3(0, -0.13f, Radius - 0.01f), s_dark);
                break;
            case EmojiType.Nervous:
                f.Eyes(0.06f);
                f.Brows(18f, 0.16f);
                f.Mouth(-0.15f, 0.16f, frown: false, wavy: true);
                // The point is about 0.42 from the centre, just outside the 0.4 surface, so the
                // drop sits on the skin.
                f.Add(Primitives.Sphere(0.07f, 10, 8, "Sweat"), new Vector3(-0.27f, 0.2f, 0.25f), s_tear, scale: new Vector3(0.8f, 1.3f, 0.6f));
                break;
            case EmojiType.Shock:
                f.Eyes(0.085f, wide: true);
                f.Brows(0f, 0.22f);
                f.Add(Primitives.Sphere(0.09f, 12, 8, "Mouth"), new Vector3(0, -0.16f, Radius - 0.04f), s_dark, scale: new Vector3(0.9f, 1.2f, 0.5f));
                break;
            case EmojiType.Cry:
                f.Eyes(0.05f, squint: true);
                f.Brows(20f, 0.15f);
                f.Add(Primitives.Sphere(0.1f, 12, 8, "Mouth"), new Vector3(0, -0.17f, Radius - 0.05f), s_dark, scale: new Vector3(1.4f, 0.9f, 0.5f));
                foreach (var side in new[] { 1f, -1f })
                    f.Add(Primitives.Capsule(0.04f, 0.3f, 8, 3, "Tears"), new Vector3(0.14f * side, -0.08f, Radius - 0.06f), s_tear);
                break;
            case EmojiType.Queasy:
                f.Eyes(0.05f, squint: true);
                f.Mouth(-0.15f, 0.2f, frown: true, wavy: true);
                break;
            case EmojiType.Teary:
                f.Eyes(0.075f, wide: true);
                f.Brows(15f, 0.17f);
                f.Mouth(-0.17f, 0.12f, frown: true);
                foreach (var side in new[] { 1f, -1f })
                    f.Add(Primitives.Sphere(0.045f, 10, 8, "Tear"), new Vector3(0.13f * side, -0.02f, Radius - 0.03f), s_tear, scale: new Vector3(0.8f, 1.2f, 0.6f));
                break;
        }

        // Nothing is emitted until EmojiEffect.Play asks for 12 particles. The limit of 24 holds
        // two such puffs, so a replay within the 0.6 seconds that a particle may live still has
        // room.
        var sparkles = new ParticleSystem
        {
            PlayOnAwake = false,
            Duration = 0.1f,
            MaxParticles = 24,
            StartLifetimeMin = 0.3f,
            StartLifetimeMax = 0.6f,
            StartSpeedMin = 1.5f,
            StartSpeedMax = 3f,
            StartSizeMin = 0.06f,
            StartSizeMax = 0.12f,
            StartColor = skin,
            StartColor2 = s_white,
            Drag = 2f,
        };
        obj.AddComponent(sparkles);
        var effect = obj.AddComponent<EmojiEffect>();
        effect.face = face.Transform;
        effect.sparkles = sparkles;
        // Waking the effect now, with the face assigned, makes its Awake hide the face until Play.
        obj.SetActive(true);
        return effect;
    }

    // The features of one face, placed on its front (+Z).
    private sealed class FaceParts(Transform face)
    {
        /// <summary>
        /// Roll is in degrees about the axis the face looks along, so a positive roll lifts a
        /// part's +X end. Without a scale the part keeps its default one.
        /// </summary>
        public void Add(Mesh mesh, Vector3 at, Color color, Vector3? scale = null, float roll = 0f)
        {
            var part = new SceneObject(mesh.Name, face);
            part.Transform.LocalPosition = at;
            part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad);
            if (scale is { } s)
                part.Transform.LocalScale = s;
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material(color, mesh.Name) { Shading = ShadingModel.Unlit };
            r.CastShadows = false;
        }

        /// <summary>
        /// Squint is tested first and wins if both flags are set. Size is a radius for round eyes,
        /// but a squinting eye is a bar 2.2 times as long: 0.05 gives 0.11.
        /// </summary>
        public void Eyes(float size, bool wide = false, bool squint = false)
        {
            foreach (var side in new[] { 1f, -1f })
            {
                var at = new Vector3(0.13f * side, 0.07f, Radius - 0.04f);
                if (squint)
                    Add(Primitives.Box(new Vector3(size * 2.2f, 0.025f, 0.04f), "Eye"), at, s_dark, roll: 12f * side);
                else if (wide)
                {
                    Add(Primitives.Sphere(size, 10, 8, "EyeWhite"), at, s_white, scale: new Vector3(1f, 1.2f, 0.5f));
                    // The pupil's front is 0.575 × size ahead of the eye's centre (0.35 offset
                    // plus 0.225 half depth) and the white's is 0.5 × size, so the pupil stays
                    // visible.
                    Add(Primitives.Sphere(size * 0.45f, 8, 6, "Pupil"), at + new Vector3(0, 0, size * 0.35f), s_dark, scale: new Vector3(1f, 1f, 0.5f));
                }
                else
                    Add(Primitives.Sphere(size, 10, 8, "Eye"), at, s_dark, scale: new Vector3(0.8f, 1.2f, 0.5f));
            }
        }

        // Brows tilt by degrees: positive raises the inner ends (worried), negative lowers them (angry).
        public void Brows(float tilt, float height)
        {
            // Multiplying by side mirrors the tilt. Angry's -25 gives the +X brow a roll of +25,
            // which lifts its outer end and lowers the inner one; the other brow gets -25.
            foreach (var side in new[] { 1f, -1f })
                Add(Primitives.Box(new Vector3(0.13f, 0.03f, 0.04f), "Brow"), new Vector3(0.14f * side, height, Radius - 0.06f), s_dark, roll: -tilt * side);
        }

        public void Mouth(float y, float width, bool frown, bool wavy = false)
        {
            const int pieces = 5;
            for (var i = 0; i < pieces; i++)
            {
                // Spreads the five beads evenly from -1 to 1: -1, -0.5, 0, 0.5, 1.
                var u = i / (pieces - 1f) * 2f - 1f;
                // The bend is largest in the middle and zero at the ends, and is subtracted from y
                // below. Angry's frown at -0.16 thus has its middle at -0.12, above its ends; a
                // smile's middle drops by 0.04 instead.
                var bend = (frown ? -1f : 1f) * 0.04f * (1f - u * u);
                var wave = wavy ? 0.02f * MathF.Sin(u * MathF.PI * 2f) : 0f;
                var at = new Vector3(u * width / 2f, y - bend + wave, 0f);
                // Solves the sphere for z so that each bead follows the curve of the face, sunk by
                // 0.005. Angry's middle bead lands at about 0.377 and its end beads at 0.348. The
                // Max keeps a point beyond the radius from giving NaN.
                at.Z = MathF.Sqrt(MathF.Max(Radius * Radius - at.X * at.X - at.Y * at.Y, 0f)) - 0.005f;
                // Beads are about 0.09 wide and at most 0.05 apart at the widths used here, so
                // they overlap into one line.
                Add(Primitives.Sphere(0.028f, 8, 6, "Mouth"), at, s_dark, scale: new Vector3(1.6f, 1f, 0.6f));
            }
        }
    }
}
