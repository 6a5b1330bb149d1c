using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;

namespace Knockabout.Reliability;

/// <summary>How much the runtime holds: scene objects and components of both scenes, physics bodies, running tweens.</summary>
public readonly record struct SceneCounts(int Objects, int Components, int Bodies, int Tweens)
{
    public static SceneCounts Of(Runtime runtime)
    {
        var objects = 0;
        var components = 0;
        void Walk(Transform t)
        {
            objects++;
            components += t.SceneObject.Components.Count;
            foreach (var child in t.Children)
                Walk(child);
        }
        foreach (var scene in new[] { runtime.Scenes.ActiveScene, runtime.Scenes.PersistentScene })
        {
            foreach (var root in scene.RootObjects)
                Walk(root.Transform);
        }
        return new SceneCounts(objects, components, runtime.FindSystem<PhysicsSystem>()?.BodyCount ?? 0, runtime.FindSystem<TweenSystem>()?.ActiveCount ?? 0);
    }
}
