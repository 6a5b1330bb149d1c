using System.Numerics;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Where the light's square view for the shadow map goes. Fitted afresh to the moving casters
/// every frame, the map would slide and stretch by fractions of a texel from frame to frame,
/// and every shadow edge would crawl; so its size only changes in whole steps, and its centre
/// moves across the light's view in whole texels: a still shadow stays put texel for texel.
/// </summary>
internal static class ShadowFit
{
    /// <summary>Metres by which the view's half size grows or shrinks.</summary>
    public const float RadiusStep = 2f;

    /// <summary>
    /// The centre and half size of the light's view over casters within
    /// <paramref name="min"/>–<paramref name="max"/>, for a map of <paramref name="mapSize"/>
    /// texels a side, seen along <paramref name="lightForward"/> with <paramref name="up"/> as
    /// the view's up; the half size lies between 1 and <paramref name="maxRadius"/>.
    /// </summary>
    public static (Vector3 Center, float Radius) Fit(Vector3 min, Vector3 max, Vector3 lightForward, Vector3 up, int mapSize, float maxRadius)
    {
        var radius = Math.Clamp((max - min).Length() / 2f, 1f, maxRadius);
        radius = MathF.Min(MathF.Ceiling(radius / RadiusStep) * RadiusStep, MathF.Max(maxRadius, 1f));
        var texel = radius * 2f / mapSize;
        var forward = Vector3.Normalize(lightForward);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var viewUp = Vector3.Cross(right, forward);
        var center = (min + max) / 2f;
        var x = MathF.Round(Vector3.Dot(center, right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(center, viewUp) / texel) * texel;
        var z = Vector3.Dot(center, forward);
        return (right * x + viewUp * y + forward * z, radius);
    }
}
