using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Boot;
using Knockabout.Game.Characters;
using Knockabout.Game.Effects;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Shop;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Flow;

/// <summary>
/// Composes the gameplay scene: the player's rig with the main camera, the game manager, the
/// parent of the loaded level, and the canvas with the panel manager and the cash counter. The
/// managers live here; screens add their objects under <see cref="Canvas"/>.
/// </summary>
public sealed class GameplayScene
{
    public const string RigName = "PlayerRig";
    public const string CameraName = "Main Camera";
    public const string LevelParentName = "Level";
    public const string CanvasName = "Canvas";

    /// <summary>Where the camera sits on the rig: at the rig's point, which the path puts at eye height.</summary>
    public static readonly Vector3 CameraOffset = Vector3.Zero;

    private GameplayScene(PlatformsMover rig, Camera camera, GameManager gameManager, Transform levelParent, SceneObject canvas, UIManager ui, CashManager cash)
    {
        Rig = rig;
        Camera = camera;
        GameManager = gameManager;
        LevelParent = levelParent;
        Canvas = canvas;
        UI = ui;
        Cash = cash;
    }

    public PlatformsMover Rig { get; }

    public Camera Camera { get; }

    public GameManager GameManager { get; }

    public Transform LevelParent { get; }

    public SceneObject Canvas { get; }

    public UIManager UI { get; }

    public CashManager Cash { get; }

    /// <summary>Builds the scene's objects in the active scene; <paramref name="levels"/> is the level sequence.</summary>
    public static GameplayScene Build(LevelsData? levels)
    {
        var runtime = Runtime.Current;
        // The ads door normally comes from the splash scene; a gameplay scene started on its own still has one.
        if (AdsManager.Instance is null)
            new SceneObject(nameof(AdsManager)).AddComponent<AdsManager>();

        // The preferences normally come from the splash scene too.
        if (UserPrefs.Instance is null)
            new SceneObject(nameof(UserPrefs)).AddComponent<UserPrefs>();

        new SceneObject(nameof(SoundManager)).AddComponent<SoundManager>();
        new SceneObject(nameof(VibrationManager)).AddComponent<VibrationManager>();
        EmojisManager.Build();
        new SceneObject(nameof(EffectsManager)).AddComponent<EffectsManager>();

        var rigObject = new SceneObject(RigName);
        var rig = rigObject.AddComponent<PlatformsMover>();
        var cameraObject = new SceneObject(CameraName, rigObject.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = CameraOffset;
        var camera = cameraObject.AddComponent<Camera>();
        // The shop's weapon pictures are drawn from copies on a stage of their own.
        camera.CullingMask = ~Engine.Physics.Layers.MaskOf(GameLayers.Preview);
        cameraObject.AddComponent<CameraShake>();
        var weapons = WeaponRig.Build(cameraObject.Transform);
        WeaponPreviews.Build(weapons);

        var levelParent = new SceneObject(LevelParentName).Transform;

        var canvasObject = SceneObject.CreateUI(CanvasName);
        canvasObject.AddComponent<Canvas>();
        canvasObject.RectTransform!.Stretch();
        var ui = canvasObject.AddComponent<UIManager>();
        var cash = HudScreen.BuildCashCounter(canvasObject.Transform);
        cash._particles = CoinBurst.Build();
        ui.cashManager = cash;
        ui.cashPanelParent = canvasObject.Transform;
        var hud = HudScreen.Build(canvasObject.Transform);
        ui.weaponBtn = hud.weaponBtn?.SceneObject;
        WeaponRig.AddCrosshair(weapons, canvasObject.Transform);
        new SceneObject(nameof(IdleManager)).AddComponent<IdleManager>();
        TutorialOnboarding.Create(canvasObject.Transform, ui.weaponBtn);
        if (runtime.Templates.Has(RandomWeaponScreen.TemplateName))
            runtime.Templates.Spawn(RandomWeaponScreen.TemplateName, canvasObject.Transform);
        ShopTutorialScreen.Build(canvasObject.Transform, hud.weaponBtn);

        // Last, so that its first frame finds the rig, the canvas and the panel manager in place.
        var managerObject = new SceneObject(nameof(GameManager));
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<GameManager>();
        manager.player = rig;
        manager.allLevels = levels;
        manager.levelParent = levelParent;
        manager.weapon = weapons;
        managerObject.SetActive(true);

        runtime.StateProvider = new GameStateProvider();
        runtime.ScriptTargets = new GameScriptTargets();
        return new GameplayScene(rig, camera, manager, levelParent, canvasObject, ui, cash);
    }
}
