using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Effects;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Flow;

/// <summary>
/// The HUD's cash counter and the only writer of the stored cash balance. Collected cash is
/// stored at once and shown when the coins reach the counter, 1.75 s later; spent cash is shown
/// at once; cash for a kill is stored and shown at once, without coins or sound. The balance is
/// never cached here.
/// </summary>
public sealed class CashManager : SingletonBehaviour<CashManager>
{
    /// <summary>Seconds the coins take to fly between a button and the counter.</summary>
    public const float CoinFlightSeconds = 1.75f;

    public const float PulseScale = 1.1f;

    public const float PulseHalfSeconds = 0.15f;

    public Button? _cashBtn;

    public Text? _cashTxt;

    /// <summary>Coins flying between a button and the counter; none on a counter without coin art.</summary>
    public ICoinBurst? _particles;

    protected override void OnAwake()
    {
        UpdateCash();
        _cashBtn?.OnClick.AddListener(OnCashTapped);
    }

    protected override void OnDestroy()
    {
        _cashBtn?.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }

    /// <summary>Adds <paramref name="amount"/>; the coins fly from <paramref name="pos"/> to the counter, which changes when they arrive.</summary>
    public void CollectCash(int amount, Transform? pos)
    {
        if (pos is not null && _cashTxt is not null)
            _particles?.Play(pos, _cashTxt.Transform);
        UserPrefs.totalCash = AddSaturating(UserPrefs.totalCash, amount);
        Invoke(nameof(CoinsArrived), CoinsArrived, CoinFlightSeconds);
    }

    /// <summary>Takes <paramref name="amount"/> (callers check the balance first); the coins fly from the counter to <paramref name="pos"/>.</summary>
    public void SpendCash(int amount, Transform? pos)
    {
        if (pos is not null && _cashTxt is not null)
            _particles?.Play(_cashTxt.Transform, pos);
        UserPrefs.totalCash = AddSaturating(UserPrefs.totalCash, -(long)amount);
        Sounds?.PlaySoundOneShot(ClipType.UI_CashSpend, 1f);
        Invoke(nameof(CashCollectSound), CashCollectSound, CoinFlightSeconds);
        UpdateCash();
    }

    /// <summary>Adds <paramref name="amount"/> at once, with no coins flying to the counter and no sound; the amount shows over <paramref name="pos"/> (a kill's character) when given.</summary>
    public void PopCash(int amount, Transform? pos = null)
    {
        UserPrefs.totalCash = AddSaturating(UserPrefs.totalCash, amount);
        UpdateCash();
        // The counter changes at once; the reward shows where it was earned, so the player sees it.
        if (pos is not null)
            _particles?.ShowReward(pos, amount);
    }

    /// <summary>Shows the stored balance and pulses the counter.</summary>
    public void UpdateCash()
    {
        if (_cashTxt is null)
            return;
        _cashTxt.Value = UserPrefs.totalCash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var text = _cashTxt.Transform;
        Tweens.Kill(text);
        text.ScaleTo(PulseScale, PulseHalfSeconds).OnComplete(() =>
        {
            if (text.IsAlive)
                text.ScaleTo(1f, PulseHalfSeconds);
        });
    }

    /// <summary>The balance after adding <paramref name="amount"/>, held at the ends of the stored number instead of wrapping round.</summary>
    public static int AddSaturating(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);

    public void CashCollectSound() => Sounds?.PlaySoundOneShot(ClipType.UI_CashCollect, 1f);

    private void CoinsArrived()
    {
        UpdateCash();
        CashCollectSound();
    }

    private void OnCashTapped()
    {
        if (UIManager.Instance is { } ui && !ui.IsUIOpen)
            ui.LoadPannel(UiPannels.UI_CashPanel);
    }

    private ISoundService? Sounds => Runtime.FindFirst<ISoundService>();
}
