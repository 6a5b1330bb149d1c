using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Boot;
using Knockabout.Game.Bot;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Content;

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

    [Theory]
    [MemberData(nameof(GameFixtures.ShippedLevels), MemberType = typeof(GameFixtures))]
    public void EveryStage_ItsCharactersAreInViewAndWithinReach(string levelName)
    {
        var targets = new GameScriptTargets();
        var inner = new Rect(EdgeMargin, EdgeMargin, RectTransform.CanvasBounds.Width - 2 * EdgeMargin, RectTransform.CanvasBounds.Height - 2 * EdgeMargin);
        PlayThrough(levelName, atStage: (level, s) =>
        {
            var camera = Camera.Main!;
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
        });
    }

    /// <summary>Room the camera keeps round itself, in metres: its near plane's corners and a little more.</summary>
    private const float CameraClearance = 0.35f;

    /// <summary>How far from the camera at a stop or the finish nothing solid may stand anywhere in the picture, in metres: no wall in the face.</summary>
    private const float FaceClearance = 1.5f;

    /// <summary>What the camera must not stand in or look through: the scenery, not characters, hit boxes, the rig, the interface or debris.</summary>
    private static readonly int s_sceneryMask = ~(Layers.MaskOf(GameLayers.RagdollCharacter) | Layers.MaskOf(GameLayers.HitBox) | Layers.MaskOf(GameLayers.Weapon)
        | Layers.MaskOf(GameLayers.UI) | Layers.MaskOf(GameLayers.Debris) | Layers.MaskOf(GameLayers.Projectile) | Layers.MaskOf(GameLayers.IgnoreRaycast));

    /// <summary>
    /// At every stop and at the finish the camera stands in the open: no solid collider within its
    /// near plane's reach, none close in front of it anywhere in the picture, no drawn mesh cut by
    /// its near plane or right before it, and at a stop the line from the camera to each
    /// character of the stage (what it looks at) passes no wall or column.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameFixtures.ShippedLevels), MemberType = typeof(GameFixtures))]
    public void EveryStopAndTheFinish_TheCameraStandsClearOfTheScenery(string levelName)
    {
        var faults = new List<string>();
        void Clear(string where, IEnumerable<(string Name, Vector3[] Points)> targets)
        {
            var camera = Camera.Main!;
            var eye = camera.Transform.Position;
            var near = camera.NearClip;
            var halfHeight = near * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
            var corner = new Vector3(halfHeight * camera.Aspect, halfHeight, near).Length();
            foreach (var c in Physics.OverlapSphere(eye, MathF.Max(corner, CameraClearance), s_sceneryMask, hitTriggers: false))
                faults.Add($"{where}: the camera at {eye} stands in '{c.SceneObject.Name}'");
            // Anywhere in the picture, not only straight ahead: a column at the edge of the view is in the face too.
            for (var y = 0f; y <= RectTransform.CanvasBounds.Height; y += 120f)
            {
                for (var x = 0f; x <= RectTransform.CanvasBounds.Width; x += 120f)
                {
                    if (Physics.Raycast(camera.ScreenPointToRay(new Vector2(x, y)), out var wall, FaceClearance, s_sceneryMask, hitTriggers: false))
                        faults.Add($"{where}: '{wall.SceneObject.Name}' stands {wall.Distance:0.00} m from the camera at {eye}, at ({x}, {y}) of the picture");
                }
            }
            // What is drawn counts too, collider or not: the near plane must not cut into a mesh.
            var level = GameManager.Instance!.currentLvl!;
            foreach (var r in level.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.IsVisible || r.Mesh is not { } mesh || r.GetComponentInParent<CharacterStates>() is not null)
                    continue;
                var local = Vector3.Transform(eye, r.Transform.WorldToLocalMatrix);
                var closest = Vector3.Transform(Vector3.Clamp(local, mesh.BoundsMin, mesh.BoundsMax), r.Transform.LocalToWorldMatrix);
                if (Vector3.Distance(closest, eye) < CameraClearance)
                    faults.Add($"{where}: the camera at {eye} is {Vector3.Distance(closest, eye):0.00} m from the drawn '{r.SceneObject.Name}'");
                else if (HitsBounds(mesh, r.Transform.WorldToLocalMatrix, new Ray(eye, camera.Transform.Forward), FaceClearance))
                    faults.Add($"{where}: the drawn '{r.SceneObject.Name}' stands within {FaceClearance} m in front of the camera at {eye}");
            }
            foreach (var (name, points) in targets)
            {
                // Seen when the line to its head or to its chest is open (a swimmer's chest is under the water).
                var blocked = points.Select(p => Physics.Raycast(eye, Vector3.Normalize(p - eye), out var hit, Vector3.Distance(eye, p), s_sceneryMask, hitTriggers: false) ? hit.SceneObject.Name : null).ToList();
                if (blocked.All(b => b is not null))
                    faults.Add($"{where}: '{blocked[0]}' stands between the camera at {eye} and '{name}'");
            }
        }

        var finished = false;
        PlayThrough(levelName,
            atStage: (level, s) => Clear($"stage {s}", level.stages[s].characterStates
                .Where(c => c.IsAlive && !c.IsDead)
                .Select(c => (c.Name, new[] { BoneId.Head, BoneId.Chest }.Select(b => c.GetComponent<RagdollAnimator>()!.GetBone(b)!.Transform.Position).ToArray()))),
            travelling: (level, _) =>
            {
                // The rig has arrived at the finish and waits there for the level to complete.
                var rig = GameManager.Instance!.player!;
                if (!finished && Vector3.Distance(rig.Transform.Position, level.path[^1].Position) < 1e-3f)
                {
                    finished = true;
                    Clear("the finish", []);
                }
            });
        Assert.True(finished, $"{levelName}: the rig never stood at the finish");
        Assert.True(faults.Count == 0, $"{levelName}: the camera is against the scenery:\n" + string.Join("\n", faults));
    }

    /// <summary>How far a look below the horizon must find the level's ground or scenery: beyond it the fog has swallowed the view.</summary>
    private const float SeenDistance = 60f;

    /// <summary>How far under the floor the outer ground may lie (metres).</summary>
    private const float GroundSlack = 0.5f;

    /// <summary>
    /// Wherever the rig stands or travels, every look below the horizon that would meet the ground
    /// within sight meets something drawn: the world never ends in view (no sky under the ground's edge).
    /// </summary>
    [Theory]
    [MemberData(nameof(GameFixtures.ShippedLevels), MemberType = typeof(GameFixtures))]
    public void EveryStageAndLeg_TheWorldDoesNotEndInView(string levelName)
    {
        var faults = new List<string>();
        void Look(Level level, string where)
        {
            var camera = Camera.Main!;
            var drawn = level.SceneObject.GetComponentsInChildren<MeshRenderer>()
                .Where(r => r.IsVisible)
                .Select(r => (r.Mesh!, r.Transform.WorldToLocalMatrix, r.SceneObject.Name))
                .ToList();
            for (var y = RectTransform.CanvasBounds.Height / 2f + 30f; y <= RectTransform.CanvasBounds.Height; y += 30f)
            {
                for (var x = 0f; x <= RectTransform.CanvasBounds.Width; x += 90f)
                {
                    var ray = camera.ScreenPointToRay(new Vector2(x, y));
                    if (ray.Direction.Y >= 0f)
                        continue;
                    // Where the look would meet the level's floor (y = 0); ground a little lower counts too.
                    var toGround = ray.Origin.Y / -ray.Direction.Y;
                    if (toGround > SeenDistance)
                        continue;
                    var reach = (ray.Origin.Y + GroundSlack) / -ray.Direction.Y;
                    if (!drawn.Any(d => HitsBounds(d.Item1, d.WorldToLocalMatrix, ray, reach)))
                        faults.Add($"{where}: nothing drawn at ({x}, {y}), the camera at {ray.Origin} looking {ray.Direction}");
                }
            }
        }

        PlayThrough(levelName,
            atStage: (level, s) => Look(level, $"stage {s}"),
            travelling: (level, s) => Look(level, $"on the way from stage {s}"));
        Assert.True(faults.Count == 0, $"{levelName}: the world ends in view ({faults.Count} looks):\n" + string.Join("\n", faults.Take(12)));
    }

    /// <summary>Whether a ray meets a mesh's bounds (in its object's space) within <paramref name="reach"/>.</summary>
    private static bool HitsBounds(Mesh mesh, Matrix4x4 worldToLocal, Ray ray, float reach)
    {
        var origin = Vector3.Transform(ray.Origin, worldToLocal);
        var direction = Vector3.TransformNormal(ray.Direction, worldToLocal);
        float near = 0f, far = reach;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            // Flat meshes (planes, quads) get a sliver of thickness.
            var min = mesh.BoundsMin[axis] - 1e-3f;
            var max = mesh.BoundsMax[axis] + 1e-3f;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min || o > max)
                    return false;
                continue;
            }
            var t0 = (min - o) / d;
            var t1 = (max - o) / d;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Plays a shipped level stage by stage: <paramref name="atStage"/> once the rig stands at a
    /// stage, then every character of it is killed and <paramref name="travelling"/> runs on each
    /// frame of the rig's way on, up to the finish.
    /// </summary>
    private void PlayThrough(string levelName, Action<Level, int> atStage, Action<Level, int>? travelling = null)
    {
        GameContent.RegisterAll(Runtime, LevelCatalogue.DefaultContentFolder);
        var scene = GameplayScene.Build(new LevelsData([Enum.Parse<LevelName>(levelName)]));
        Tick();
        Runtime.FindFirst<UI_ChapterSelection>()!._closeButton!.OnClick.Invoke();
        for (var i = 0; i < 600 && GameManager.Instance!.currentLvl is not { IsSpawned: true }; i++)
            Tick();
        var level = GameManager.Instance!.currentLvl!;

        for (var s = 0; s < level.stages.Count; s++)
        {
            TickSeconds(Level.StageActionsDelay + 0.1f);
            Assert.Equal(s, level.currentStageNum);
            Assert.False(scene.Rig.IsMoving);
            atStage(level, s);

            foreach (var c in level.stages[s].characterStates.Where(c => c.IsAlive && !c.IsDead))
            {
                for (var hits = 0; hits < 10 && !c.IsDead; hits++)
                    GameFixtures.Hit(c);
            }
            var last = s == level.stages.Count - 1;
            for (var i = 0; i < 600 && (scene.Rig.IsMoving || level.currentStageNum == s || (last && i < 5)); i++)
            {
                Tick();
                if (scene.Rig.IsMoving)
                    travelling?.Invoke(level, s);
            }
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
