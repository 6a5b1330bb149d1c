/*
 * Builds a small playable yard: sky, camera, sun, a solid ground, a pyramid of loose crates and
 * the slingshot, which is returned to the caller. Meshes come from ShowcaseScene.Solid, and this
 * code adds the colliders, tags and layers that physics needs. As there, the runtime must be made
 * current before any object is created.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game;
using Knockabout.Game.Flow;
using Knockabout.Game.Weapons;
using EColor = Knockabout.Engine.Rendering.Color;

namespace Knockabout.Desktop.Showcase;

/// <summary>
/// A yard to try the slingshot in: the slingshot in front of the camera and a pyramid of crates
/// to knock down. Press to load and pull, move sideways to swivel, let go to shoot.
/// </summary>
public static class SlingShotScene
{
    public const string Name = "slingshot";

    /// <summary>
    /// In front of the camera, 0.8 ahead and 0.45 below its eye at (0, 1.7, 0).
    /// </summary>
    public static readonly Vector3 SlingPosition = new(0f, 1.25f, 0.8f);

    public static SlingShot Build(Runtime runtime)
    {
        runtime.MakeCurrent();
        runtime.GetSystem<RenderSettings>().Skybox = GameSkies.Day();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>().FieldOfView = 55f;
        camObj.Transform.Position = new Vector3(0f, 1.7f, 0f);
        camObj.Transform.LookAt(new Vector3(0f, 1f, 8f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.35f));

        var ground = ShowcaseScene.Solid("Ground", Primitives.Box(new Vector3(60f, 1f, 60f)), new Material(EColor.FromHex("#6DAE4F"), "Grass"));
        ground.Tag = "Ground";
        ground.Layer = GameLayers.Ground;
        // The box is 1 thick, so a centre at -0.5 puts its top face at y = 0, where the crates
        // rest. The collider below repeats the mesh size; change both together.
        ground.Transform.Position = new Vector3(0f, -0.5f, 15f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 60f) });

        Crates();
        var sling = SlingShotRig.Build("SlingShot", null);
        sling.Transform.Position = SlingPosition;
        return sling;
    }

    /// <summary>A pyramid of six crates, eight metres out.</summary>
    private static void Crates()
    {
        var wood = new Material(EColor.FromHex("#C98B4A"), "Crate");
        const float size = 0.5f;
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            // Rows of 3, 2 and 1 crates; n runs on across rows, giving Crate0 to Crate5.
            for (var i = 0; i < 3 - row; i++)
            {
                var crate = ShowcaseScene.Solid("Crate" + n++, Primitives.Box(new Vector3(size)), wood);
                crate.Tag = "Prop";
                crate.Layer = GameLayers.Prop;
                // Centres each row on x = 0: row 0 lies at -0.52, 0 and 0.52, row 1 at -0.26 and
                // 0.26. The 0.02 gap keeps neighbours apart, while rows stack without one at
                // heights 0.25, 0.75 and 1.25.
                crate.Transform.Position = new Vector3((i - (2 - row) / 2f) * (size + 0.02f), size / 2f + row * size, 8f);
                crate.AddComponent(new BoxCollider { Size = new Vector3(size) });
                // The body is what lets a crate fall; the ground gets a collider without one and
                // stays put.
                crate.AddComponent<RigidBody>().Mass = 3f;
            }
        }
    }
}
