/*
 * Checks that static game and engine state does not leak from one run into the next. Each entry of
 * s_cases pairs an action that changes some state with a test for its default value, and the
 * theory runs once per entry name. The theory checks the default, changes it, starts the next run
 * and checks the default again. StaticField reads by reflection what has no public getter.
 */
using System.Reflection;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Boot;

/// <summary>
/// Process-wide state one run leaves behind is gone when the next runtime is made, without the
/// test (or anything else) resetting it by hand.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class NewRunStateTests : GameTestBase
{
    /// <summary>
    /// Dirty receives the running Runtime, which the pause case needs in order to lose focus and
    /// tick. IsClean takes nothing, because it must judge process-wide state after that runtime has
    /// been replaced.
    /// </summary>
    private sealed record Case(Action<Runtime> Dirty, Func<bool> IsClean);

    /// <summary>
    /// The lambdas run only inside the test, so building this table changes nothing. Where a case
    /// covers several fields, IsClean joins them with &amp;&amp;, so after the restart each must be
    /// back at its default; idleTime, for instance, must return from 5 to 30.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["event channel listeners"] = new(_ => EventManager.HitEvents.OnCharacterHit.Subscribe(_ => { }), () => EventManager.HitEvents.OnCharacterHit.ListenerCount == 0),
        ["root event channel listeners"] = new(_ => EventManager.OnLevelComplete.Subscribe(() => { }), () => EventManager.OnLevelComplete.ListenerCount == 0),
        ["tutorial hint listeners"] = new(_ => TutorialOnboarding.StartDragTutorial.Subscribe(() => { }), () => TutorialOnboarding.StartDragTutorial.ListenerCount == 0),
        ["tutorial flag"] = new(_ => TutorialOnboarding.isTutorialActive = true, () => !TutorialOnboarding.isTutorialActive),
        ["preference switches"] = new(_ => { UserPrefs.canShowBanner = false; UserPrefs.idleTime = 5; UserPrefs.isFirstLaunch = false; },
            () => UserPrefs.canShowBanner && UserPrefs.idleTime == 30 && UserPrefs.isFirstLaunch),
        ["ad fields"] = new(_ => { AdsManager.isAdOpen = true; AdsManager.iAd_showTime = 12f; }, () => !AdsManager.isAdOpen && AdsManager.iAd_showTime == 0f),
        ["ad events"] = new(_ => { AdsManager.rewardUser += _ => { }; AdsManager.OnAdOpened += (_, _) => { }; },
            () => StaticField(typeof(AdsManager), "rewardUser") is null && StaticField(typeof(AdsManager), "OnAdOpened") is null),
        ["current rope"] = new(_ => StretchyStick.currentRope = RopeType.SpiderWeb, () => StretchyStick.currentRope == RopeType.None),
        ["firebase started"] = new(_ => FirebaseAnalyticsManager.isFirebaseInitialized = true, () => !FirebaseAnalyticsManager.isFirebaseInitialized),
        ["sky table"] = new(_ => SkyboxData.Default.skyboxDatas.Clear(), () => SkyboxData.Default.skyboxDatas.Count == Enum.GetValues<SkyBoxType>().Length),
        ["focus listeners"] = new(_ => Application.FocusChanged += _ => { }, () => StaticField(typeof(Application), nameof(Application.FocusChanged)) is null),
        ["paused"] = new(rt => { rt.Focus = new ManualFocus { HasFocus = false }; rt.Tick(1 / 60f); }, () => !Application.IsPaused),
        ["web opener"] = new(_ => Application.UrlOpener = _ => true, () => Application.UrlOpener is null),
        ["a game singleton's instance"] = new(_ => new SceneObject("Ads").AddComponent<AdsManager>(), () => StaticField(typeof(SingletonBehaviour<AdsManager>), "s_instance") is null),
        ["a singleton kind nobody listed"] = new(_ => new SceneObject("New").AddComponent<NewManager>(), () => StaticField(typeof(SingletonBehaviour<NewManager>), "s_instance") is null),
    };

    /// <summary>
    /// Only the names are passed to the theory, which looks the delegates up again, so a new entry
    /// in the table is a new test.
    /// </summary>
    public static TheoryData<string> Names() => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void NewRuntime_FindsWhatTheLastRunSetBackAtItsDefault(string name)
    {
        var c = s_cases[name];
        Assert.True(c.IsClean(), "clean at the start of the first run");
        c.Dirty(Runtime);
        // Guards against an entry whose change has no effect, which would otherwise pass without
        // testing anything.
        Assert.False(c.IsClean(), "the first run changed it");

        StartNextRun();

        Assert.True(c.IsClean());
    }

    // What the game cannot read from outside (an event's subscribers, a singleton's instance slot) is read directly.
    private static object? StaticField(Type type, string field)
        => (type.GetField(field, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new MissingFieldException(type.Name, field)).GetValue(null);

    /// <summary>
    /// Known only to this test, so its instance slot is cleared only if the reset covers singleton
    /// types it has no list of.
    /// </summary>
    private sealed class NewManager : SingletonBehaviour<NewManager>
    {
    }
}
