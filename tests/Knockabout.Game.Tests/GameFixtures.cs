using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Tests;

/// <summary>Small scene pieces the game's tests share: a test character, levels from JSON text, recording stand-ins.</summary>
public static class GameFixtures
{
    public const string TestCharacter = "TestCharacter";

    /// <summary>Registers "TestCharacter": a root with a ragdoll animator, an animator with two states and <see cref="CharacterStates"/>.</summary>
    /// <summary>The names of the shipped levels, one case each.</summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelCatalogue.Load(LevelCatalogue.DefaultContentFolder).Levels)
            data.Add(level.Name);
        return data;
    }

    public static void RegisterTestCharacter(Runtime runtime, int health = 1) => runtime.Templates.Register(TestCharacter, parent => BuildCharacter(parent, health).SceneObject);

    public static CharacterStates BuildCharacter(Transform? parent = null, int health = 1, string name = TestCharacter)
    {
        var root = new SceneObject(name, parent);
        root.SetActive(false);
        root.AddComponent<RagdollAnimator>();
        var animator = root.AddComponent<Animator>();
        animator.AddState(nameof(Anims.StandIdle), new PoseClip(nameof(Anims.StandIdle), 1f));
        animator.AddState(nameof(Anims.HitReaction), new PoseClip(nameof(Anims.HitReaction), 0.5f, loop: false));
        animator.SetDefaultState(nameof(Anims.StandIdle));
        var states = root.AddComponent<CharacterStates>();
        states.health = health;
        var hand = new SceneObject("RightHand", root.Transform);
        hand.Transform.LocalPosition = new Vector3(0.4f, 1f, 0);
        animator.BindBones(new Dictionary<BoneId, Transform> { [BoneId.RightHand] = hand.Transform });
        root.SetActive(true);
        return states;
    }

    /// <summary>Reads a level from JSON text (it must be valid) and registers it as a template.</summary>
    public static LevelFile RegisterLevel(Runtime runtime, string name, string json)
    {
        var result = LevelFileReader.Read(name + ".json", json);
        Assert.True(result.IsValid, string.Join("\n", result.Errors));
        LevelBuilder.Register(runtime.Templates, result.Value!);
        return result.Value!;
    }

    /// <summary>
    /// A hand-placed level with the given number of test characters per stage, a start point
    /// that is the first stage's Stop, one Stop point per later stage and a Finish point, 4 units apart.
    /// </summary>
    public static string HandPlacedLevel(params int[] charactersPerStage)
    {
        var stages = string.Join(",", charactersPerStage.Select((n, s) =>
            "{\"characters\":[" + string.Join(",", Enumerable.Range(0, n).Select(i => $"{{\"name\":\"C{s}_{i}\",\"template\":\"{TestCharacter}\",\"position\":[{i},0,{s * 4 + 2}]}}")) + "]}"));
        var points = new List<string>();
        for (var s = 0; s < charactersPerStage.Length; s++)
            points.Add($"{{\"name\":\"Stop{s}\",\"position\":[0,1.6,{s * 4}],\"action\":\"Stop\",\"stage\":{s}}}");
        points.Add($"{{\"name\":\"Finish\",\"position\":[0,1.6,{charactersPerStage.Length * 4}],\"action\":\"Finish\"}}");
        return $"{{\"sky\":\"Type1\",\"path\":[{string.Join(",", points)}],\"stages\":[{stages}]}}";
    }

    /// <summary>The gameplay scene over a sequence of level names.</summary>
    public static GameplayScene BuildScene(params LevelName[] sequence) => GameplayScene.Build(new LevelsData([.. sequence]));

    /// <summary>Registers an empty panel template that raises the open and close events, as panels do.</summary>
    public static void RegisterPanel(Runtime runtime, UiPannels panel)
        => runtime.Templates.Register(panel.ToString(), parent =>
        {
            var o = SceneObject.CreateUI(panel.ToString(), parent);
            o.AddComponent<PanelEvents>();
            return o;
        });

    public const string TestAttacker = "TestAttacker";

    /// <summary>Registers "TestAttacker": a test character that walks at the rig when its stage starts.</summary>
    public static void RegisterTestAttacker(Runtime runtime, int health = 1) => runtime.Templates.Register(TestAttacker, parent =>
    {
        var c = BuildCharacter(parent, health, TestAttacker);
        c.SceneObject.AddComponent<WalkingAttacker>();
        return c.SceneObject;
    });

    public static IEnumerable<CharacterStates> Characters(Level level) => level.stages.SelectMany(s => s.characterStates);

    public static void Hit(CharacterStates c) => EventManager.HitEvents.OnCharacterHit.Raise(c.Transform);
}
