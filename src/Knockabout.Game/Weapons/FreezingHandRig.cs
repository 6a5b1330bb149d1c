/*
 * Build assembles one inactive object tree and returns its root; nothing is kept here between
 * calls, so each call makes a separate hand with its own materials. Parts that must turn with the
 * aim (fingers, crystal, muzzle) hang under the glove, while beam lines, impact and spray hang
 * under the hand and are placed at run time by FreezeBeam and FreezingHand. The behaviours are
 * wired last: FreezingHandAim turns the glove and reports hits, FreezingHand reacts to them, and
 * FreezeBeam draws from the muzzle to the hit.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Props;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Builds the freezing hand: an icy glove, palm to the scene, with a glowing crystal in the palm
/// that the beam leaves from; the beam (a white core in a streaming frost glow); the frost spray
/// at the palm; the aiming and the hand's behaviour.
/// </summary>
public static class FreezingHandRig
{
    public const string HandName = "FreezingHandHand";

    public static readonly Color GloveColor = Color.FromHex("#9BDDFF");
    public static readonly Color CuffColor = Color.FromHex("#2F5C8A");
    public static readonly Color CrystalColor = Color.FromHex("#E8FCFF");
    /// <summary>
    /// Shared by the crystal's emission, the beam's glow, the spray and the impact puff, so a
    /// change here retints them together.
    /// </summary>
    public static readonly Color BeamColor = Color.FromHex("#7FE3FF");

    /// <summary>The hand under <paramref name="parent"/>, switched off: the weapons manager shows it when it is equipped.</summary>
    public static SceneObject Build(Transform parent)
    {
        var hand = WeaponRig.Child(HandName, parent, WeaponRig.HandPosition);
        // Switched off before any behaviour is added. FreezingHand subscribes to its aim in
        // OnEnable and skips that when it has none, so the aim must be set before the hand is
        // first shown.
        hand.SetActive(false);

        var glove = WeaponRig.Child("Glove", hand.Transform, Vector3.Zero);
        // At rest the glove's forward points back at the camera, so its palm (−z) faces the scene.
        glove.Transform.LocalRotation = MathUtil.FromEulerDegrees(-8f, 180f, 0f);
        var skin = new Material(GloveColor, "FrostGlove");
        var cuff = new Material(CuffColor, "FrostCuff");
        Visual("Palm", glove.Transform, Primitives.Box(new Vector3(0.085f, 0.09f, 0.032f)), Vector3.Zero, Quaternion.Identity, skin);
        for (var i = 0; i < 4; i++)
        {
            // The four fingers sit at x = -0.03, -0.01, 0.01 and 0.03, and the middle two are
            // longer. Each centre lies 0.45 of its length above the palm's top edge (0.045), less
            // than half, so the base sinks into the palm and leaves no gap. The negative tilt
            // leans the tips towards −z, the palm side.
            var x = -0.03f + i * 0.02f;
            var length = i is 1 or 2 ? 0.075f : 0.062f;
            Visual("Finger" + i, glove.Transform, Primitives.Capsule(0.0105f, length, 10, 3), new Vector3(x, 0.045f + length * 0.45f, -0.008f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f), skin);
        }
        Visual("Thumb", glove.Transform, Primitives.Capsule(0.012f, 0.055f, 10, 3), new Vector3(0.055f, -0.005f, -0.01f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.9f), skin);
        Visual("Cuff", glove.Transform, Primitives.Cylinder(0.05f, 0.06f, 14), new Vector3(0, -0.075f, 0.004f), Quaternion.Identity, cuff);
        var crystalMaterial = new Material(CrystalColor, "FrostCrystal") { Shading = ShadingModel.Unlit, Emission = BeamColor * 0.9f };
        Visual("Crystal", glove.Transform, Primitives.Sphere(0.018f, 12, 8), new Vector3(0, 0, -0.02f), Quaternion.Identity, crystalMaterial);
        // The crystal reaches z = -0.038 (-0.02 less its radius of 0.018), so the beam starts just
        // in front of it. As a child of the glove, the muzzle follows each turn of the aim.
        var muzzle = WeaponRig.Child("Muzzle", glove.Transform, new Vector3(0, 0, -0.04f));

        var beam = hand.AddComponent<FreezeBeam>();
        beam.muzzle = muzzle.Transform;
        var frost = new Material(Color.White, "FrostBeam")
        {
            MainTexture = FreezeBeam.FrostTexture(),
            MainTextureScale = new Vector2(2.5f, 1f),
            Shading = ShadingModel.Unlit,
            Transparent = true,
            Emission = BeamColor * 0.5f,
        };
        // FreezeBeam.Draw resets both end widths from glowWidth: 0.12 to 0.18 at the hand and
        // about 0.22 to 0.32 at the hit.
        beam.glow = Line("BeamGlow", hand.Transform, frost, BeamColor, BeamColor with { A = 0.55f }, beam.glowWidth);
        beam.glow.TextureMode = LineTextureMode.Tile;
        // The frost pattern streams away from the hand, on the glow's own copy of its material.
        var stream = beam.glow.SceneObject.AddComponent<MaterialOffsetter>();
        // Negative, so that the pattern runs from the line's first point, the muzzle, towards the
        // hit; a positive speed would draw it back into the hand.
        stream.scrollSpeedX = -FreezeBeam.ScrollSpeed;
        stream.scrollSpeedY = 0f;
        var coreMaterial = new Material(Color.White, "FrostBeamCore") { Shading = ShadingModel.Unlit, Emission = Color.White };
        beam.core = Line("BeamCore", hand.Transform, coreMaterial, Color.White, CrystalColor with { A = 0.85f }, 0.045f);
        beam.impact = Impact(hand.Transform);
        // Clear hides only what the beam's fields already hold, so it has to follow the glow, core
        // and impact assignments.
        beam.Clear();

        // The position here is provisional: FreezingHand moves the spray to the muzzle and turns
        // it towards the hit on each aim report.
        var spray = WeaponRig.Child("FreezeSpray", hand.Transform, Vector3.Zero);
        var particles = spray.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.Duration = 1f;
        // At 70 a second and at most 0.45 seconds of life, about 32 particles live at once, well
        // under the cap of 120.
        particles.RateOverTime = 70f;
        particles.MaxParticles = 120;
        particles.Shape = ParticleShape.Cone;
        particles.ConeAngle = 10f;
        particles.StartSpeedMin = 3f;
        particles.StartSpeedMax = 6f;
        particles.StartLifetimeMin = 0.25f;
        particles.StartLifetimeMax = 0.45f;
        particles.StartSizeMin = 0.03f;
        particles.StartSizeMax = 0.07f;
        particles.SizeOverLifeStart = 0.6f;
        particles.SizeOverLifeEnd = 1.8f;
        particles.StartColor = CrystalColor;
        particles.StartColor2 = BeamColor;
        particles.Drag = 1.5f;
        particles.Material = new Material(Color.White, "FrostSpray") { Shading = ShadingModel.Unlit, Transparent = true };
        spray.SetActive(false);

        var aim = hand.AddComponent<FreezingHandAim>();
        // The aim takes the glove's rotation at its first turn as the rest pose, so the glove must
        // already be posed.
        aim.weaponTransform = glove.Transform;
        var freezing = hand.AddComponent<FreezingHand>();
        freezing.aim = aim;
        freezing.laser = beam;
        freezing.freezingParticle = spray;
        return hand;
    }

    /// <summary>A cloud of frost that puffs out of the spot the beam is on.</summary>
    private static SceneObject Impact(Transform parent)
    {
        // FreezeBeam.Draw moves this to the hit point and switches it on.
        var impact = WeaponRig.Child("FreezeImpact", parent, Vector3.Zero);
        var puff = impact.AddComponent<ParticleSystem>();
        puff.Looping = true;
        puff.Duration = 1f;
        puff.RateOverTime = 45f;
        puff.MaxParticles = 80;
        puff.Shape = ParticleShape.Sphere;
        puff.StartSpeedMin = 0.4f;
        puff.StartSpeedMax = 1.4f;
        puff.StartLifetimeMin = 0.3f;
        puff.StartLifetimeMax = 0.6f;
        puff.StartSizeMin = 0.08f;
        puff.StartSizeMax = 0.16f;
        puff.SizeOverLifeStart = 0.5f;
        puff.SizeOverLifeEnd = 1.6f;
        puff.StartColor = Color.White;
        puff.StartColor2 = BeamColor;
        puff.Drag = 2f;
        puff.Material = new Material(Color.White, "FrostPuff") { Shading = ShadingModel.Unlit, Transparent = true };
        return impact;
    }

    private static LineRenderer Line(string name, Transform parent, Material material, Color start, Color end, float width)
    {
        var line = WeaponRig.Child(name, parent, Vector3.Zero).AddComponent<LineRenderer>();
        line.Width = width;
        line.StartColor = start;
        line.EndColor = end;
        line.Material = material;
        return line;
    }

    private static SceneObject Visual(string name, Transform parent, Mesh mesh, Vector3 localPosition, Quaternion localRotation, Material material)
    {
        var obj = WeaponRig.Visual(name, parent, mesh, localPosition, localRotation, material);
        obj.GetComponent<MeshRenderer>()!.CastShadows = false;
        return obj;
    }
}
