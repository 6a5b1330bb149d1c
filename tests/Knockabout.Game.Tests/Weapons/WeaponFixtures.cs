using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boot;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>A built ragdoll character with hit areas, a one-stage level in front of the rig, and a scripted finger.</summary>
public static class WeaponFixtures
{
    public const string RagdollCharacter = "RagdollTestCharacter";

    /// <summary>Registers a full character: ragdoll, animation states, <see cref="CharacterStates"/>, hit areas and collisions.</summary>
    public static void RegisterRagdollCharacter(Runtime runtime, int health = 1)
        => CharacterBuilder.RegisterTemplate(runtime.Templates, RagdollCharacter, new CharacterDescription { Layer = GameLayers.RagdollCharacter, HeadWear = new CharacterHeadWear(HairStyle.Short) }, root =>
        {
            root.SetActive(false);
            CharacterAnimations.Register(root.GetComponent<Animator>()!);
            root.AddComponent<CharacterStates>().health = health;
            HitAreas.AddTo(root);
            root.AddComponent<CharacterCollisions>();
            root.SetActive(true);
        });

    /// <summary>
    /// A first stage with characters standing 4 units in front of the start point (one metre
    /// apart), and a second stage far behind, so clearing the first never ends the level.
    /// </summary>
    public static string OneStageLevel(int characters, int health = 1)
    {
        var list = string.Join(",", Enumerable.Range(0, characters).Select(i =>
            $"{{\"name\":\"C{i}\",\"template\":\"{RagdollCharacter}\",\"position\":[{i - (characters - 1) / 2f},0,4],\"rotation\":[0,180,0],\"health\":{health}}}"));
        return "{\"sky\":\"Type1\",\"path\":[" +
            "{\"name\":\"Start\",\"position\":[0,1.6,0],\"action\":\"Stop\",\"stage\":0}," +
            "{\"name\":\"Next\",\"position\":[0,1.6,1],\"action\":\"Stop\",\"stage\":1}," +
            "{\"name\":\"Finish\",\"position\":[0,1.6,2],\"action\":\"Finish\"}]," +
            "\"stages\":[{\"characters\":[" + list + "]}," +
            "{\"characters\":[{\"name\":\"Far\",\"template\":\"" + RagdollCharacter + "\",\"position\":[0,0,-30]}]}]}";
    }

    /// <summary>A thick static floor under the level, tagged "Ground".</summary>
    public static SceneObject BuildFloor()
    {
        var floor = new SceneObject("Floor") { Tag = "Ground", Layer = GameLayers.Ground };
        floor.Transform.Position = new Vector3(0, -0.5f, 10);
        floor.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80) });
        return floor;
    }

    /// <summary>
    /// A pickable can with a collider and no body, in front of the rig at the start of the level;
    /// the caller lets a frame pass so the camera has its place, then asks <see cref="ScreenPointOf"/>.
    /// </summary>
    public static SceneObject BuildPickableCan()
    {
        var prop = new SceneObject("Can") { Tag = "Prop" };
        prop.Transform.Position = new Vector3(-1.2f, 1.2f, 3f);
        prop.AddComponent(new BoxCollider { Size = new Vector3(0.3f) });
        prop.AddComponent<PickableMarker>();
        return prop;
    }

    /// <summary>Where the main camera shows <paramref name="obj"/>, in canvas units.</summary>
    public static Vector2 ScreenPointOf(SceneObject obj)
    {
        var screen = Camera.Main!.WorldToScreenPoint(obj.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }

    public static Vector2 BonePoint(int character, BoneId bone)
    {
        Assert.True(new GameScriptTargets().TryGetBonePoint(character, bone, out var point, out var why), why);
        return point;
    }
}
