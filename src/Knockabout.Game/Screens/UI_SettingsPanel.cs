using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;

namespace Knockabout.Game.Screens;

/// <summary>
/// The settings, opened from the HUD: the sound, music and haptics switches, stored at once and
/// obeyed from the next sound or vibration on (music starts or stops there and then), the privacy
/// policy page, and, where consent is required, the way back to the consent form.
/// </summary>
public sealed class UI_SettingsPanel : Behaviour, IClosablePanel
{
    /// <summary>Seconds no ad may show after the privacy page is opened, so none greets the player on the way back.</summary>
    public const float PrivacyAdHoldSeconds = 2f;

    /// <summary>Real seconds the message that the page could not be opened stays.</summary>
    public const float NoPageToastSeconds = 1.5f;

    public const string NoPageMessage = "Page not available";

    public Button? crossBtn;
    public ToggleButton? soundBtn;
    public ToggleButton? musicBtn;
    public ToggleButton? hapticsBtn;
    public Button? privacyBtn;
    public Button? updateConsentBtn;

    protected override void OnEnable()
    {
        soundBtn?.SetButtonState(UserPrefs.isSound);
        musicBtn?.SetButtonState(UserPrefs.isMusic);
        hapticsBtn?.SetButtonState(UserPrefs.isHaptics);

        soundBtn?.btn?.OnClick.AddListener(OnSoundClick);
        musicBtn?.btn?.OnClick.AddListener(OnMusicClick);
        hapticsBtn?.btn?.OnClick.AddListener(OnHapticsClick);
        crossBtn?.OnClick.AddListener(ClosePanel);
        privacyBtn?.OnClick.AddListener(OnPrivacyClick);
        updateConsentBtn?.OnClick.AddListener(OnClickUpdateConsent);

        EventManager.UIEvents.UI_Opened.Raise();

        updateConsentBtn?.SceneObject.SetActive(IsConsentRegion);
    }

    protected override void OnDisable()
    {
        soundBtn?.btn?.OnClick.RemoveListener(OnSoundClick);
        musicBtn?.btn?.OnClick.RemoveListener(OnMusicClick);
        hapticsBtn?.btn?.OnClick.RemoveListener(OnHapticsClick);
        crossBtn?.OnClick.RemoveListener(ClosePanel);
        privacyBtn?.OnClick.RemoveListener(OnPrivacyClick);
        updateConsentBtn?.OnClick.RemoveListener(OnClickUpdateConsent);
        EventManager.UIEvents.UI_Closed.Raise();
    }

    /// <summary>The service start-up found the player where consent is required.</summary>
    public static bool IsConsentRegion => PluginsManager.Instance is { isGDPRArea: true };

    // Each handler clicks before it changes anything, so switching sound on is silent and
    // switching it off still clicks.
    public void OnSoundClick()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        UserPrefs.isSound = !UserPrefs.isSound;
        soundBtn?.SetButtonState(UserPrefs.isSound);
    }

    public void OnMusicClick()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        UserPrefs.isMusic = !UserPrefs.isMusic;
        musicBtn?.SetButtonState(UserPrefs.isMusic);
        if (UserPrefs.isMusic)
            SoundManager.Instance?.StartMusic();
        else
            SoundManager.Instance?.StopMusic();
    }

    public void OnHapticsClick()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        UserPrefs.isHaptics = !UserPrefs.isHaptics;
        hapticsBtn?.SetButtonState(UserPrefs.isHaptics);
    }

    /// <summary>Opens the configured privacy page in the browser; when it cannot be opened the player is told so.</summary>
    public void OnPrivacyClick()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        AdsManager.Instance?.SetShowAdDelay(PrivacyAdHoldSeconds);
        var url = GameKeys.PrivacyLink;
        if (url.Length == 0)
        {
            Log.Warning("No privacy page is configured (PrivacyLink in keys.json).");
            Toast.Show(NoPageMessage, NoPageToastSeconds);
            return;
        }
        if (!Application.OpenUrl(url))
            Toast.Show(NoPageMessage, NoPageToastSeconds);
    }

    public void OnClickUpdateConsent()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        PluginsManager.Instance?.WihtdrawConsent(static () => { });
    }

    public void ClosePanel()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        SceneObject.Destroy();
    }

    /// <summary>The back key closes the panel as its cross does.</summary>
    public void Close() => ClosePanel();
}
