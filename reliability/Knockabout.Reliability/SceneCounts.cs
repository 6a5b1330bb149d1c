using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Screens;

namespace Knockabout.Reliability;

/// <summary>
/// How much the runtime holds: scene objects and components of both scenes, physics bodies, running
/// tweens. A panel the game has open (an object spawned from one of the panel templates) is counted
/// apart, in <see cref="Panels"/> by name, not in the objects and components: the game opens some
/// panels as a level loads (the offer every few levels), and they are not the level's.
/// </summary>
public readonly record struct SceneCounts(int Objects, int Components, int Bodies, int Tweens, IReadOnlyDictionary<string, int> Panels)
{
    private static readonly HashSet<string> s_panelNames = [.. Enum.GetNames<UiPannels>()];

    public static SceneCounts Of(Runtime runtime)
    {
        var objects = 0;
        var components = 0;
        var panels = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void Walk(Transform t)
        {
            if (s_panelNames.Contains(t.SceneObject.Name))
            {
                panels[t.SceneObject.Name] = panels.GetValueOrDefault(t.SceneObject.Name) + 1;
                return;
            }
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
        return new SceneCounts(objects, components, runtime.FindSystem<PhysicsSystem>()?.BodyCount ?? 0, runtime.FindSystem<TweenSystem>()?.ActiveCount ?? 0, panels);
    }

    /// <summary>The open panels as "name" or "name×N", for the log and the CSV.</summary>
    public string PanelList => string.Join(' ', Panels.Select(p => p.Value == 1 ? p.Key : $"{p.Key}×{p.Value}"));
}
