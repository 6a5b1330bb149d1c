using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Flow;

/// <summary>
/// The game loop at the level scale: which level is on screen, loading it, the next one, a retry,
/// a revive in place, and the failure when an attacker reaches the player. Level number n (from 0,
/// the stored levels played) plays entry n mod count of the sequence, so the sequence repeats
/// while the number shown keeps rising.
/// </summary>
public sealed class GameManager : SingletonBehaviour<GameManager>
{
    /// <summary>The one-time offer comes when the number of levels played is a multiple of this.</summary>
    public const int OneTimeOfferEvery = 5;

    /// <summary>The spawned copy of the current level template, or none.</summary>
    public SceneObject? loadedLevel;

    /// <summary>The player's rig.</summary>
    public PlatformsMover? player;

    /// <summary>The level sequence.</summary>
    public LevelsData? allLevels;

    /// <summary>The <see cref="Level"/> of <see cref="loadedLevel"/>.</summary>
    public Level? currentLvl;

    /// <summary>The current attempt has failed; cleared by every load.</summary>
    public bool isLevelFailed;

    /// <summary>The weapon rig; found in the scene when not set.</summary>
    public IWeaponControl? weapon;

    /// <summary>Where levels are spawned; none puts them at the scene's root.</summary>
    public Transform? levelParent;

    /// <summary>Start the level on the first frame without the chapter selection (a tuner's <c>--level</c>).</summary>
    public bool openLevelAtOnce;

    /// <summary>The sequence entry on screen, or -1 when no level is loaded.</summary>
    public int LoadedIndex { get; private set; } = -1;

    protected override void OnEnable() => EventManager.HitEvents.OnPlayerHit.Subscribe(FailLevel);

    protected override void OnDisable() => EventManager.HitEvents.OnPlayerHit.Unsubscribe(FailLevel);

    protected override void Start()
    {
        weapon ??= Runtime.FindFirst<IWeaponControl>();
        if (openLevelAtOnce)
        {
            StartLevel();
            return;
        }
        // No level loads until the chapter selection closes and calls StartLevel.
        var chapters = UiPannels.UI_ChapterSelection.ToString();
        if (UIManager.Instance is not { } ui || !Runtime.Templates.Has(chapters) || ui.LoadPannel(UiPannels.UI_ChapterSelection) is null)
        {
            // Without the chapter screen nothing would ever start the level.
            Log.Warning($"No {chapters} panel to open; starting the level at once.");
            StartLevel();
        }
    }

    /// <summary>Loads the level for the stored number of levels played; music from the second level on.</summary>
    public void StartLevel()
    {
        LoadLevel(UserPrefs.LevelsPlayed);
        if (UserPrefs.LevelsPlayed > 0)
            StartMusic();
    }

    /// <summary>Counts the level as played and loads the next one, with music.</summary>
    public void LoadNextLevel()
    {
        UserPrefs.LevelsPlayed += 1;
        LoadLevel(UserPrefs.LevelsPlayed);
        StartMusic();
    }

    /// <summary>Loads the current level again from its first stage.</summary>
    public void ReloadLevel()
    {
        LoadLevel(UserPrefs.LevelsPlayed);
        if (UserPrefs.LevelsPlayed > 0)
            StartMusic();
    }

    /// <summary>
    /// Replaces the level on screen with a fresh copy of the one for <paramref name="lvlNo"/>, puts
    /// the rig at the start of its path and starts its first stage. A missing template plays the next
    /// entry of the sequence that has one (logged); without a sequence every level template plays.
    /// </summary>
    public void LoadLevel(int lvlNo)
    {
        UnloadLevel();
        isLevelFailed = false;
        Weapon?.EnableWeapon();
        if (!SpawnLevel(lvlNo))
            return;
        if (player is not null)
        {
            player.path = new List<Transform>(currentLvl!.path);
            player.ResetPath();
        }
        currentLvl!.InvokeStageActions();
        if (UserPrefs.LevelsPlayed == 1)
            TutorialOnboarding.StartDragTutorial.Raise();
        ShowOneTimeOffer();
    }

    /// <summary>Rebuilds the current level at the stage where the attempt failed, the rig where it stood.</summary>
    public void Revive()
    {
        var stage = currentLvl?.currentStageNum ?? 0;
        UnloadLevel();
        isLevelFailed = false;
        Weapon?.EnableWeapon();
        if (!SpawnLevel(UserPrefs.LevelsPlayed))
            return;
        currentLvl!.currentStageNum = Math.Clamp(stage, 0, currentLvl.stages.Count);
        if (player is not null)
        {
            player.path = new List<Transform>(currentLvl.path);
            player.RevivePath();
        }
        currentLvl.InvokeStageActions();
    }

    /// <summary>Listener of <c>HitEvents.OnPlayerHit</c>: only the first hit of an attempt fails it.</summary>
    public void FailLevel()
    {
        if (isLevelFailed)
            return;
        Weapon?.DisableWeapon();
        isLevelFailed = true;
        UIManager.Instance?.LoadPannel(UiPannels.UI_LevelFail);
    }

    /// <summary>
    /// Opens the one-time offer when the shop tutorial is done and the levels played are a multiple
    /// of 5. While a panel is open the offer waits for it to close: the chapter screen that started
    /// the level, or the level-fail panel that reloads it, is still open at that moment.
    /// </summary>
    public void ShowOneTimeOffer()
    {
        _offerWaiting = false;
        if (!UserPrefs.GetValue(Constants.SHOP_TUTORIAL_KEY, false))
            return;
        if (UserPrefs.LevelsPlayed % OneTimeOfferEvery != 0)
            return;
        if (UIManager.Instance is not { } ui)
            return;
        if (ui.IsUIOpen)
        {
            _offerWaiting = true;
            return;
        }
        ui.LoadPannel(UiPannels.UI_OTO);
    }

    /// <summary>The level on screen has an offer due that waits for the open panels to close.</summary>
    public bool IsOfferWaiting => _offerWaiting;

    protected override void Update()
    {
        if (_offerWaiting && loadedLevel is not null && !isLevelFailed && UIManager.Instance is { IsUIOpen: false } ui)
        {
            _offerWaiting = false;
            ui.LoadPannel(UiPannels.UI_OTO);
        }
    }

    private LevelsData? _fallback;
    private bool _offerWaiting;

    private IWeaponControl? Weapon => weapon ??= Runtime.FindFirst<IWeaponControl>();

    private void UnloadLevel()
    {
        if (loadedLevel is not null && !loadedLevel.IsDestroyed)
        {
            // Off at once, so the old level hears no more events in the frame it goes.
            loadedLevel.SetActive(false);
            loadedLevel.Destroy();
        }
        loadedLevel = null;
        currentLvl = null;
        LoadedIndex = -1;
        _offerWaiting = false;
    }

    private bool SpawnLevel(int lvlNo)
    {
        var levels = Sequence();
        if (levels.Length == 0)
            return false;
        var index = LevelsData.IndexFor(lvlNo, levels.Length);
        var name = levels[index].ToString();
        if (!Runtime.Templates.Has(name))
        {
            // Skip to the next entry that can be played, so the player moves on through the
            // sequence instead of being stuck on a hole in it.
            var next = -1;
            for (var step = 1; step < levels.Length && next < 0; step++)
            {
                var i = (index + step) % levels.Length;
                if (Runtime.Templates.Has(levels[i].ToString()))
                    next = i;
            }
            if (next < 0)
            {
                Log.Error($"No level of the sequence has a template (entry {index} is '{name}'); no level is loaded.");
                return false;
            }
            Log.Error($"No level template named '{name}' (entry {index} of {LevelsData.FileName}); playing '{levels[next]}' (entry {next}) instead.");
            index = next;
        }
        if (!Runtime.Templates.TrySpawn(levels[index].ToString(), levelParent, out var level))
            return false;
        var behaviour = level.GetComponent<Level>();
        if (behaviour is null)
        {
            Log.Error($"The template '{level.Name}' has no Level on its root; no level is loaded.");
            level.Destroy();
            return false;
        }
        loadedLevel = level;
        currentLvl = behaviour;
        LoadedIndex = index;
        // The old level goes at the end of this frame, and the banner or a panel mostly covers the
        // next (the HUD's retry is the exception): collected there, the youngest generation holds
        // little but the new level, and the next load starts with room for all it builds. Left to
        // itself, the collector came due inside a load about once in ten, copying the level going
        // and the one being built in that frame.
        Runtime.RequestYoungCollection();
        return true;
    }

    /// <summary>
    /// The sequence to play. Without one (its file missing, broken or empty) every level template
    /// there is plays in the order of <see cref="LevelName"/>, so a bad sequence file never leaves
    /// the player without a level; that is reported once.
    /// </summary>
    private System.Collections.Immutable.ImmutableArray<LevelName> Sequence()
    {
        if (allLevels is { levels.Length: > 0 })
            return allLevels.levels;
        if (_fallback is null)
        {
            _fallback = new LevelsData([.. Enum.GetValues<LevelName>().Where(n => Runtime.Templates.Has(n.ToString()))]);
            if (_fallback.levels.Length == 0)
                Log.Error($"The level sequence ({LevelsData.FileName}) is empty or missing and there are no level templates; no level is loaded.");
            else
                Log.Error($"The level sequence ({LevelsData.FileName}) is empty or missing; playing every level there is instead: {string.Join(", ", _fallback.levels)}.");
        }
        return _fallback.levels;
    }

    private void StartMusic() => Runtime.FindFirst<ISoundService>()?.StartMusic();
}
