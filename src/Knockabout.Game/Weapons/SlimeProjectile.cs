/*
 * Builds the slime gun's shot in code, as templates that are spawned by name. Register hands the
 * build methods to the runtime's template store and sets the layer rules, so it has to run before
 * the first shot; SlimeGunRig.Build calls it first. From then on SlimeController spawns the ball,
 * and the ball's ProjectileEffects spawns the blob under it, the muzzle flash on its own, and the
 * splash on impact. The names, object layout and particle lifetimes here must therefore stay in
 * step with what ProjectileEffects looks for and how long it waits before destroying things.
 */
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>The slime gun's templates: the ball itself, its blob and trail in flight, the muzzle flash and the splash.</summary>
public static class SlimeProjectile
{
    public const string TemplateName = "SlimeProjectile";
    public const string BlobTemplate = "SlimeBlob";
    public const string MuzzleTemplate = "SlimeMuzzle";
    public const string SplashTemplate = "SlimeSplash";

    public const float Radius = 0.09f;
    /// <summary>
    /// The controller's push is a force lasting one physics step, so launch speed goes as one over
    /// the mass: at 2 the ball would leave at about 12 m/s instead of 24.
    /// </summary>
    public const float Mass = 1f;

    /// <summary>
    /// Also colours the gun's tank, nozzle and crosshair, so a change here recolours those too.
    /// </summary>
    public static readonly Color Slime = Color.FromHex("#7CF03C");
    public static readonly Color SlimeDark = Color.FromHex("#2FA83A");

    /// <summary>Registers the four templates once per runtime; slime balls neither hit each other nor the rig.</summary>
    public static void Register(Runtime runtime)
    {
        var templates = runtime.Templates;
        // One name stands for all four, since they are registered together; building a second gun
        // in the same runtime stops here.
        if (templates.Has(TemplateName))
            return;
        templates.Register(TemplateName, BuildBall);
        templates.Register(BlobTemplate, BuildBlob);
        templates.Register(MuzzleTemplate, parent => Burst(MuzzleTemplate, parent, splash: false));
        templates.Register(SplashTemplate, parent => Burst(SplashTemplate, parent, splash: true));
        // Both rules go by layer, so they hold only for objects put on the projectile layer, as
        // the builders below do.
        Physics.IgnoreLayerCollision(GameLayers.Projectile, GameLayers.Projectile);
        Physics.IgnoreLayerCollision(GameLayers.Projectile, GameLayers.Weapon);
    }

    private static SceneObject BuildBall(Transform? parent)
    {
        var ball = new SceneObject(TemplateName, parent) { Layer = GameLayers.Projectile };
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Sphere(Radius, 14, 10);
        renderer.Material = new Material(Slime, "Slime") { Emission = SlimeDark * 0.35f };
        // Shares its radius with the mesh, so the ball hits where it is seen to touch.
        var collider = ball.AddComponent(new SphereCollider { Radius = Radius });
        var body = ball.AddComponent<RigidBody>();
        body.Mass = Mass;
        // Small and fast: without a swept test it would pass through thin limbs.
        body.AlwaysContinuous = true;
        ball.AddComponent<BulletCollision>().collider = collider;
        ball.AddComponent<ProjectileEffects>();
        return ball;
    }

    /// <summary>The flying blob: a soft glow around the ball, then a trail of drops that stay behind in the world.</summary>
    private static SceneObject BuildBlob(Transform? parent)
    {
        var blob = new SceneObject(BlobTemplate, parent) { Layer = GameLayers.Projectile };
        blob.AddComponent(new ParticleSystem
        {
            Looping = true,
            WorldSpace = false,
            RateOverTime = 30f,
            MaxParticles = 40,
            StartLifetimeMin = 0.15f,
            StartLifetimeMax = 0.25f,
            StartSpeedMin = 0.1f,
            StartSpeedMax = 0.4f,
            StartSizeMin = 0.16f,
            StartSizeMax = 0.24f,
            StartColor = Slime.WithAlpha(0.7f),
            StartColor2 = SlimeDark.WithAlpha(0.6f),
            SizeOverLifeEnd = 0.6f,
        });
        // ProjectileEffects finds this object by "Trail" in its name and detaches it on impact,
        // skipping the first particle system it meets. The trail must keep that word and stay on a
        // child of its own, or it would vanish with the ball.
        var trail = new SceneObject("SlimeTrail", blob.Transform) { Layer = GameLayers.Projectile };
        // At 90 drops a second living at most 1.1 seconds, about 99 exist at once, well under the
        // cap of 240. The last drop is gone before the detached trail is destroyed after 2
        // seconds.
        trail.AddComponent(new ParticleSystem
        {
            Looping = true,
            WorldSpace = true,
            RateOverTime = 90f,
            MaxParticles = 240,
            StartLifetimeMin = 0.6f,
            StartLifetimeMax = 1.1f,
            StartSpeedMin = 0f,
            StartSpeedMax = 0.3f,
            StartSizeMin = 0.06f,
            StartSizeMax = 0.12f,
            StartColor = Slime,
            StartColor2 = SlimeDark,
            SizeOverLifeEnd = 0.2f,
            GravityModifier = 0.35f,
            Drag = 1.5f,
        });
        return blob;
    }

    /// <summary>A burst of slime: a small puff at the muzzle, a big splat of drops off a surface.</summary>
    private static SceneObject Burst(string name, Transform? parent, bool splash)
    {
        var obj = new SceneObject(name, parent) { Layer = GameLayers.Projectile };
        var ps = new ParticleSystem
        {
            Duration = 0.1f,
            Looping = false,
            MaxParticles = 64,
            Shape = splash ? ParticleShape.Hemisphere : ParticleShape.Cone,
            ConeAngle = 20f,
            StartLifetimeMin = splash ? 0.5f : 0.15f,
            StartLifetimeMax = splash ? 0.9f : 0.3f,
            StartSpeedMin = splash ? 2f : 1f,
            StartSpeedMax = splash ? 4.5f : 2.5f,
            StartSizeMin = splash ? 0.08f : 0.05f,
            StartSizeMax = splash ? 0.2f : 0.1f,
            StartColor = Slime,
            StartColor2 = SlimeDark,
            SizeOverLifeEnd = splash ? 0.5f : 0.2f,
            GravityModifier = splash ? 1f : 0f,
            Drag = splash ? 0.4f : 2f,
            VelocityStretch = splash ? 0.05f : 0f,
        };
        // The whole burst comes at time zero, and either count fits under the cap of 64.
        ps.Bursts.Add(new ParticleBurst(0f, splash ? 36 : 10));
        obj.AddComponent(ps);
        if (splash)
        {
            // A splat left on the surface while the drops fall.
            var splat = new SceneObject("Splat", obj.Transform) { Layer = GameLayers.Projectile };
            var renderer = splat.AddComponent<MeshRenderer>();
            // The cylinder's axis is local y, which ProjectileEffects turns along the surface
            // normal, so the disc lies parallel to the surface.
            renderer.Mesh = Primitives.Cylinder(0.28f, 0.02f, 16);
            renderer.Material = new Material(Slime.WithAlpha(0.9f), "SlimeSplat") { Transparent = true };
            renderer.CastShadows = false;
        }
        return obj;
    }
}
