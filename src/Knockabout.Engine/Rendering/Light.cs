using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A directional light shining along its object's forward. The renderer uses the first enabled one
/// in the scene (a soft sun from above and behind the camera when there is none).
/// </summary>
public sealed class Light : Component
{
    public bool Enabled { get; set; } = true;

    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>Multiplier of <see cref="Color"/>; 1 is a bright day.</summary>
    public float Intensity { get; set; } = 1f;

    public bool Shadows { get; set; } = true;

    /// <summary>0 hard-edged, 1 very soft shadow edges.</summary>
    public float ShadowSoftness { get; set; } = 0.5f;

    /// <summary>The first enabled light in the scenes of <see cref="Runtime.Current"/>, or null.</summary>
    public static Light? Main => Runtime.CurrentOrNull is { } rt ? MainOf(rt) : null;

    /// <summary>The first enabled light in the scenes of <paramref name="runtime"/>, or null.</summary>
    public static Light? MainOf(Runtime runtime)
    {
        foreach (var l in runtime.FindAll<Light>())
        {
            if (l.Enabled)
                return l;
        }
        return null;
    }
}
