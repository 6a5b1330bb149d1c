using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>
/// Cuts the object's mesh into <see cref="chunkCount"/> chunks of random triangles that fly apart
/// and go after <see cref="chunkLifetime"/> seconds ("Break Character"); the object itself goes.
/// Every triangle lands in exactly one chunk. A designer operation, for death callbacks and the editor.
/// </summary>
public sealed class MeshDestruction : Behaviour
{
    /// <summary>The editor command that runs <see cref="Break"/>.</summary>
    public const string CommandName = "Break Character";

    public int chunkCount = 12;

    public float explosionForce = 250f;

    public float explosionRadius = 3f;

    /// <summary>Game seconds the chunks stay.</summary>
    public float chunkLifetime = 5f;

    /// <summary>Breaks the object; nothing when it has no mesh renderer with a mesh.</summary>
    public void Break()
    {
        if (GetComponent<MeshRenderer>() is not { Mesh: { } mesh } renderer || chunkCount < 1)
            return;
        var rng = Runtime.Random;
        var t = Transform;
        foreach (var part in MeshChunker.SplitRandom(mesh, chunkCount, rng))
        {
            var chunk = new SceneObject("Chunk");
            // Placed at the scene's root, so the source's whole scale goes with it.
            chunk.Transform.SetPositionAndRotation(t.Position, t.Rotation);
            chunk.Transform.LocalScale = t.LossyScale;
            var chunkRenderer = chunk.AddComponent<MeshRenderer>();
            chunkRenderer.Mesh = part;
            chunkRenderer.Material = renderer.Material;
            if (part.TriangleCount > 0)
            {
                AddCollider(chunk, part);
                var body = chunk.AddComponent<RigidBody>();
                var centre = t.Position + InsideUnitSphere(rng) * 0.3f;
                body.AddExplosionForce(explosionForce, centre, explosionRadius, 0f, ForceMode.Force);
            }
            chunk.Destroy(chunkLifetime);
        }
        SceneObject.Destroy();
    }

    /// <summary>Most thickness of a chunk that gets a thin box instead of its hull (metres in the mesh's space).</summary>
    public const float FlatChunk = 0.01f;

    // A flat chunk has no hull to collide with: it gets a thin box over its bounds instead.
    private static void AddCollider(SceneObject chunk, Mesh part)
    {
        var size = part.BoundsSize;
        if (MathF.Min(size.X, MathF.Min(size.Y, size.Z)) > FlatChunk)
            chunk.AddComponent(new MeshCollider { Mesh = part, Convex = true });
        else
            chunk.AddComponent(new BoxCollider { Center = part.BoundsCenter, Size = Vector3.Max(size, new Vector3(2f * FlatChunk)) });
    }

    private static Vector3 InsideUnitSphere(Engine.Mathematics.Rng rng)
    {
        while (true)
        {
            var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }
}
