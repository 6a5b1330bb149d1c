using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.Destruction;

/// <summary>
/// Something that breaks under damage. Damage wears its hit points down; when they are gone the
/// object is swapped for debris that flies apart and the object itself is removed. The debris is
/// either the <see cref="PreparedPieces"/> (inactive objects made for it, usually children) or, when
/// there are none, the object's own mesh cut into <see cref="DebrisCount"/> pieces of neighbouring
/// triangles. Each piece gets a convex collider and a body on <see cref="DebrisLayer"/>, the
/// object's velocity, a push away from the break and a spin, and goes after
/// <see cref="DebrisLifetime"/> seconds.
/// <para>With <see cref="CanBeObliterated"/> on, a blow of at least <see cref="ObliterationDamage"/>
/// leaves nothing: the object vanishes without debris. Switch it off for things that must always
/// leave pieces behind (an ice statue).</para>
/// </summary>
public sealed class Destructible : Behaviour
{
    private readonly List<SceneObject> _debris = new();
    private float _maxHitPoints = 100f;
    private float _hitPoints = 100f;

    /// <summary>Hit points of the intact object (default 100: a blow of 100 breaks it).</summary>
    public float MaxHitPoints
    {
        get => _maxHitPoints;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Hit points are positive.");
            _maxHitPoints = value;
            _hitPoints = value;
        }
    }

    /// <summary>Hit points left; 0 once broken.</summary>
    public float HitPoints => _hitPoints;

    /// <summary>Whether an overwhelming blow makes the object vanish without debris (default true).</summary>
    public bool CanBeObliterated { get; set; } = true;

    /// <summary>A single blow of at least this much obliterates, when <see cref="CanBeObliterated"/> (default 1000).</summary>
    public float ObliterationDamage { get; set; } = 1000f;

    /// <summary>Pieces the mesh is cut into when there are no prepared pieces (default 8).</summary>
    public int DebrisCount { get; set; } = 8;

    /// <summary>Inactive objects that replace the object when it breaks; the mesh is cut when this is empty.</summary>
    public List<SceneObject> PreparedPieces { get; } = new();

    /// <summary>Speed (units per second) the pieces fly away from the break with (default 4).</summary>
    public float ExplosionSpeed { get; set; } = 4f;

    /// <summary>Most spin given to a piece, radians per second about a random axis (default 8).</summary>
    public float DebrisSpin { get; set; } = 8f;

    /// <summary>Total mass of the debris when the object has no body of its own (default 1).</summary>
    public float DebrisMass { get; set; } = 1f;

    /// <summary>Seconds of game time the debris stays; 0 or less keeps it (default 4).</summary>
    public float DebrisLifetime { get; set; } = 4f;

    /// <summary>
    /// Seconds at the end of <see cref="DebrisLifetime"/> over which each piece fades out before it
    /// goes (default 0: pieces vanish at once). Fading pieces draw with copies of the materials.
    /// </summary>
    public float DebrisFadeTime { get; set; }

    /// <summary>The layer of the debris bodies ("Default" unless the game puts them on its own).</summary>
    public int DebrisLayer { get; set; } = Layers.Default;

    public bool IsBroken { get; private set; }

    /// <summary>The pieces made by the break (none after an obliteration).</summary>
    public IReadOnlyList<SceneObject> Debris => _debris;

    /// <summary>Raised once, right after the break, with this component (its object is removed at the end of the frame).</summary>
    public event Action<Destructible>? Broken;

    /// <summary>
    /// Takes <paramref name="amount"/> of damage; breaks when the hit points run out.
    /// <paramref name="point"/> is where the blow landed (the object's position when null): the pieces fly away from it.
    /// </summary>
    public void ApplyDamage(float amount, Vector3? point = null)
    {
        if (IsBroken || !(amount > 0) || float.IsNaN(amount))
            return;
        _hitPoints = MathF.Max(_hitPoints - amount, 0f);
        if (_hitPoints > 0f)
            return;
        if (CanBeObliterated && amount >= ObliterationDamage)
            Finish();
        else
            Break(point);
    }

    /// <summary>Breaks the object now, whatever its hit points, unless it is already broken.</summary>
    public void Break(Vector3? point = null)
    {
        if (IsBroken)
            return;
        var centre = point is { } p && MathUtil.IsFinite(p) ? p : Transform.Position + InsideUnitSphere(Runtime.Random) * 0.3f;
        var source = SceneObject.GetComponent<RigidBody>();
        var velocity = source?.Velocity ?? Vector3.Zero;
        var pieces = PreparedPieces.Count > 0 ? UsePreparedPieces() : CutMesh(source?.Mass ?? DebrisMass);
        if (pieces.Count == 0)
            Log.Warning($"'{SceneObject.Name}' broke without debris: it has no mesh to cut and no prepared pieces.");
        foreach (var (piece, body) in pieces)
        {
            piece.Layer = DebrisLayer;
            Launch(body, centre, velocity);
            if (DebrisLifetime > 0f)
            {
                piece.Destroy(DebrisLifetime);
                FadeOut(piece);
            }
            _debris.Add(piece);
        }
        Finish();
    }

    private void Finish()
    {
        IsBroken = true;
        _hitPoints = 0f;
        // Gone at once for the rest of the frame too: the debris must not start inside the intact collider.
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>())
            c.Enabled = false;
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>())
            r.Enabled = false;
        SceneObject.Destroy();
        Broken?.Invoke(this);
    }

    private List<(SceneObject, RigidBody)> UsePreparedPieces()
    {
        var result = new List<(SceneObject, RigidBody)>();
        var share = (SceneObject.GetComponent<RigidBody>()?.Mass ?? DebrisMass) / PreparedPieces.Count;
        foreach (var piece in PreparedPieces)
        {
            if (piece is null || piece.IsDestroyed)
                continue;
            // Out from under the object, which is about to go, keeping its place in the world.
            piece.Transform.SetParent(null, worldPositionStays: true);
            if (piece.GetComponent<Collider>() is null && piece.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
                piece.AddComponent(new MeshCollider { Mesh = mesh, Convex = true });
            var body = piece.GetComponent<RigidBody>() ?? piece.AddComponent(new RigidBody { Mass = share });
            body.IsKinematic = false;
            piece.SetActive(true);
            result.Add((piece, body));
        }
        return result;
    }

    private List<(SceneObject, RigidBody)> CutMesh(float totalMass)
    {
        var result = new List<(SceneObject, RigidBody)>();
        var renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer?.Mesh is not { TriangleCount: > 0 } mesh)
            return result;
        var chunks = MeshChunker.SplitSpatial(mesh, Math.Max(1, DebrisCount), Runtime.Random);
        var t = Transform;
        foreach (var chunk in chunks)
        {
            var piece = new SceneObject(Runtime, "Debris", null, rectTransform: false);
            piece.Transform.Position = t.Position;
            piece.Transform.Rotation = t.Rotation;
            piece.Transform.LocalScale = t.LossyScale;
            var pieceRenderer = piece.AddComponent<MeshRenderer>();
            pieceRenderer.Mesh = chunk;
            pieceRenderer.Materials = renderer.Materials;
            pieceRenderer.CastShadows = renderer.CastShadows;
            piece.AddComponent(new MeshCollider { Mesh = chunk, Convex = true });
            var share = totalMass * chunk.TriangleCount / mesh.TriangleCount;
            var body = piece.AddComponent(new RigidBody { Mass = MathF.Max(share, 1e-3f) });
            result.Add((piece, body));
        }
        return result;
    }

    private void FadeOut(SceneObject piece)
    {
        var fade = MathF.Min(DebrisFadeTime, DebrisLifetime);
        if (!(fade > 0f) || piece.GetComponent<MeshRenderer>() is not { } renderer)
            return;
        var copies = renderer.Materials.Select(m => m.Copy()).ToArray();
        renderer.Materials = copies;
        foreach (var m in copies)
        {
            m.Transparent = true;
            // A fading piece throws no solid shadow.
            m.FadeTo(0f, fade).SetDelay(DebrisLifetime - fade).OnStart(() => renderer.CastShadows = false);
        }
    }

    private void Launch(RigidBody body, Vector3 centre, Vector3 inherited)
    {
        var rng = Runtime.Random;
        var away = body.WorldCenterOfMass - centre;
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : InsideUnitSphere(rng);
        var speed = ExplosionSpeed * rng.Range(0.7f, 1.3f);
        body.Velocity = inherited + away * speed;
        body.AngularVelocity = InsideUnitSphere(rng) * DebrisSpin;
    }

    private static Vector3 InsideUnitSphere(Rng rng)
    {
        while (true)
        {
            var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            if (v.LengthSquared() is > 1e-4f and <= 1f)
                return v;
        }
    }
}
