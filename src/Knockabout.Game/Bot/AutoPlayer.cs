using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Flow;
using Knockabout.Game.Props;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Bot;

/// <summary>
/// A bot that plays as a person would, through the pointer only: it presses on a bone of a living
/// character of the current stage where the camera shows it, drags up and lets go to throw (with
/// the punching arm it holds the finger there to aim, lets go to strike and waits for the arm); now
/// and then it taps a prop; it taps the close button of a panel that stands in the way (the chapter
/// selection) and waits out the ones that go by themselves (the level-fail panel retries); it follows
/// the shop tutorial and then takes its own weapon back in the shop. It reads
/// the game's state to choose where to touch, never to act. Install it as the runtime's pointer
/// source; it decides once per frame, when the frame samples the pointer.
/// </summary>
public sealed partial class AutoPlayer : IPointerSource
{
    /// <summary>Real seconds between a tap on a panel's button and the next decision, so the panel can go.</summary>
    public const float PanelTapPause = 0.6f;

    /// <summary>Real seconds between two gestures.</summary>
    public const float GesturePause = 0.15f;

    /// <summary>After every this many throws the bot taps a prop, as soon as one is in sight.</summary>
    public const int PropTapEvery = 6;

    /// <summary>Frames of the drag between press and release, and the canvas units it covers upwards at least.</summary>
    public const int DragFrames = 10;
    public const float MinSwipe = 260f;
    public const float MaxSwipe = 420f;

    /// <summary>Frames the finger rests on a target before it lets the punching arm go.</summary>
    public const int AimFrames = 4;

    /// <summary>Frames the freezing beam stays on a living character, as a person holds it until the ice shows.</summary>
    public const int FreezeHoldFrames = 12;

    /// <summary>Gestures at one character before the bot turns to another one first.</summary>
    public const int AttemptsBeforeTurning = 3;

    /// <summary>Buttons that close a panel without spending anything, best first.</summary>
    public static readonly string[] CloseButtonNames = ["_closeButton", "closeBtn", "CloseButton", "noThanksBtn", "continueBtn", "claimBtn"];

    /// <summary>The bones tried in turn, the large ones first.</summary>
    public static readonly BoneId[] Bones =
    [
        BoneId.Chest, BoneId.Pelvis, BoneId.Spine, BoneId.Head, BoneId.LeftUpperLeg, BoneId.RightUpperLeg,
        BoneId.LeftUpperArm, BoneId.RightUpperArm, BoneId.LeftLowerLeg, BoneId.RightLowerLeg,
    ];

    /// <summary>The bones an aimed shot goes for, the high ones first: a shot falls on its way, so aiming high lands on the body.</summary>
    public static readonly BoneId[] AimedBones =
    [
        BoneId.Head, BoneId.Chest, BoneId.Spine, BoneId.LeftUpperArm, BoneId.RightUpperArm, BoneId.Pelvis,
    ];

    private readonly Runtime _runtime;
    private readonly Rng _rng;
    private readonly Queue<(bool Held, Vector2 Position)> _frames = new();
    private readonly Dictionary<CharacterStates, int> _attempts = new();
    private PointerSample _last;
    private double _nextDecision;
    private Level? _level;
    private string? _stuckPanel;

    public AutoPlayer(Runtime runtime, int seed = 0)
    {
        _runtime = runtime;
        _rng = new Rng(seed);
    }

    /// <summary>Press-drag-release gestures made at characters.</summary>
    public int Gestures { get; private set; }

    /// <summary>Taps made on props.</summary>
    public int PropTaps { get; private set; }

    /// <summary>Taps made on panels' buttons.</summary>
    public int PanelTaps { get; private set; }

    public PointerSample Sample()
    {
        if (_frames.Count == 0)
            Decide();
        if (_frames.Count > 0)
        {
            var (held, position) = _frames.Dequeue();
            _last = new PointerSample(held, position);
        }
        else
            _last = _last with { Held = false };
        return _last;
    }

    private double Now => _runtime.Clock.UnscaledTimeAsDouble;

    private void Decide()
    {
        if (Now < _nextDecision)
            return;
        var ui = _runtime.FindSystem<UISystem>();
        // A test ad is watched to the end of its countdown (a rewarded one pays only then), then closed.
        if (_runtime.FindFirst<TestAdPresenter>() is { Showing: { } ad, CloseButton: { } adClose })
        {
            if (ad.CountdownDone && ui is not null && TryButtonCentre(ui, adClose, out var closePoint))
            {
                Log.Info($"Autoplay: closing the test ad ({ad.Kind}) with {adClose.Name}.");
                Tap(closePoint);
                PanelTaps++;
                _nextDecision = Now + PanelTapPause;
            }
            return;
        }
        if (ui is not null && TryShopStep(ui, out var shopPoint))
        {
            Tap(shopPoint);
            PanelTaps++;
            _nextDecision = Now + PanelTapPause;
            return;
        }
        if (ui is not null && TryPanelButton(ui, out var buttonPoint))
        {
            Tap(buttonPoint);
            PanelTaps++;
            _nextDecision = Now + PanelTapPause;
            return;
        }
        if (UIManager.Instance is { IsUIOpen: true })
            return;
        var manager = GameManager.Instance;
        if (manager?.currentLvl is not { } level || manager.isLevelFailed || level.currentStageNum >= level.stages.Count)
            return;
        if (manager.player is { IsMoving: true })
            return;
        if (level != _level)
        {
            _level = level;
            _attempts.Clear();
        }
        var camera = Camera.Main;
        if (camera is null)
            return;
        // A prop tap is owed after every PropTapEvery throws; it waits until a prop is in sight.
        if (PropTaps < Gestures / PropTapEvery && TryPropPoint(camera, ui, out var propPoint))
        {
            Tap(propPoint);
            PropTaps++;
            _nextDecision = Now + GesturePause;
            return;
        }
        var punch = PunchArm();
        // The arm is out: wait for it to come back before aiming again, as a player would.
        if (punch is { objectToHit.isAnimationPlaying: true })
            return;
        // Where the level has a slingshot in sight, every few gestures go through it.
        if (Gestures % SlingShotEvery == 0 && TrySlingShot(level, camera, ui))
        {
            Gestures++;
            _nextDecision = Now + GesturePause;
            return;
        }
        if (TryCharacterPoint(level, camera, ui, out var point, out var target))
        {
            if (manager.weapon is WeaponsManager { currentWeapon: WeaponType.FreezingHand })
                Spray(point, target);
            else if (punch is not null)
                Punch(point);
            else if (AimsToFire())
                Shoot(point);
            else
            {
                Vector2? onto = _rng.Range(0f, 1f) < AimShare && TryAimAtAnother(level, camera, target, point, out var other) ? other : null;
                if (!TryLash(point, onto))
                    Throw(point, onto);
            }
            _attempts[target] = _attempts.GetValueOrDefault(target) + 1;
            Gestures++;
            _nextDecision = Now + GesturePause;
        }
        else
            _nextDecision = Now + GesturePause;
    }

    /// <summary>A press held for a frame, a drag up and to a side, a moment at the end, and the release.</summary>
    private void Throw(Vector2 from)
    {
        var swipe = new Vector2(_rng.Range(-0.5f, 0.5f) * MaxSwipe, -_rng.Range(MinSwipe, MaxSwipe));
        Throw(from, from + swipe);
    }

    /// <summary>A throw onto <paramref name="onto"/> (waiting there before the release) when given, else up and to a side.</summary>
    private void Throw(Vector2 from, Vector2? onto)
    {
        if (onto is { } to)
            Throw(from, to, AimHoldFrames);
        else
            Throw(from);
    }

    /// <summary>The share of throws at a character that the bot aims at another living character of the stage, when one is in sight.</summary>
    public const float AimShare = 0.5f;

    /// <summary>
    /// Where the finger goes to bring the held body onto another living character of the stage in
    /// sight, the one nearest to <paramref name="thrown"/> on the screen: the other's chest less the
    /// hand's hold offset, so the body itself (not the finger) meets it when the finger lets go.
    /// </summary>
    private bool TryAimAtAnother(Level level, Camera camera, CharacterStates thrown, Vector2 from, out Vector2 to)
    {
        to = default;
        if (_runtime.FindFirst<DragController_Mesh>() is not { IsActiveAndEnabled: true } hand)
            return false;
        var offset = hand.HeldOffset();
        var bestDistance = float.MaxValue;
        foreach (var other in level.stages[level.currentStageNum].characterStates)
        {
            if (other == thrown || !other.IsAlive || other.IsDead || other.GetComponent<RagdollAnimator>()?.GetBone(BoneId.Chest) is not { } chest)
                continue;
            var aim = camera.WorldToScreenPoint(chest.Transform.Position - offset);
            var screen = new Vector2(aim.X, aim.Y);
            var distance = Vector2.Distance(screen, from);
            if (aim.Z <= camera.NearClip || !RectTransform.CanvasBounds.Contains(screen) || distance >= bestDistance)
                continue;
            bestDistance = distance;
            to = screen;
        }
        return bestDistance < float.MaxValue;
    }

    /// <summary>Frames the finger waits over the other character before it lets go, as a person waits for the body to get there.</summary>
    public const int AimHoldFrames = 6;

    /// <summary>A press held for a frame, a drag from <paramref name="from"/> to <paramref name="to"/>, a moment at the end (<paramref name="hold"/> frames), and the release.</summary>
    private void Throw(Vector2 from, Vector2 to, int hold = 1)
    {
        to = Vector2.Clamp(to, new Vector2(20f), new Vector2(Screen.CanvasWidth - 20f, Screen.CanvasHeight - 20f));
        _frames.Enqueue((true, from));
        _frames.Enqueue((true, from));
        for (var i = 1; i <= DragFrames; i++)
            _frames.Enqueue((true, Vector2.Lerp(from, to, i / (float)DragFrames)));
        for (var i = 0; i < hold; i++)
            _frames.Enqueue((true, to));
        _frames.Enqueue((false, to));
    }

    /// <summary>The punching arm when it is the weapon in hand.</summary>
    private TargetObject? PunchArm()
    {
        foreach (var aim in _runtime.FindAll<TargetObject>())
        {
            if (aim.IsActiveAndEnabled && aim.objectToHit is not null)
                return aim;
        }
        return null;
    }

    /// <summary>The finger down on the target for a moment, so the arm turns to it, then lifted: the arm strikes.</summary>
    private void Punch(Vector2 at)
    {
        for (var i = 0; i < AimFrames; i++)
            _frames.Enqueue((true, at));
        _frames.Enqueue((false, at));
    }

    /// <summary>Frames the finger rests on the target with an aiming weapon before it lets go to fire.</summary>
    public const int ShotAimFrames = 6;

    /// <summary>Whether the weapon in hand aims and fires on release (the slime gun) rather than grabbing.</summary>
    private bool AimsToFire() => _runtime.FindFirst<SlimeController>() is { IsActiveAndEnabled: true };

    /// <summary>An aimed shot: the finger goes down on the target, rests there while the gun turns to it, and lets go.</summary>
    private void Shoot(Vector2 at)
    {
        for (var i = 0; i < ShotAimFrames; i++)
            _frames.Enqueue((true, at));
        _frames.Enqueue((false, at));
    }

    /// <summary>
    /// The freezing hand's gesture: on a living character the beam is held until the ice forms, then
    /// lifted; on a frozen one a short new sweep shatters it.
    /// </summary>
    private void Spray(Vector2 at, CharacterStates target)
    {
        var frames = target.currentState == CharacterState.Frozen ? 2 : FreezeHoldFrames;
        for (var i = 0; i < frames; i++)
            _frames.Enqueue((true, at));
        _frames.Enqueue((false, at));
    }

    /// <summary>Every this many gestures the bot uses a slingshot of the level when one is in sight and a character is in front of it.</summary>
    public const int SlingShotEvery = 3;

    /// <summary>Frames the finger holds a slingshot, the aim spread over them: the shot is as strong at any step of the pull.</summary>
    public const int SlingShotPullFrames = 24;

    /// <summary>The widest turn the bot gives a slingshot, in degrees either way.</summary>
    public const float SlingShotMaxTurn = 35f;

    /// <summary>Shots made with a slingshot of the level.</summary>
    public int SlingShots { get; private set; }

    /// <summary>
    /// A slingshot of the level in sight with a living character of the stage in front of it: the
    /// finger goes down on its fork, moves sideways as far as turns it to the character while the
    /// pull goes on, and lets go.
    /// </summary>
    private bool TrySlingShot(Level level, Camera camera, UISystem? ui)
    {
        foreach (var sling in _runtime.FindAll<SlingShot>())
        {
            if (!sling.IsActiveAndEnabled || !sling.onlyPressesOnIt || sling.draw || sling.horizontalSpeed <= 0f || sling.DrawFrom is null)
                continue;
            var screen = camera.WorldToScreenPoint(sling.DrawFrom.Position);
            var press = new Vector2(screen.X, screen.Y);
            if (screen.Z <= camera.NearClip || !RectTransform.CanvasBounds.Contains(press) || ui?.Raycast(press) is not null || !sling.PressedOnIt(press))
                continue;
            var degreesPerUnit = sling.horizontalSpeed * SlingShot.HorizontalAxisPerCanvasUnit;
            float? best = null;
            foreach (var character in level.stages[level.currentStageNum].characterStates)
            {
                if (!character.IsAlive || character.IsDead || character.GetComponent<RagdollAnimator>()?.GetBone(BoneId.Chest) is not { } chest)
                    continue;
                // The turn about the slingshot's own up axis that points its forward at the chest.
                var local = Vector3.Transform(chest.Transform.Position - sling.DrawFrom.Position, Quaternion.Inverse(sling.Transform.Rotation));
                var turn = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
                if (local.Z > 0f && MathF.Abs(turn) <= SlingShotMaxTurn && (best is null || MathF.Abs(turn) < MathF.Abs(best.Value)))
                    best = turn;
            }
            if (best is not { } degrees)
                continue;
            var to = press + new Vector2(degrees / degreesPerUnit, 0f);
            if (!RectTransform.CanvasBounds.Contains(to))
                continue;
            Log.Info($"Autoplay: shooting the slingshot {sling.Transform.Parent?.Name ?? sling.Name}, turned {degrees:0.0} degrees.");
            _frames.Enqueue((true, press));
            for (var i = 1; i <= SlingShotPullFrames; i++)
                _frames.Enqueue((true, Vector2.Lerp(press, to, i / (float)SlingShotPullFrames)));
            _frames.Enqueue((false, to));
            SlingShots++;
            return true;
        }
        return false;
    }

    private void Tap(Vector2 at)
    {
        _frames.Enqueue((true, at));
        _frames.Enqueue((false, at));
    }

    /// <summary>
    /// The living characters of the current stage, nearest first (an attacker on its way comes
    /// first), each tried at its bones in turn; a bone counts when the touch there would reach the
    /// character and no user-interface element.
    /// </summary>
    private bool TryCharacterPoint(Level level, Camera camera, UISystem? ui, out Vector2 point, out CharacterStates target)
    {
        point = default;
        target = null!;
        if (_runtime.ScriptTargets is not { } targets)
            return false;
        // The same order as the script targets count them: living characters of the stage, in stage order.
        var living = level.stages[level.currentStageNum].characterStates.Where(c => c.IsAlive && !c.IsDead).ToList();
        var eye = camera.Transform.Position;
        var order = Enumerable.Range(0, living.Count)
            .OrderBy(i => _attempts.GetValueOrDefault(living[i]) / AttemptsBeforeTurning)
            .ThenBy(i => Vector3.DistanceSquared(living[i].Transform.Position, eye))
            .ToList();
        foreach (var i in order)
        {
            var character = living[i];
            var first = _attempts.GetValueOrDefault(character);
            var bones = AimsToFire() ? AimedBones : Bones;
            for (var k = 0; k < bones.Length; k++)
            {
                var bone = bones[(first + k) % bones.Length];
                if (!targets.TryGetBonePoint(i, bone, out var p, out _))
                    continue;
                if (ui?.Raycast(p) is not null || !Reaches(camera, p, character.Transform))
                    continue;
                point = p;
                target = character;
                return true;
            }
        }
        return false;
    }

    /// <summary>A prop in sight, drawn at random: tagged "Prop", with an interactable and an enabled collider the touch would reach.</summary>
    private bool TryPropPoint(Camera camera, UISystem? ui, out Vector2 point)
    {
        point = default;
        var candidates = new List<Vector2>();
        foreach (var prop in _runtime.FindAll<IInteractable>())
        {
            if (prop is not Behaviour { IsActiveAndEnabled: true } b || !b.SceneObject.CompareTag(PropReactions.TagName))
                continue;
            var collider = b.SceneObject.GetComponents<Collider>().FirstOrDefault(c => c.Enabled && c.IsInWorld);
            if (collider is null)
                continue;
            var screen = camera.WorldToScreenPoint(collider.Transform.TransformPoint(collider.Center));
            var p = new Vector2(screen.X, screen.Y);
            if (screen.Z <= camera.NearClip || !RectTransform.CanvasBounds.Contains(p) || ui?.Raycast(p) is not null || !Reaches(camera, p, b.Transform))
                continue;
            candidates.Add(p);
        }
        if (candidates.Count == 0)
            return false;
        point = candidates[_rng.Index(candidates.Count)];
        return true;
    }

    /// <summary>Whether a touch at <paramref name="p"/> would land on <paramref name="what"/> (or something under it) first.</summary>
    private static bool Reaches(Camera camera, Vector2 p, Transform what)
        => Physics.Raycast(camera.ScreenPointToRay(p), DragController_Mesh.RayLength, WeaponRig.TouchMask, out var hit)
           && (hit.Transform == what || hit.Transform.IsChildOf(what));

    /// <summary>The centre of a close button of an open panel, when nothing covers it.</summary>
    private bool TryPanelButton(UISystem ui, out Vector2 point)
    {
        point = default;
        if (UIManager.Instance is not { } manager)
            return false;
        foreach (var child in manager.Transform.Children)
        {
            var panel = child.SceneObject;
            if (!panel.ActiveInHierarchy || !Enum.TryParse<UiPannels>(panel.Name, out _))
                continue;
            var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.IsInteractable()).ToList();
            var close = CloseButtonNames.Select(n => buttons.FirstOrDefault(b => b.Name == n)).FirstOrDefault(b => b is not null)
                ?? buttons.FirstOrDefault(b => b.Name.Contains("close", StringComparison.OrdinalIgnoreCase));
            if (close is null)
            {
                if (_stuckPanel != panel.Name)
                    Log.Info($"Autoplay: {panel.Name} has no close button; waiting for it to go.");
                _stuckPanel = panel.Name;
                continue;
            }
            if (TryButtonCentre(ui, close, out point))
            {
                Log.Info($"Autoplay: closing {panel.Name} with {close.Name}.");
                return true;
            }
        }
        return false;
    }

    private static bool TryButtonCentre(UISystem ui, Button button, out Vector2 centre)
    {
        centre = default;
        // A copy: the hit test below builds the draw list again.
        foreach (var item in ui.BuildDrawList().ToArray())
        {
            if (item.Graphic.SceneObject != button.SceneObject && item.Graphic != button.EffectiveTargetGraphic)
                continue;
            var c = item.Rect.Transform(item.HitMatrix).Center;
            // Only when the tap would reach the button (not while something still covers it).
            if (RectTransform.CanvasBounds.Contains(c) && ui.Raycast(c) is { } top && (top.Transform == button.Transform || top.Transform.IsChildOf(button.Transform)))
            {
                centre = c;
                return true;
            }
        }
        return false;
    }
}
