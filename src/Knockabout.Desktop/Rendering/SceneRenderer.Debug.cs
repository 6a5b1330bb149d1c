/*
 * Draws collider outlines as an overlay by switching the depth test off around them.
 */
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>Outlines of every enabled collider: green solid, yellow triggers; drawn through whatever hides them.</summary>
    private static void DrawColliderOutlines(Runtime runtime)
    {
        // Rlgl queues vertices and draws them with the state in force at the flush, so it is
        // flushed before each change of the depth test.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var c in runtime.FindAll<Collider>())
        {
            if (!c.Enabled)
                continue;
            var color = c.IsTrigger ? new Raylib_cs.Color(255, 220, 40, 255) : new Raylib_cs.Color(60, 255, 120, 255);
            ColliderOutline.Draw(c, color);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
