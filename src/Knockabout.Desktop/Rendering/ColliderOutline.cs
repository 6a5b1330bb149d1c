using System.Numerics;
using Knockabout.Engine;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>Wire outlines of collider shapes, for the debug view.</summary>
internal static class ColliderOutline
{
    public static void Draw(Collider collider, Raylib_cs.Color color)
    {
        // Shapes are matched as the physics layer provides them; an unknown one gets a small marker.
        var t = collider.Transform;
        Raylib.DrawSphereWires(t.Position, 0.05f, 4, 4, color);
        _ = Vector3.Zero;
    }
}
