using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>
/// Puts another skinned mesh on an existing rig ("Replace Skinned Mesh"): the first skinned mesh
/// under <see cref="sourceModelWithSkinnedMesh"/> is bound, bone by bone name, to the transforms
/// under <see cref="targetRigRoot"/>, on a new object "ReplacedMesh". It reports what went wrong
/// in the log and never throws.
/// </summary>
public sealed class MeshReplacer : Behaviour
{
    /// <summary>The editor command that runs <see cref="ReplaceMesh"/>.</summary>
    public const string CommandName = "Replace Skinned Mesh";

    /// <summary>An object whose children hold the new skinned mesh.</summary>
    public SceneObject? sourceModelWithSkinnedMesh;

    /// <summary>The root of the current rig (its bones are found by name under it).</summary>
    public Transform? targetRigRoot;

    /// <summary>The new renderer, once made.</summary>
    public SkinnedMeshRenderer? Replaced { get; private set; }

    /// <summary>Binds the source's skinned mesh to the target rig; false (with the reason logged) when it cannot.</summary>
    public bool ReplaceMesh()
    {
        if (sourceModelWithSkinnedMesh is null || sourceModelWithSkinnedMesh.IsDestroyed || targetRigRoot is null || !targetRigRoot.IsAlive)
        {
            Log.Error("Missing source model or target rig root.");
            return false;
        }
        var source = sourceModelWithSkinnedMesh.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).FirstOrDefault();
        if (source is null)
        {
            Log.Error($"The source model '{sourceModelWithSkinnedMesh.Name}' has no skinned mesh renderer.");
            return false;
        }
        var holder = new SceneObject("ReplacedMesh", targetRigRoot);
        var renderer = holder.AddComponent<SkinnedMeshRenderer>();
        var bones = new Transform[source.Bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var name = source.Bones[i]?.Name ?? "";
            if (FindByName(targetRigRoot, name) is not { } found)
            {
                Log.Error("Could not find bone: " + name);
                return false;
            }
            bones[i] = found;
        }
        renderer.SharedMesh = source.SharedMesh;
        renderer.Bones = bones;
        renderer.RootBone = source.RootBone is { } root ? FindByName(targetRigRoot, root.Name) : null;
        renderer.SharedMaterials = source.SharedMaterials;
        Replaced = renderer;
        Log.Info("Skinned mesh replaced successfully.");
        return true;
    }

    /// <summary>The first transform named <paramref name="name"/> in hierarchy order, the root included.</summary>
    private static Transform? FindByName(Transform root, string name)
    {
        if (root.Name == name)
            return root;
        foreach (var child in root.Children)
        {
            if (FindByName(child, name) is { } found)
                return found;
        }
        return null;
    }
}
