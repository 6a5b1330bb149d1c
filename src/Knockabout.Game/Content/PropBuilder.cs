using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Props;

namespace Knockabout.Game.Content;

/// <summary>
/// The physical side of a level object: its colliders and rigid body from the record, and the
/// behaviour of its interactable kind with the fields the record gives (prepared pieces included).
/// </summary>
internal static class PropBuilder
{
    /// <summary>Name of the inactive holder of a breakable's prepared pieces.</summary>
    public const string PiecesName = "Pieces";

    /// <summary>A piece cut from a model's bounds is this much of its cell, so neighbours do not start in contact.</summary>
    public const float PieceFill = 0.96f;

    /// <summary>Adds the record's colliders and body to <paramref name="obj"/>.</summary>
    public static void AddPhysics(SceneObject obj, ObjectRecord r, Mesh? mesh)
    {
        foreach (var c in r.Colliders)
        {
            Collider collider = c.Kind switch
            {
                ColliderKind.Box => new BoxCollider { Size = c.Size },
                ColliderKind.Sphere => new SphereCollider { Radius = c.Radius },
                ColliderKind.Capsule => new CapsuleCollider { Radius = c.Radius, Height = Math.Max(c.Height, 2f * c.Radius) },
                // A moving mesh collides by its hull; a static one keeps its triangles.
                _ => new MeshCollider { Convex = r.Body is not null },
            };
            collider.Center = c.Center;
            collider.IsTrigger = c.IsTrigger;
            obj.AddComponent(collider);
            if (collider is MeshCollider m)
                m.Mesh = mesh;
        }
        if (r.Body is { } b)
        {
            var body = obj.AddComponent<RigidBody>();
            body.Mass = b.Mass;
            body.IsKinematic = b.IsKinematic;
            body.UseGravity = b.UseGravity;
        }
    }

    /// <summary>Puts the behaviour of the record's interactable kind on <paramref name="obj"/> (built with its children).</summary>
    public static void AddInteractable(SceneObject obj, ObjectRecord r, Func<ObjectRecord, Transform, SceneObject> buildChild)
    {
        switch (r.Interactable)
        {
            case BreakableRecord b:
                AddBreakable(obj, r, b, buildChild);
                break;
            case HeavyRecord h:
                obj.AddComponent<HeavyObject>().tiltAngle = h.TiltAngle;
                break;
            case MovableRecord m:
                var move = obj.AddComponent<MoveableObject>();
                move.position = m.Position;
                move.rotation = m.Rotation ?? r.Rotation;
                move.time = m.Time;
                break;
            case PushedRecord { Kind: InteractableKind.Light } p:
                obj.AddComponent<LightObject>().hitForce = p.HitForce;
                break;
            case PushedRecord { Kind: InteractableKind.Shark } p:
                obj.AddComponent<SharkObject>().hitForce = p.HitForce;
                break;
            case PushedRecord { Kind: InteractableKind.Bicycle } p:
                obj.AddComponent<BicycleObject>().hitForce = p.HitForce;
                break;
        }
    }

    private static void AddBreakable(SceneObject obj, ObjectRecord r, BreakableRecord b, Func<ObjectRecord, Transform, SceneObject> buildChild)
    {
        var breakable = obj.AddComponent<Breakable>();
        breakable.fullBody = obj.GetComponent<MeshRenderer>();
        breakable.mainCollider = obj.GetComponent<Collider>();
        breakable.ExplosionForce = b.ExplosionForce;
        breakable.ChunksRotation = b.ChunksRotation;
        breakable.DestroyAftertime = b.DestroyDelay is not null;
        breakable.destroyDelay = b.DestroyDelay ?? 0f;
        breakable.audioClip = b.AudioClip;
        foreach (var name in b.Disable)
        {
            if (obj.Transform.FindDeep(name) is { } t)
                breakable.partsToDisable.Add(t.SceneObject);
        }
        // The pieces sit in the prop's own space, so they start where the model was.
        var holder = new SceneObject(PiecesName, obj.Transform);
        if (b.Pieces.Length > 0)
        {
            foreach (var piece in b.Pieces)
                breakable.parts.Add(buildChild(piece, holder.Transform));
        }
        else if (breakable.fullBody?.Mesh is { } mesh)
        {
            foreach (var piece in CutPieces(mesh, b.Split, r))
                breakable.parts.Add(buildChild(piece, holder.Transform));
        }
        foreach (var part in breakable.parts)
            part.SetActive(false);
    }

    /// <summary>Boxes filling the model's bounds, <paramref name="split"/> to an axis, in its first material.</summary>
    private static IEnumerable<ObjectRecord> CutPieces(Mesh mesh, (int X, int Y, int Z) split, ObjectRecord r)
    {
        var size = Vector3.Max(mesh.BoundsSize, new Vector3(0.02f));
        var cell = size / new Vector3(split.X, split.Y, split.Z);
        var materials = r.Materials.IsDefaultOrEmpty ? [] : r.Materials[..1];
        for (var x = 0; x < split.X; x++)
        {
            for (var y = 0; y < split.Y; y++)
            {
                for (var z = 0; z < split.Z; z++)
                {
                    var centre = mesh.BoundsMin + cell * (new Vector3(x, y, z) + new Vector3(0.5f));
                    yield return new ObjectRecord(
                        $"{r.Name}Piece{x}{y}{z}", ShapeKind.Box, null, cell * PieceFill, 0.5f, 1f,
                        centre, Vector3.Zero, Vector3.One, materials, "Untagged", null,
                        [], null, null, true, []);
                }
            }
        }
    }
}
