using System.Numerics;
using Knockabout.Engine;

namespace Knockabout.Game.Tests.Data;

/// <summary>
/// What the player sees of each shipped level: when the rig stands at a stage, every character of
/// that stage has its body on screen, clear of the screen's edges, and a touch can reach it.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ShippedFramingTests : GameTestBase
{
    /// <summary>Canvas units kept free along each edge of the 1080 × 1920 canvas.</summary>
    private const float EdgeMargin = 80f;

    /// <summary>About half a character's width at the chest, arms included, in canvas units at a stage's usual distance.</summary>
    private const float BodyHalfWidth = 90f;

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelCatalogue.Load(LevelCatalogue.DefaultContentFolder).Levels)
            data.Add(level.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryStage_ItsCharactersAreInViewAndWithinReach(string levelName)
    {
        GameContent.RegisterAll(Runtime, LevelCatalogue.DefaultContentFolder);
        var scene = GameplayScene.Build(new LevelsData([Enum.Parse<LevelName>(levelName)]));
        Tick();
        Runtime.FindFirst<UI_ChapterSelection>()!._closeButton!.OnClick.Invoke();
        for (var i = 0; i < 600 && GameManager.Instance!.currentLvl is not { IsSpawned: true }; i++)
            Tick();
        var level = GameManager.Instance!.currentLvl!;
        var camera = Camera.Main!;
        var targets = new GameScriptTargets();
        var inner = new Rect(EdgeMargin, EdgeMargin, RectTransform.CanvasBounds.Width - 2 * EdgeMargin, RectTransform.CanvasBounds.Height - 2 * EdgeMargin);

        for (var s = 0; s < level.stages.Count; s++)
        {
            TickSeconds(Level.StageActionsDelay + 0.1f);
            Assert.Equal(s, level.currentStageNum);
            Assert.False(scene.Rig.IsMoving);
            var living = level.stages[s].characterStates.Where(c => c.IsAlive && !c.IsDead).ToList();
            for (var i = 0; i < living.Count; i++)
            {
                var where = $"{levelName}, stage {s}: '{living[i].Name}'";
                Assert.True(targets.TryGetBonePoint(i, BoneId.Chest, out var chest, out var failure), $"{where}: {failure}");
                Assert.True(inner.Contains(chest), $"{where}: its chest is at {chest}, at the edge of the screen");
                var reached = AutoPlayer.Bones.Any(bone => targets.TryGetBonePoint(i, bone, out var p, out _)
                    && Physics.Raycast(camera.ScreenPointToRay(p), DragController_Mesh.RayLength, WeaponRig.TouchMask, out var hit)
                    && (hit.Transform == living[i].Transform || hit.Transform.IsChildOf(living[i].Transform)));
                Assert.True(reached, $"{where}: no touch reaches it");
            }

            foreach (var c in living)
            {
                for (var hits = 0; hits < 10 && !c.IsDead; hits++)
                    GameFixtures.Hit(c);
            }
            for (var i = 0; i < 600 && (scene.Rig.IsMoving || level.currentStageNum == s); i++)
                Tick();
        }
    }

    /// <summary>
    /// On the first level played the tap hint's finger points just beside a character of the
    /// stage, and through its pulse no part of the hand covers any character's chest.
    /// </summary>
    [Fact]
    public void FirstLevel_TapHintPointsBesideACharacterWithoutCoveringOne()
    {
        GameContent.RegisterAll(Runtime, LevelCatalogue.DefaultContentFolder);
        UserPrefs.LevelsPlayed = 0;
        GameplayScene.Build(LevelCatalogue.Load(LevelCatalogue.DefaultContentFolder).Sequence!);
        Tick();
        Runtime.FindFirst<UI_ChapterSelection>()!._closeButton!.OnClick.Invoke();
        for (var i = 0; i < 600 && GameManager.Instance!.currentLvl is not { IsSpawned: true }; i++)
            Tick();
        var tutorial = Runtime.FindFirst<TutorialOnboarding>()!;
        TickSeconds(TutorialOnboarding.TapHintDelay + 0.1f);
        Assert.True(tutorial.tapIcon!.ActiveInHierarchy);

        var level = GameManager.Instance!.currentLvl!;
        var targets = new GameScriptTargets();
        var living = level.stages[0].characterStates.Count(c => c.IsAlive && !c.IsDead);
        var hand = tutorial.tapIcon.GetComponentsInChildren<Image>().Where(image => image.SceneObject.Name is "Finger" or "Palm" or "Cuff" or "FingerOutline" or "PalmOutline").ToList();
        Assert.NotEmpty(hand);
        for (var frame = 0; frame < 2 * 60 * TutorialOnboarding.PulseSeconds; frame++)
        {
            var chests = Enumerable.Range(0, living).Select(i => targets.TryGetBonePoint(i, BoneId.Chest, out var p, out _) ? p : (Vector2?)null).OfType<Vector2>().ToList();
            Assert.Equal(living, chests.Count);
            var ring = tutorial.tapIcon.Transform.Find("Ring")!.SceneObject.RectTransform!.CanvasRect;
            // The ring reaches the body: its edge comes within half a body's width of a chest.
            var nearest = chests.Min(c => Vector2.Distance(c, ring.Center));
            Assert.True(nearest <= ring.Width / 2f + BodyHalfWidth, $"the finger at {ring.Center} is {nearest} from the nearest chest, pointing at no one");
            Assert.All(chests, c => Assert.DoesNotContain(hand, part => part.RectTransform!.CanvasRect.Contains(c)));
            Tick();
        }
    }
}
