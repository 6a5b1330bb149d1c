/*
 * Pins down how player preferences behave within a run and across restarts. CreatePrefs spawns the
 * component, values go in through UserPrefs or straight into Store, and the checks read them back
 * from the other side or after StartNextRun. A new run resets the in-memory switches and keeps
 * what was stored, so tests that cross runs spawn a new component before reading instance members.
 * UserPrefs state is static and therefore shared, and xUnit does not run tests of one collection
 * in parallel with each other.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Prefs;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Prefs;

[Collection(GameStateCollection.Name)]
public sealed class UserPrefsTests : GameTestBase
{
    private static UserPrefs CreatePrefs() => Spawn<UserPrefs>("UserPrefs");

    [Fact]
    public void FreshInstall_ReadsTheDefaults()
    {
        var prefs = CreatePrefs();

        Assert.Same(prefs, UserPrefs.Instance);
        Assert.Equal(0, UserPrefs.LevelsPlayed);
        Assert.Equal(0, UserPrefs.totalCash);
        Assert.True(UserPrefs.isSound);
        Assert.True(UserPrefs.isMusic);
        Assert.True(UserPrefs.isHaptics);
        Assert.True(prefs.isChapterTutorial);
        Assert.False(prefs.IsShopTutorialCompleted());
        // Covers the equipped default too: CandyRope is in hand on a fresh install yet reads as
        // not unlocked.
        Assert.All(Enum.GetValues<WeaponType>(), w => Assert.False(prefs.IsUnlockedWeapon(w)));
        Assert.Equal("CandyRope", prefs.GetEquippedWeapon());
        Assert.True(UserPrefs.isFirstLaunch);
        // Asks for the key itself, because reading the value could not tell "never answered" from
        // a stored refusal.
        Assert.False(Store.HasKey(UserPrefs.GDPRConsentKey));
    }

    [Fact]
    public void FreshRun_InMemorySwitches_StartAtTheirDefaults()
    {
        // These writes move the values off their defaults, so state leaking into the next run
        // shows up: 5 must return to 40, true to false, and consent 3 (status true) to status
        // false and value 0.
        UserPrefs.iAdDelay = 5;
        UserPrefs.isLoadingiAdShown = true;
        UserPrefs.SetGDPRConsent(3);

        StartNextRun();

        Assert.True(UserPrefs.canShowAppOpen);
        Assert.True(UserPrefs.canShowBanner);
        Assert.False(UserPrefs.canShowLoadingiAd);
        Assert.Equal(2, UserPrefs.interstitialAdAfterLvl);
        Assert.Equal(40, UserPrefs.iAdDelay);
        Assert.Equal(0, UserPrefs.appOpenFirstLaunch);
        Assert.False(UserPrefs.isLoadingiAdShown);
        Assert.Equal(30, UserPrefs.idleTime);
        Assert.False(UserPrefs.GDPRConsentStatus);
        Assert.Equal(0, UserPrefs.GDPRConsentValue);
    }

    [Fact]
    public void SecondRun_ReadsFirstLaunchFalseAndWhatTheFirstStored()
    {
        var first = CreatePrefs();
        UserPrefs.LevelsPlayed = 4;
        UserPrefs.totalCash = 250;
        UserPrefs.isMusic = false;
        first.isChapterTutorial = false;
        first.SetShopTutorialCompletion();
        first.SetUnlockedWeapon(WeaponType.Whip);
        first.SetEquippedWeapon(WeaponType.Whip);

        StartNextRun();
        var second = CreatePrefs();

        Assert.False(UserPrefs.isFirstLaunch);
        Assert.Equal(4, UserPrefs.LevelsPlayed);
        Assert.Equal(250, UserPrefs.totalCash);
        Assert.False(UserPrefs.isMusic);
        // Never written in the first run, so it still gives its default of true beside the stored
        // false of isMusic.
        Assert.True(UserPrefs.isSound);
        Assert.False(second.isChapterTutorial);
        Assert.True(second.IsShopTutorialCompleted());
        Assert.True(second.IsUnlockedWeapon(WeaponType.Whip));
        Assert.Equal("Whip", second.GetEquippedWeapon());

        // A third run shows that the flag stays false from then on, not just in the run right
        // after the first.
        StartNextRun();
        CreatePrefs();
        Assert.False(UserPrefs.isFirstLaunch);
    }

    [Fact]
    public void Keys_AreTheStoredNamesWithFlagsAsOneAndZero()
    {
        var prefs = CreatePrefs();
        UserPrefs.LevelsPlayed = 3;
        UserPrefs.totalCash = 90;
        UserPrefs.isSound = false;
        UserPrefs.isMusic = true;
        UserPrefs.isHaptics = false;
        prefs.isChapterTutorial = false;
        prefs.SetShopTutorialCompletion();
        prefs.SetUnlockedWeapon(WeaponType.SlimeGun);
        prefs.SetEquippedWeapon(WeaponType.FreezingHand);

        // The fallback of -1 separates a missing key from a stored 0, which matters for the flags
        // set to false above.
        Assert.Equal(3, Store.GetInt("levelsPlayed", -1));
        Assert.Equal(90, Store.GetInt("cash", -1));
        Assert.Equal(0, Store.GetInt("isSound", -1));
        Assert.Equal(1, Store.GetInt("isMusic", -1));
        Assert.Equal(0, Store.GetInt("HAPTICS", -1));
        Assert.Equal(0, Store.GetInt("isChapterTutorial", -1));
        Assert.Equal(1, Store.GetInt("isShopTutDone", -1));
        // The key is "weaponUnlock" plus the enum member's name, and the equipped weapon is stored
        // by name as well. Renaming a WeaponType member would therefore orphan saved progress.
        Assert.Equal(1, Store.GetInt("weaponUnlockSlimeGun", -1));
        Assert.Equal("FreezingHand", Store.GetString("weaponEquipped"));
        // Nothing here sets this flag; spawning the component on an empty store is what leaves the
        // 0.
        Assert.Equal(0, Store.GetInt("isFirstLaunch", -1));
    }

    /// <summary>
    /// Maps each stored key to the member that reads it. The delegates take the instance because
    /// some flags are instance members; the static ones ignore it.
    /// </summary>
    private static readonly Dictionary<string, Func<UserPrefs, bool>> s_flagReads = new()
    {
        ["isSound"] = _ => UserPrefs.isSound,
        ["isMusic"] = _ => UserPrefs.isMusic,
        ["HAPTICS"] = _ => UserPrefs.isHaptics,
        ["isChapterTutorial"] = p => p.isChapterTutorial,
        ["isShopTutDone"] = p => p.IsShopTutorialCompleted(),
        ["weaponUnlockPunch"] = p => p.IsUnlockedWeapon(WeaponType.Punch),
    };

    public static TheoryData<string> FlagKeys => new(s_flagReads.Keys);

    [Theory]
    [MemberData(nameof(FlagKeys))]
    public void Flag_StoredAsTwo_ReadsFalse(string key)
    {
        // Written before the component exists, so a value picked up at creation would be the 2 as
        // well. Only 1 counts as true.
        Store.SetInt(key, 2);
        var prefs = CreatePrefs();

        Assert.False(s_flagReads[key](prefs));
        // With a fallback of true, a false result proves that the stored 2 was used and not
        // treated as missing.
        Assert.False(UserPrefs.GetValue(key, true));
    }

    [Fact]
    public void FirstLaunchFlag_StoredAsTwo_IsNotAFirstLaunchAndStaysUnchanged()
    {
        Store.SetInt("isFirstLaunch", 2);
        CreatePrefs();
        Assert.False(UserPrefs.isFirstLaunch);
        // Creation leaves the existing 2 alone, whereas an empty store ends up with 0.
        Assert.Equal(2, Store.GetInt("isFirstLaunch"));
    }

    [Fact]
    public void SetUnlockedWeapon_NeverEquipsAndSetEquippedWeaponNeverUnlocks()
    {
        var prefs = CreatePrefs();

        prefs.SetUnlockedWeapon(WeaponType.Plunger);
        Assert.Equal("CandyRope", prefs.GetEquippedWeapon());

        prefs.SetEquippedWeapon(WeaponType.ElectricGun);
        Assert.False(prefs.IsUnlockedWeapon(WeaponType.ElectricGun));
        Assert.True(prefs.IsUnlockedWeapon(WeaponType.Plunger));
        Assert.False(prefs.IsUnlockedWeapon(WeaponType.CandyRope));
        Assert.Equal("ElectricGun", prefs.GetEquippedWeapon());
    }

    /// <summary>
    /// Within 0 to 3 the odd values grant consent and the even ones refuse it. The rows for 1, 2
    /// and 3 start from the opposite status, so doing nothing would fail them. For 5 and -1 the
    /// earlier status stays, while the value is still recorded.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 1, true)]
    [InlineData(true, 2, false)]
    [InlineData(false, 3, true)]
    [InlineData(true, 5, true)]
    [InlineData(false, 5, false)]
    [InlineData(true, -1, true)]
    public void SetGDPRConsent_Value_SetsStatusOnlyForZeroToThreeAndAlwaysTheValue(bool statusBefore, int value, bool statusAfter)
    {
        UserPrefs.GDPRConsentStatus = statusBefore;

        UserPrefs.SetGDPRConsent(value);

        Assert.Equal(statusAfter, UserPrefs.GDPRConsentStatus);
        Assert.Equal(value, UserPrefs.GDPRConsentValue);
    }

    [Fact]
    public void SecondInstance_InALaterScene_DestroysItselfAndLeavesInstance()
    {
        // Both scenes spawn their own UserPrefs, so loading the second one produces a duplicate
        // while the first is still alive.
        Runtime.Scenes.Register("Splash", _ => CreatePrefs());
        Runtime.Scenes.Register("Gameplay", _ => CreatePrefs());
        Runtime.Scenes.LoadSceneNow("Splash");
        var first = UserPrefs.Instance;
        Assert.NotNull(first);

        Runtime.Scenes.LoadScene("Gameplay");
        Tick(2);

        Assert.Same(first, UserPrefs.Instance);
        Assert.False(first.IsDestroyed);
        // Counts the live components, since an unchanged Instance alone would not show that the
        // duplicate is gone.
        Assert.Single(Runtime.FindAll<UserPrefs>());
    }

    [Fact]
    public void GetValue_TypedAccessors_KeepTheirDefaultsAndTypesApart()
    {
        Assert.True(UserPrefs.GetValue("missing", true));
        Assert.Equal(7, UserPrefs.GetValue("missing", 7));
        Assert.Equal(0.5f, UserPrefs.GetValue("missing", 0.5f));
        Assert.Equal("x", UserPrefs.GetValue("missing", "x"));

        UserPrefs.SetValue("gdpr_consent", true);
        UserPrefs.SetValue("f", 1.25f);
        UserPrefs.SetValue("s", "Whip");

        Assert.True(UserPrefs.GetValue("gdpr_consent", false));
        // A bool is stored as the integer 1 or 0, so the same key can also be read as an int.
        Assert.Equal(1, UserPrefs.GetValue("gdpr_consent", 0));
        Assert.Equal(1.25f, UserPrefs.GetValue("f", 0f));
        // A type mismatch yields the fallback, not a conversion: 1.25 read as an int gives 0, not
        // 1.
        Assert.Equal(0, UserPrefs.GetValue("f", 0));
        Assert.Equal("Whip", UserPrefs.GetValue("s", ""));
        Assert.False(UserPrefs.GetValue("s", false));
    }
}
