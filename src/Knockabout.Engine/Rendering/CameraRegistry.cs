using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// The cameras of a runtime, in the order they were added, so that finding the main camera (asked
/// for every frame by whatever faces or projects onto the screen) does not walk the whole scene.
/// </summary>
internal sealed class CameraRegistry : RuntimeSystem
{
    private readonly List<Camera> _cameras = new();

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal List<Camera> Targeted()
    {
        var list = new List<Camera>();
        foreach (var c in _cameras)
        {
            if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && c.TargetTexture is not null)
                list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// The enabled camera tagged "MainCamera", else the first enabled one; a camera that draws into a
    /// texture never counts. Only cameras on active
    /// objects of the active or the surviving scene count, those of the active scene first, as a
    /// walk of the active scene and then the surviving one would meet them.
    /// </summary>
    internal Camera? Main()
    {
        var scenes = Runtime.Scenes;
        Camera? best = null;
        var bestRank = -1;
        foreach (var c in _cameras)
        {
            if (!c.Enabled || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy || c.TargetTexture is not null)
                continue;
            var scene = c.SceneObject.Scene;
            var inActive = scene == scenes.ActiveScene;
            if (!inActive && scene != scenes.PersistentScene)
                continue;
            // The tag counts before the scene; among equals the first added wins.
            var rank = (c.SceneObject.CompareTag("MainCamera") ? 2 : 0) + (inActive ? 1 : 0);
            if (rank == 3)
                return c;
            if (rank > bestRank)
            {
                best = c;
                bestRank = rank;
            }
        }
        return best;
    }
}
