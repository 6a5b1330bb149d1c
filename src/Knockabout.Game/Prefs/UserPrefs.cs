using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Prefs;

/// <summary>
/// The game's progress and settings between runs, over the runtime's persistent store, and the
/// in-memory switches for ad pacing, idle time and consent. Flags are stored as the integers 1 and
/// 0 and read as true only for exactly 1. Every set writes through at once. The static accessors
/// use the store of <see cref="Runtime.Current"/>; the instance accessors are called on
/// <c>Instance</c>. One instance lives in the splash scene and survives scene loads.
/// </summary>
public sealed class UserPrefs : SingletonBehaviour<UserPrefs>
{
    private const string LevelsPlayedKey = "levelsPlayed";
    private const string CashKey = "cash";
    private const string SoundKey = "isSound";
    private const string MusicKey = "isMusic";
    private const string HapticsKey = "HAPTICS";
    private const string ChapterTutorialKey = "isChapterTutorial";
    private const string FirstLaunchKey = "isFirstLaunch";

    /// <summary>The most levels played that are counted: one less than the largest integer, so the level shown (this + 1) is one too.</summary>
    public const int MaxLevelsPlayed = int.MaxValue - 1;

    /// <summary>Where the consent flow stores the consent status (a flag).</summary>
    public const string GDPRConsentKey = "gdpr_consent";

    // The switches below start at their defaults in every run and are never stored; remote
    // configuration and the services overwrite them at run time.
    public static bool canShowAppOpen;
    public static bool canShowBanner;
    public static bool canShowLoadingiAd;
    public static int interstitialAdAfterLvl;

    /// <summary>Seconds that must pass between two interstitials.</summary>
    public static int iAdDelay;

    public static int appOpenFirstLaunch;

    /// <summary>The chapter interstitial has been shown in this run.</summary>
    public static bool isLoadingiAdShown;

    /// <summary>Seconds without input before the idle panel opens.</summary>
    public static int idleTime;

    /// <summary>No run had started before this one; set when the instance wakes.</summary>
    public static bool isFirstLaunch;

    public static bool GDPRConsentStatus;
    public static int GDPRConsentValue;

    static UserPrefs()
    {
        ResetSwitches();
        RuntimeStatics.Register(ResetSwitches);
    }

    protected override bool SurvivesSceneLoads => true;

    private static IKeyValueStore Store => Runtime.Current.Store;

    /// <summary>Levels completed; the level on screen is this + 1. Counts stop at <see cref="MaxLevelsPlayed"/>, also a larger stored one.</summary>
    public static int LevelsPlayed
    {
        get => Math.Min(GetValue(LevelsPlayedKey, 0), MaxLevelsPlayed);
        set => SetValue(LevelsPlayedKey, Math.Min(value, MaxLevelsPlayed));
    }

    /// <summary>The cash balance (written only by the cash manager).</summary>
    public static int totalCash
    {
        get => GetValue(CashKey, 0);
        set => SetValue(CashKey, value);
    }

    public static bool isSound
    {
        get => GetValue(SoundKey, true);
        set => SetValue(SoundKey, value);
    }

    public static bool isMusic
    {
        get => GetValue(MusicKey, true);
        set => SetValue(MusicKey, value);
    }

    public static bool isHaptics
    {
        get => GetValue(HapticsKey, true);
        set => SetValue(HapticsKey, value);
    }

    /// <summary>The chapter-selection tutorial has still to be shown.</summary>
    public bool isChapterTutorial
    {
        get => GetValue(ChapterTutorialKey, true);
        set => SetValue(ChapterTutorialKey, value);
    }

    public bool IsShopTutorialCompleted() => GetValue(Constants.SHOP_TUTORIAL_KEY, false);

    public void SetShopTutorialCompletion() => SetValue(Constants.SHOP_TUTORIAL_KEY, true);

    public bool IsUnlockedWeapon(WeaponType weaponType) => GetValue(UnlockKey(weaponType), false);

    /// <summary>Unlocks a weapon; the equipped weapon stays as it is.</summary>
    public void SetUnlockedWeapon(WeaponType weaponType) => SetValue(UnlockKey(weaponType), true);

    /// <summary>The stored name of the equipped weapon ("CandyRope" when none is stored); callers parse it back.</summary>
    public string GetEquippedWeapon() => GetValue(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.CandyRope));

    /// <summary>Stores the equipped weapon by name; it does not unlock it.</summary>
    public void SetEquippedWeapon(WeaponType weaponType) => SetValue(Constants.EQUIPPED_WEAPON_KEY, weaponType.ToString());

    private static string UnlockKey(WeaponType weaponType) => Constants.UNLOCKED_WEAPON_KEY + weaponType;

    /// <summary>
    /// Takes the consent answer: 1 and 3 mean consent, 0 and 2 none; any other value leaves the status
    /// as it was. The value itself is always kept.
    /// </summary>
    public static void SetGDPRConsent(int value)
    {
        if (value is 1 or 3)
            GDPRConsentStatus = true;
        else if (value is 0 or 2)
            GDPRConsentStatus = false;
        GDPRConsentValue = value;
    }

    /// <summary>A flag: true only when the stored integer is exactly 1.</summary>
    public static bool GetValue(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static int GetValue(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static float GetValue(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static string GetValue(string key, string defaultValue) => Store.GetString(key, defaultValue);

    /// <summary>Stores a flag as 1 or 0.</summary>
    public static void SetValue(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    public static void SetValue(string key, int value) => Store.SetInt(key, value);

    public static void SetValue(string key, float value) => Store.SetFloat(key, value);

    public static void SetValue(string key, string value) => Store.SetString(key, value);

    protected override void OnAwake()
    {
        isFirstLaunch = GetValue(FirstLaunchKey, 1) == 1;
        if (isFirstLaunch)
            SetValue(FirstLaunchKey, 0);
    }

    /// <summary>Puts the in-memory switches back to their defaults, as at the start of a run.</summary>
    internal static void ResetSwitches()
    {
        canShowAppOpen = true;
        canShowBanner = true;
        canShowLoadingiAd = false;
        interstitialAdAfterLvl = 2;
        iAdDelay = 40;
        appOpenFirstLaunch = 0;
        isLoadingiAdShown = false;
        idleTime = 30;
        isFirstLaunch = true;
        GDPRConsentStatus = false;
        GDPRConsentValue = 0;
    }
}
