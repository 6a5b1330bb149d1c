using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

using Scene = Knockabout.Engine.Scene.Scene;

/// <summary>
/// The look of the running scene that is not a component: the sky, ambient light and fog. Reset to
/// the defaults when the active scene unloads, as each scene brings its own.
/// </summary>
public sealed class RenderSettings : RuntimeSystem
{
    /// <summary>The sky material; null shows the main camera's background colour.</summary>
    public Sky? Skybox { get; set; }

    /// <summary>Strength of the light that comes from the sky and ground colours (0..1).</summary>
    public float AmbientIntensity { get; set; } = 0.5f;

    public bool Fog { get; set; } = true;

    /// <summary>Distance from the camera where fog begins, in world units.</summary>
    public float FogStart { get; set; } = 25f;

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEnd { get; set; } = 90f;

    /// <summary>The settings of <see cref="Runtime.Current"/>.</summary>
    public static RenderSettings Current => Runtime.Current.GetSystem<RenderSettings>();

    protected internal override void SceneUnloaded(Scene scene)
    {
        if (scene == Runtime.Scenes.PersistentScene)
            return;
        Skybox = null;
        AmbientIntensity = 0.5f;
        Fog = true;
        FogStart = 25f;
        FogEnd = 90f;
    }
}
