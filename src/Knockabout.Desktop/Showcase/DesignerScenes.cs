using System.Numerics;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Flow;
using EColor = Knockabout.Engine.Rendering.Color;

namespace Knockabout.Desktop.Showcase;

/// <summary>
/// Small scenes that show one of the designer operations on characters at work, for judging them
/// in the window: freezing and shattering, tearing limbs off, breaking a mesh into chunks, and
/// putting one character's body on another's rig.
/// </summary>
public static class DesignerScenes
{
    public const string Freeze = "freeze";
    public const string Dismember = "dismember";
    public const string Break = "break";
    public const string ReplaceMesh = "replace-mesh";
    public const string People = "people";

    /// <summary>The scenes by name, in the order the help lists them.</summary>
    public static IReadOnlyList<(string Name, Action<Runtime> Build)> All { get; } =
    [
        (Freeze, BuildFreeze),
        (Dismember, BuildDismember),
        (Break, BuildBreak),
        (ReplaceMesh, BuildReplaceMesh),
        (People, BuildPeople),
    ];

    public static Action<Runtime>? Find(string? name) => All.FirstOrDefault(s => s.Name == name).Build;

    /// <summary>
    /// Three people: the left one is frozen and shatters by itself after its delay, the middle one
    /// is frozen and shattered at once by a second touch, the right one freezes later and stands as
    /// a statue until it too breaks.
    /// </summary>
    private static void BuildFreeze(Runtime runtime)
    {
        var people = Stage(runtime, CharacterTemplates.Man, CharacterTemplates.Woman, CharacterTemplates.Athlete);
        var freezers = people.Select(p => p.GetComponent<CharacterFreeze>()!).ToArray();
        Director().At(0.6f, () => freezers[0].Freeze())
            .At(0.6f, () => freezers[1].Freeze())
            .At(1.3f, () => freezers[1].Shatter())
            .At(2.4f, () => freezers[2].Freeze());
    }

    /// <summary>A person loses an arm and a leg and drops.</summary>
    private static void BuildDismember(Runtime runtime)
    {
        var person = Stage(runtime, CharacterTemplates.Businessman)[0];
        var breaker = person.AddComponent<CharacterBreaker>();
        breaker.boneID = [BoneId.LeftUpperArm, BoneId.RightUpperLeg];
        Director().At(0.8f, breaker.DismemberAllBones);
    }

    /// <summary>A statue baked from a person's pose is cut into chunks that fly apart.</summary>
    private static void BuildBreak(Runtime runtime)
    {
        var person = Stage(runtime, CharacterTemplates.OldMan)[0];
        var mesh = MeshBaker.Bake(person.Transform, person.Transform, "Statue");
        var statue = new SceneObject("Statue");
        statue.Transform.SetPositionAndRotation(person.Transform.Position, person.Transform.Rotation);
        statue.AddComponent<MeshRenderer>().Mesh = mesh;
        statue.GetComponent<MeshRenderer>()!.Material = new Material(EColor.FromHex("#C9C2B4"), "Stone");
        person.Destroy();
        var destruction = statue.AddComponent<MeshDestruction>();
        Director().At(0.8f, destruction.Break);
    }

    /// <summary>A man's rig is dressed in the businessman's body, then goes limp: the new body follows his bones.</summary>
    private static void BuildReplaceMesh(Runtime runtime)
    {
        var people = Stage(runtime, CharacterTemplates.Man, CharacterTemplates.Businessman);
        var rig = people[0];
        var model = people[1];
        var replacer = rig.AddComponent<MeshReplacer>();
        replacer.targetRigRoot = rig.Transform;
        Director().At(0.8f, () =>
        {
            CharacterSkin.Build(model.GetComponent<CharacterBody>()!);
            replacer.sourceModelWithSkinnedMesh = model;
            if (replacer.ReplaceMesh())
            {
                foreach (var r in rig.GetComponent<CharacterBody>()!.Renderers)
                    r.Enabled = false;
            }
            model.SetActive(false);
        }).At(1.8f, () => rig.GetComponent<RagdollAnimator>()!.SwitchToFalling());
    }

    /// <summary>
    /// Every character template in rows, the giant at the back, seen from a little above a level's camera, each
    /// wearing its face at rest; after a second and a half they cycle through the expressions, one apart.
    /// </summary>
    private static void BuildPeople(Runtime runtime)
    {
        string[][] rows =
        [
            [CharacterTemplates.Woman, CharacterTemplates.Man, CharacterTemplates.Kid, CharacterTemplates.OldMan],
            [CharacterTemplates.Businessman, CharacterTemplates.Police, CharacterTemplates.Chef, CharacterTemplates.Granny, CharacterTemplates.Doctor],
            [CharacterTemplates.Athlete, CharacterTemplates.King, CharacterTemplates.Worker, CharacterTemplates.Footballer],
            [CharacterTemplates.Giant],
        ];
        var names = rows.SelectMany(r => r).ToArray();
        var people = Stage(runtime, [.. names, .. CharacterTemplates.All.Select(t => t.Name).Except(names)]);
        Camera.Main!.FieldOfView = 60f;
        var camera = Camera.Main.Transform;
        // A little above a level's camera, so the back rows show over the front ones.
        camera.Position = new Vector3(0f, 2.7f, -3.4f);
        camera.LookAt(new Vector3(0f, 0.9f, 5f));
        var at = 0;
        for (var row = 0; row < rows.Length; row++)
        {
            for (var i = 0; i < rows[row].Length; i++, at++)
            {
                var x = (i - (rows[row].Length - 1) / 2f) * (0.95f + 0.15f * row);
                // Rows of four and of five alternate, so each one stands in the gaps of the row before.
                people[at].Transform.SetPositionAndRotation(new Vector3(-x, 0f, 2.6f + 1.9f * row), MathUtil.FromEulerDegrees(new Vector3(0f, 180f, 0f)));
            }
        }
        // Templates the rows do not name yet stand at the back.
        for (var i = at; i < people.Length; i++)
            people[i].Transform.SetPositionAndRotation(new Vector3((i - at) * 0.9f - 2f, 0f, 9f), MathUtil.FromEulerDegrees(new Vector3(0f, 180f, 0f)));
        var faces = Enum.GetValues<FacialExpression>();
        var director = Director();
        for (var step = 0; step < 12; step++)
        {
            var k = step;
            director.At(1.5f + 1.2f * step, () =>
            {
                for (var i = 0; i < people.Length; i++)
                    people[i].GetComponent<ExpressionHandler>()?.SetExpression(faces[(i + k) % faces.Length]);
            });
        }
    }

    private static SceneScript Director() => new SceneObject("Director").AddComponent<SceneScript>();

    /// <summary>Camera, sun, sky and ground, and the characters standing in a row facing the camera.</summary>
    private static SceneObject[] Stage(Runtime runtime, params string[] templates)
    {
        runtime.MakeCurrent();
        CharacterTemplates.Register(runtime.Templates);
        runtime.GetSystem<RenderSettings>().Skybox = GameSkies.Day();
        new SceneObject(nameof(SoundManager)).AddComponent<SoundManager>();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>().FieldOfView = 50f;
        camObj.Transform.Position = new Vector3(0f, 2.6f, -6.2f);
        camObj.Transform.LookAt(new Vector3(0f, 0.9f, 1f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.35f));

        var ground = ShowcaseScene.Solid("Ground", Primitives.Box(new Vector3(40f, 1f, 40f)), new Material(EColor.FromHex("#7CC06A"), "Grass"));
        ground.Tag = "Ground";
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 8f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var spacing = 1.25f;
        var people = new SceneObject[templates.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            var person = runtime.Templates.Spawn(templates[i]);
            var x = (i - (templates.Length - 1) / 2f) * spacing;
            person.Transform.SetPositionAndRotation(new Vector3(-x, 0f, 1.2f), MathUtil.FromEulerDegrees(new Vector3(0f, 180f, 0f)));
            people[i] = person;
        }
        return people;
    }
}
