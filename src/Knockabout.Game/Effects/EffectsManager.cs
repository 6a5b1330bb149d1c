using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Effects;

/// <summary>
/// Spawns the particle bursts of hits: one kind on a character (following the body part that was
/// hit), one kind on the ground. The bursts are templates that end themselves.
/// </summary>
public sealed class EffectsManager : SingletonBehaviour<EffectsManager>
{
    public const string CharacterHitTemplate = "CharacterHitParticle";
    public const string GroundHitTemplate = "GroundHitParticle";

    /// <summary>Template name of the burst on a character.</summary>
    public string characterHitParticle = CharacterHitTemplate;

    /// <summary>Template name of the burst on the ground.</summary>
    public string groundHitParticle = GroundHitTemplate;

    /// <summary>A burst at <paramref name="pos"/> that follows <paramref name="parent"/> from there on.</summary>
    public SceneObject? PlayParticleCharacter(Vector3 pos, Transform? parent)
    {
        var burst = SpawnAt(characterHitParticle, pos);
        if (burst is not null && parent is not null && parent.IsAlive)
            burst.Transform.SetParent(parent, worldPositionStays: true);
        return burst;
    }

    /// <summary>A burst at <paramref name="pos"/>, left where it is.</summary>
    public SceneObject? PlayParticleGround(Vector3 pos) => SpawnAt(groundHitParticle, pos);

    private SceneObject? SpawnAt(string template, Vector3 pos)
    {
        if (!Runtime.Templates.TrySpawn(template, null, out var burst))
            return null;
        burst.Transform.Position = pos;
        burst.Transform.Rotation = Quaternion.Identity;
        return burst;
    }

    /// <summary>Registers the two bursts: red-white sparks on a body, dust on the ground.</summary>
    public static void RegisterTemplates(Resources templates)
    {
        templates.Register(CharacterHitTemplate, parent => BuildBurst(CharacterHitTemplate, parent, hit: true));
        templates.Register(GroundHitTemplate, parent => BuildBurst(GroundHitTemplate, parent, hit: false));
    }

    private static SceneObject BuildBurst(string name, Transform? parent, bool hit)
    {
        var obj = new SceneObject(name, parent);
        var ps = new ParticleSystem
        {
            Duration = 0.1f,
            Looping = false,
            DestroyWhenFinished = true,
            MaxParticles = 64,
            Shape = hit ? ParticleShape.Sphere : ParticleShape.Hemisphere,
            StartLifetimeMin = hit ? 0.25f : 0.45f,
            StartLifetimeMax = hit ? 0.45f : 0.8f,
            StartSpeedMin = hit ? 3f : 1.2f,
            StartSpeedMax = hit ? 6f : 2.6f,
            StartSizeMin = hit ? 0.06f : 0.18f,
            StartSizeMax = hit ? 0.12f : 0.34f,
            StartColor = hit ? new Color(1f, 0.95f, 0.7f) : new Color(0.78f, 0.7f, 0.58f, 0.9f),
            StartColor2 = hit ? new Color(1f, 0.45f, 0.25f) : new Color(0.62f, 0.55f, 0.45f, 0.8f),
            SizeOverLifeEnd = hit ? 0.2f : 1.4f,
            GravityModifier = hit ? 0.6f : -0.05f,
            Drag = hit ? 0.5f : 2.5f,
            VelocityStretch = hit ? 0.08f : 0f,
        };
        ps.Bursts.Add(new ParticleBurst(0f, hit ? 18 : 12));
        obj.AddComponent(ps);
        return obj;
    }
}
