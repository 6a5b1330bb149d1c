/*
 * Bakes animated meshes on the CPU into world-space copies that the rest of the renderer treats
 * like static ones. CollectSkinned runs inside Collect, after the lists and caster bounds are
 * reset and before the lists are sorted, so its items take part in the same ordering. The posed
 * copies outlive the frame in a dictionary keyed by renderer, and entries are dropped once their
 * renderer is no longer alive.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    // One posed copy per skinned renderer, rewritten in place each frame (its version bump re-uploads it).
    private readonly Dictionary<SkinnedMeshRenderer, Knockabout.Engine.Rendering.Mesh> _posed = new();
    /// <summary>
    /// Scratch list, empty between calls; dead keys are gathered here so the dictionary is not
    /// changed while its keys are enumerated.
    /// </summary>
    private readonly List<SkinnedMeshRenderer> _gone = new();

    /// <summary>Poses every visible skinned mesh and queues it like a lone mesh drawn in world space.</summary>
    private void CollectSkinned(Runtime runtime, Camera camera, ViewFrustum frustum, Vector3 eye)
    {
        foreach (var r in _posed.Keys)
        {
            if (!r.IsAlive)
                _gone.Add(r);
        }
        foreach (var r in _gone)
            _posed.Remove(r);
        _gone.Clear();
        foreach (var r in runtime.FindAll<SkinnedMeshRenderer>())
        {
            // A hidden renderer is skipped but keeps its posed copy for when it shows again.
            if (!r.IsVisible || !camera.Draws(r.SceneObject.Layer))
                continue;
            // The copy can be rewritten only while its vertex count matches the shared mesh; after
            // a mesh swap with another count a new one is baked.
            if (!_posed.TryGetValue(r, out var mesh) || mesh.Vertices.Length != r.SharedMesh!.Vertices.Length)
                _posed[r] = mesh = r.BakeMesh();
            else
                r.BakeMesh(mesh);
            // Only the first material is used, for the whole mesh.
            var material = r.SharedMaterials.Length > 0 ? r.SharedMaterials[0] : s_fallbackMaterial;
            // The baked vertices are taken as world space already, so the matrix is identity and
            // the mesh's own bounds centre serves as the world centre.
            var world = Matrix4x4.Identity;
            var center = mesh.BoundsCenter;
            var radius = WorldRadius(mesh, world);
            var casts = r.CastShadows && radius <= MaxCasterRadius;
            if (casts)
            {
                _casterMin = Vector3.Min(_casterMin, center - new Vector3(radius));
                _casterMax = Vector3.Max(_casterMax, center + new Vector3(radius));
                _shadowCasters++;
            }
            var visible = frustum.Intersects(center, radius);
            // An off-screen caster stays queued, because its shadow may fall into view.
            if (!visible && !casts)
                continue;
            var transparent = material.Transparent || material.Shading == ShadingModel.Ice || material.Color.A < 0.999f;
            var item = new DrawItem(mesh, material, world, center, Vector3.DistanceSquared(center, eye), casts, visible);
            if (transparent)
                _transparent.Add(item);
            else
                _opaque.Add(item);
        }
    }
}
