using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A slime ball's looks and sounds: its glowing blob and dripping trail in flight, the muzzle
/// flash and the shot's sound as it leaves, and where it lands the splash and its sound, with the
/// trail left behind to fade out instead of vanishing.
/// </summary>
public sealed class ProjectileEffects : Behaviour
{
    public const float MuzzleSeconds = 1.5f;
    public const float TrailSeconds = 2f;
    public const float ParticleSeconds = 3f;
    public const float ImpactSeconds = 3.5f;

    public string? impactParticle = SlimeProjectile.SplashTemplate;
    public string? projectileParticle = SlimeProjectile.BlobTemplate;
    public string? muzzleParticle = SlimeProjectile.MuzzleTemplate;

    /// <summary>Not used by the game.</summary>
    public float colliderRadius = 1f;

    /// <summary>How far from the surface the splash is placed.</summary>
    public float collideOffset = 0.15f;

    /// <summary>The projectile's own copy of <see cref="projectileParticle"/>, once spawned.</summary>
    public SceneObject? projectileCopy;

    protected override void Start()
    {
        if (projectileParticle is not null && Runtime.Templates.TrySpawn(projectileParticle, Transform, out var copy))
        {
            copy.Transform.Position = Transform.Position;
            copy.Transform.Rotation = Transform.Rotation;
            projectileCopy = copy;
        }
        SoundManager.Instance?.PlaySoundOneShot(ClipType.SlimeShoot, 1f);
        if (muzzleParticle is not null && Runtime.Templates.TrySpawn(muzzleParticle, null, out var muzzle))
        {
            muzzle.Transform.Position = Transform.Position;
            muzzle.Transform.Rotation = Transform.Rotation;
            Destroy(muzzle, MuzzleSeconds);
        }
    }

    /// <summary>The splash at <paramref name="point"/> on a surface facing <paramref name="normal"/>; the ball itself goes.</summary>
    public void EnableEffect(Vector3 point, Vector3 normal)
    {
        Transform.Position = point + normal * collideOffset;
        SceneObject? impact = null;
        if (impactParticle is not null && Runtime.Templates.TrySpawn(impactParticle, null, out var splash))
        {
            splash.Transform.Position = Transform.Position;
            splash.Transform.Rotation = UpAlong(normal);
            impact = splash;
        }
        SoundManager.Instance?.PlaySoundOneShot(ClipType.SlimeExplosion, 1f);
        var systems = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        for (var i = 1; i < systems.Length; i++)
        {
            var trail = systems[i].SceneObject;
            if (!trail.Name.Contains("Trail", StringComparison.Ordinal))
                continue;
            trail.Transform.SetParent(null, worldPositionStays: true);
            // Left where it was, it stops dripping and its drops fade out.
            systems[i].Stop();
            Destroy(trail, TrailSeconds);
        }
        if (projectileCopy is not null)
            Destroy(projectileCopy, ParticleSeconds);
        if (impact is not null)
            Destroy(impact, ImpactSeconds);
        Destroy(SceneObject);
    }

    /// <summary>A rotation whose up axis points along <paramref name="normal"/>.</summary>
    private static Quaternion UpAlong(Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var n = Vector3.Normalize(normal);
        var side = MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var forward = Vector3.Normalize(Vector3.Cross(side, n));
        return MathUtil.LookRotation(forward, n);
    }
}
