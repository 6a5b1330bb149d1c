using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;

namespace Knockabout.Game.Screens;

/// <summary>
/// The level-fail panel: a short failure timeline with sounds, after which the same level starts
/// again by itself (through an interstitial when the time rule allows); the player presses nothing.
/// The reloaded level is spawned under the panel while it fades out.
/// </summary>
public sealed class UI_LevelFail : Behaviour
{
    public const float HeaderShownY = -230f;
    public const float HeaderHiddenY = 350f;
    public const float ScreamDelay = 1f;

    /// <summary>Seconds from the first frame to the retry, and to the panel's end.</summary>
    public const float RetryAt = 4f;
    public const float EndAt = 5.05f;

    public CanvasGroup? _overlay;
    public RectTransform? _header;
    public SceneObject? _failedText;

    /// <summary>The panel's timeline while it runs.</summary>
    public Sequence? Timeline { get; private set; }

    protected override void OnEnable() => EventManager.UIEvents.UI_Opened.Raise();

    protected override void OnDisable() => EventManager.UIEvents.UI_Closed.Raise();

    protected override void Start() => Init();

    public void Init()
    {
        ScreenServices.StopMusic();
        ScreenServices.PlaySound(ClipType.LevelFail, 0.65f);
        ScreenServices.DesignEvent("Gameplay:LevelFail:Show");
        Tweens.DelayedCall(ScreamDelay, () => ScreenServices.PlaySound(ClipType.Scream, 0.75f), realTime: true).SetTarget(this);

        var s = Tweens.Sequence().SetTarget(this);
        s.AppendInterval(0.5f);
        AppendSlide(s, 1f, HeaderShownY, 0.5f);
        s.AppendInterval(1f);
        s.AppendCallback(() => _failedText?.SetActive(true));
        s.AppendInterval(2f);
        s.AppendCallback(Retry);
        AppendSlide(s, 0f, HeaderHiddenY, 0.3f);
        s.AppendInterval(0.75f);
        s.AppendCallback(() => SceneObject.Destroy());
        Timeline = s;
    }

    /// <summary>Fades the overlay to <paramref name="alpha"/> while the header slides to <paramref name="headerY"/>.</summary>
    private void AppendSlide(Sequence s, float alpha, float headerY, float seconds)
    {
        if (_overlay is not null)
            s.Append(_overlay.FadeTo(alpha, seconds));
        else
            s.AppendInterval(seconds);
        if (_header is not null)
            s.Join(_header.AnchoredMoveTo(TweenAxis.Y, headerY, seconds));
    }

    public void Retry()
    {
        if (!UI_HudMain.CanShowAd())
            RetryCallback();
        else
            ScreenServices.ShowInterstitial("Retry", RetryCallback);
    }

    public void RetryCallback()
    {
        ScreenServices.ReloadLevel();
        ScreenServices.DesignEvent("Gameplay:LevelFail:Retry:Click");
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
