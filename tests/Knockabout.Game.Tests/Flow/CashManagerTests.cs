/*
 * Checks how the cash balance, the counter on screen, the coin effect and the sounds keep step
 * when cash is collected, popped, spent or earned by a kill. The stored balance changes at once,
 * while parts of the feedback wait for the coins' flight, so most tests make a call, read the
 * balance, then advance the clock to just before and just after the arrival. Recorders stand in
 * for the coin effect and the sounds. The last test covers the counter's button and when it may
 * open the cash panel.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Effects;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Flow;

[Collection(GameStateCollection.Name)]
public sealed class CashManagerTests : GameTestBase
{
    private readonly GameplayScene _scene;
    private readonly RecordingCoins _coins = new();
    private readonly RecordingSounds _sounds;

    public CashManagerTests()
    {
        RegisterPanel(Runtime, UiPannels.UI_CashPanel);
        RegisterPanel(Runtime, UiPannels.UI_SettingsPanel);
        _sounds = Spawn<RecordingSounds>();
        // The balance has to be stored before the scene is built, so that the counter starts at
        // 50; the tests' totals all count from there.
        UserPrefs.totalCash = 50;
        _scene = BuildScene();
        _scene.Cash._particles = _coins;
        Tick();
        // The scene's own sound manager is not what these tests listen to.
        SoundManager.Instance?.SceneObject.Destroy();
        Tick();
    }

    private CashManager Cash => _scene.Cash;

    private string Shown => Cash._cashTxt!.Value;

    private int CollectSounds() => _sounds.OneShots.Count(s => s.Type == ClipType.UI_CashCollect);

    private Transform Button() => new SceneObject("RewardButton").Transform;

    [Fact]
    public void CollectCash_StoresAtOnce_CounterAndSoundFollowWhenTheCoinsArrive()
    {
        var from = Button();

        Cash.CollectCash(100, from);

        Assert.Equal(150, UserPrefs.totalCash);
        Assert.Equal([(from, Cash._cashTxt!.Transform)], _coins.Bursts);
        // 1.7 s is just short of the 1.75 s flight and the next 0.1 s passes it, which pins the
        // moment to that gap.
        TickSeconds(1.7f);
        Assert.Equal("50", Shown);
        Assert.Empty(_sounds.OneShots);
        TickSeconds(0.1f);
        Assert.Equal("150", Shown);
        Assert.Equal([(ClipType.UI_CashCollect, 1f)], _sounds.OneShots);
    }

    /// <summary>
    /// Adding 10 to int.MaxValue - 5 would overflow by 5, so the result is held at int.MaxValue.
    /// Spending 10 from int.MinValue + 5 is held at int.MinValue in the same way, which also shows
    /// that spending may take the balance below zero.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, "collect", 10, int.MaxValue)]
    [InlineData(int.MaxValue - 5, "pop", 10, int.MaxValue)]
    [InlineData(int.MaxValue, "pop", int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 5, "spend", 10, int.MinValue)]
    public void Cash_PastTheLimitOfItsNumber_StopsThereInsteadOfWrapping(int balance, string operation, int amount, int stored)
    {
        UserPrefs.totalCash = balance;

        switch (operation)
        {
            case "collect":
                Cash.CollectCash(amount, Button());
                break;
            case "pop":
                Cash.PopCash(amount);
                break;
            default:
                Cash.SpendCash(amount, Button());
                break;
        }
        // Collecting updates the counter only after the flight, so the wait lets all three
        // operations be checked alike.
        TickSeconds(CashManager.CoinFlightSeconds + 0.1f);

        Assert.Equal(stored, UserPrefs.totalCash);
        Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown);
    }

    [Fact]
    public void CollectCash_TwiceHalfASecondApart_EachUpdatesItsOwnTimeLater()
    {
        Cash.CollectCash(10, Button());
        TickSeconds(0.5f);
        Cash.CollectCash(20, Button());

        // Each call's coins arrive 1.75 s after it; the counter then shows the balance stored by then.
        TickSeconds(1.2f);
        Assert.Equal(("50", 0), (Shown, CollectSounds()));
        TickSeconds(0.1f);
        // 1.8 s after the first call and 1.3 s after the second, the counter jumps from 50 to 80,
        // not 60, because both amounts are already stored. The second arrival, between 1.7 and 1.8
        // s after its own call, then adds just its sound.
        Assert.Equal(("80", 1), (Shown, CollectSounds()));
        TickSeconds(0.4f);
        Assert.Equal(1, CollectSounds());
        TickSeconds(0.1f);
        Assert.Equal(2, CollectSounds());
    }

    [Fact]
    public void SpendCash_ShowsAtOnceWithTheSpendSoundAndTheCollectSoundLater()
    {
        var to = Button();

        Cash.SpendCash(30, to);

        Assert.Equal(20, UserPrefs.totalCash);
        Assert.Equal("20", Shown);
        Assert.Equal([(Cash._cashTxt!.Transform, to)], _coins.Bursts);
        Assert.Equal([(ClipType.UI_CashSpend, 1f)], _sounds.OneShots);
        TickSeconds(1.8f);
        Assert.Equal([(ClipType.UI_CashSpend, 1f), (ClipType.UI_CashCollect, 1f)], _sounds.OneShots);
    }

    [Fact]
    public void ThreeKills_AddThirtyAtOnceAndPulseTheCounterThreeTimes()
    {
        var characters = Enumerable.Range(0, 3).Select(i => BuildCharacter(name: $"C{i}")).ToArray();
        Tick();
        var text = Cash._cashTxt!.Transform;
        var pulses = 0;
        var up = false;
        foreach (var c in characters)
        {
            Hit(c);
            for (var f = 0; f < 30; f++)
            {
                Tick();
                // A pulse is counted when the scale climbs past 1.08, not for each frame above it;
                // up remembers the frame before.
                var big = text.LocalScale.X > 1.08f;
                if (big && !up)
                    pulses++;
                up = big;
            }
            // The text must be back at its normal size before the next kill, or two pulses could
            // merge into one.
            Assert.Equal(1f, text.LocalScale.X, 3);
        }

        Assert.Equal(80, UserPrefs.totalCash);
        Assert.Equal("80", Shown);
        Assert.Equal(3, pulses);
        Assert.Empty(_coins.Bursts);
        Assert.Empty(_sounds.OneShots);
    }

    [Fact]
    public void Tap_OpensTheCashPanelOnlyWhenNoPanelIsOpenNorJustClosed()
    {
        var settings = UIManager.Instance!.LoadPannel(UiPannels.UI_SettingsPanel)!;
        Cash._cashBtn!.OnClick.Invoke();
        Assert.Null(Runtime.Find(nameof(UiPannels.UI_CashPanel)));

        settings.Destroy();
        // At 0.2 s after the panel is destroyed a tap is still ignored, and at 0.3 s it works, so
        // the pause after closing ends between the two.
        TickSeconds(0.2f);
        Cash._cashBtn.OnClick.Invoke();
        Assert.Null(Runtime.Find(nameof(UiPannels.UI_CashPanel)));

        TickSeconds(0.1f);
        Cash._cashBtn.OnClick.Invoke();
        Assert.NotNull(Runtime.Find(nameof(UiPannels.UI_CashPanel)));
    }

    /// <summary>
    /// Notes the end points and reports nothing back. The counter and the sound still come on time
    /// with it, so their delay is kept by the cash manager and not by the effect.
    /// </summary>
    private sealed class RecordingCoins : ICoinBurst
    {
        public List<(Transform From, Transform To)> Bursts { get; } = new();

        public void Play(Transform from, Transform to) => Bursts.Add((from, to));
    }
}
