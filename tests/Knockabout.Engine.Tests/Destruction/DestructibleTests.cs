/*
 * Checks how a Destructible breaks, either when damage uses up its hit points or through a direct
 * Break call, and what it leaves behind: pieces cut from its mesh, pieces prepared beforehand, or
 * nothing. Each test builds an object, breaks it and checks what is set at once, such as IsBroken
 * and Debris. It then ticks the runtime to see what takes time: the removal of the object, the
 * flight of the pieces, their fade and their end.
 */
using System.Numerics;
using Knockabout.Engine.Destruction;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tests.Physics;

namespace Knockabout.Engine.Tests.Destruction;

public sealed class DestructibleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists by the time
    /// Ground() creates the first scene object.
    /// </summary>
    private readonly Runtime _rt = new(seed: 5) { ThrowOnBehaviourException = true };

    public DestructibleTests() => PhysicsScene.Ground();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Compared by reference in the tests, to tell whether a piece still shares this material or
    /// was given its own.
    /// </summary>
    private static readonly Material s_ice = new(Color.White, "Ice");

    /// <summary>A sphere mesh one unit up, with a collider, ready to break.</summary>
    private static Destructible Statue(out Mesh mesh)
    {
        var obj = new SceneObject("Statue");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        mesh = Primitives.Sphere(0.5f, 12, 8);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = s_ice;
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        return obj.AddComponent<Destructible>();
    }

    [Fact]
    public void ApplyDamage_HitPointsRunOut_SwapsTheObjectForDebrisThatKeepsEveryTriangleAndFliesApart()
    {
        var statue = Statue(out var mesh);
        statue.DebrisCount = 6;
        statue.DebrisLayer = TestLayers.Debris;
        var obj = statue.SceneObject;
        var broken = 0;
        statue.Broken += _ => broken++;

        // The first blow leaves 40 points and the second takes exactly those 40, so reaching zero
        // is enough to break the object.
        statue.ApplyDamage(60f);
        Assert.False(statue.IsBroken);
        Assert.Equal(40f, statue.HitPoints);
        statue.ApplyDamage(40f);

        Assert.True(statue.IsBroken);
        Assert.Equal(1, broken);
        // DebrisCount is tested as an upper limit, not an exact number; fewer than two pieces
        // would not count as breaking apart.
        Assert.InRange(statue.Debris.Count, 2, 6);
        // Equal sums mean the split neither loses, doubles nor adds a triangle.
        Assert.Equal(mesh.TriangleCount, statue.Debris.Sum(d => d.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount));
        var centre = obj.Transform.Position;
        // Measured before any tick, so the growth checked below starts at the moment of the break.
        var start = statue.Debris.Select(d => Vector3.Distance(d.GetComponent<RigidBody>()!.WorldCenterOfMass, centre)).ToArray();
        Assert.All(statue.Debris, d =>
        {
            Assert.Equal(TestLayers.Debris, d.Layer);
            Assert.Same(s_ice, d.GetComponent<MeshRenderer>()!.Material);
            Assert.True(d.GetComponent<MeshCollider>()!.Convex);
        });

        // Ten steps of 0.02; in that time each piece must get more than 0.2 units further from the
        // centre.
        PhysicsScene.Run(_rt, 0.2f);
        Assert.True(obj.IsDestroyed);
        for (var i = 0; i < statue.Debris.Count; i++)
        {
            var now = Vector3.Distance(statue.Debris[i].GetComponent<RigidBody>()!.WorldCenterOfMass, centre);
            Assert.True(now > start[i] + 0.2f, $"piece {i} went from {start[i]} to {now} from the centre");
        }

        // A further blow on an object already broken must not raise Broken a second time.
        statue.ApplyDamage(500f);
        Assert.Equal(1, broken);
    }

    /// <summary>
    /// A statue starts with 100 hit points, so the 100 row only just breaks it, while 5000 is fifty
    /// times what is needed.
    /// </summary>
    [Theory]
    [InlineData(true, 5000f, false)] // obliterated: nothing left
    [InlineData(false, 5000f, true)] // obliteration off: debris whatever the blow
    [InlineData(true, 100f, true)]   // an ordinary breaking blow
    public void ApplyDamage_OverwhelmingBlow_ObliteratesOnlyWhenAllowed(bool canObliterate, float damage, bool expectDebris)
    {
        var statue = Statue(out _);
        statue.CanBeObliterated = canObliterate;
        statue.ApplyDamage(damage);
        Assert.True(statue.IsBroken);
        Assert.Equal(expectDebris, statue.Debris.Count > 0);
        // The break itself is complete when ApplyDamage returns; the object is only checked as
        // destroyed after the next tick.
        _rt.Tick(PhysicsScene.Step);
        Assert.True(statue.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Break_PreparedPieces_AreFreedInPlaceWithBodiesAndOutliveTheObject()
    {
        var prop = new SceneObject("Vase");
        prop.Transform.Position = new Vector3(2f, 1f, 0f);
        prop.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        var destructible = prop.AddComponent<Destructible>();
        for (var i = 0; i < 3; i++)
        {
            var piece = new SceneObject($"Piece{i}", prop.Transform);
            // Gives local x of -0.2, 0 and 0.2, so the pieces stand side by side at world x 1.8, 2
            // and 2.2.
            piece.Transform.LocalPosition = new Vector3(i * 0.2f - 0.2f, 0f, 0f);
            piece.AddComponent<MeshRenderer>().Mesh = Primitives.Box(0.2f);
            // Switched off here, so finding the piece active later proves that Break turned it on.
            piece.SetActive(false);
            destructible.PreparedPieces.Add(piece);
        }
        // ToArray reads the world positions now; a lazy query would read them after the break and
        // compare them with themselves.
        var placed = destructible.PreparedPieces.Select(p => p.Transform.Position).ToArray();

        // The blow lands half a unit below the pieces' height, which is why their velocity must
        // point upwards.
        destructible.Break(new Vector3(2f, 0.5f, 0f));

        Assert.Equal(destructible.PreparedPieces, destructible.Debris);
        for (var i = 0; i < 3; i++)
        {
            var piece = destructible.Debris[i];
            Assert.True(piece.ActiveInHierarchy);
            Assert.Null(piece.Transform.Parent);
            Assert.True(Vector3.Distance(placed[i], piece.Transform.Position) < 1e-4f);
            // The pieces were given only a renderer, so the collider and the body come from Break.
            Assert.NotNull(piece.GetComponent<MeshCollider>());
            Assert.True(piece.GetComponent<RigidBody>()!.Velocity.Y > 0f, "pushed away from a blow below");
        }
        PhysicsScene.Run(_rt, 0.5f);
        Assert.True(prop.IsDestroyed);
        Assert.All(destructible.Debris, p => Assert.False(p.IsDestroyed));
    }

    [Fact]
    public void Debris_AfterItsLifetime_IsRemoved()
    {
        var statue = Statue(out _);
        statue.DebrisLifetime = 1f;
        statue.Break();
        // 0.9 s and then 1.1 s in total lie on either side of the 1 s lifetime, so the result does
        // not hang on the exact step of removal.
        PhysicsScene.Run(_rt, 0.9f);
        Assert.All(statue.Debris, d => Assert.False(d.IsDestroyed));
        PhysicsScene.Run(_rt, 0.2f);
        Assert.All(statue.Debris, d => Assert.True(d.IsDestroyed));
    }

    [Fact]
    public void Break_NothingToMakeDebrisOf_WarnsAndStillRemovesTheObject()
    {
        // With no renderer or prepared pieces there is nothing to make debris from.
        var bare = new SceneObject("Bare").AddComponent<Destructible>();
        using var log = Log.Capture();
        bare.ApplyDamage(100f);
        Assert.True(bare.IsBroken);
        Assert.Empty(bare.Debris);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Bare' broke without debris"));
        _rt.Tick(PhysicsScene.Step);
        Assert.True(bare.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Break_WithAFadeTime_PiecesFadeOverTheLastSecondsOnTheirOwnMaterialsThenGo()
    {
        var statue = Statue(out _);
        statue.DebrisLifetime = 2f;
        statue.DebrisFadeTime = 1f;
        statue.ApplyDamage(100f);
        var pieces = statue.Debris.ToArray();
        var materials = pieces.Select(p => p.GetComponent<MeshRenderer>()!.Material!).ToArray();
        // The fade changes the material's alpha, so a piece still sharing s_ice would fade
        // everything else that uses it.
        Assert.All(materials, m => Assert.NotSame(s_ice, m));
        Assert.Equal(1f, s_ice.Color.A);

        // Fifty ticks make 1 s, where the last second of the 2 s lifetime only begins, so the
        // pieces are still opaque.
        for (var i = 0; i < 50; i++)
            _rt.Tick(0.02f);
        Assert.All(materials, m => Assert.Equal(1f, m.Color.A));
        // Now at 1.8 s, with 0.2 s of the 1 s fade left; an even fade gives an alpha near 0.2,
        // within the range allowed.
        for (var i = 0; i < 40; i++)
            _rt.Tick(0.02f);
        Assert.All(materials, m => Assert.InRange(m.Color.A, 0f, 0.3f));
        Assert.All(pieces, p => Assert.False(p.GetComponent<MeshRenderer>()!.CastShadows));
        // Reaches 2.1 s, just past the lifetime.
        for (var i = 0; i < 15; i++)
            _rt.Tick(0.02f);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }
}
