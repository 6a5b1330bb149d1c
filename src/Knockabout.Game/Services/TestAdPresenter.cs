using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Services;

/// <summary>
/// Draws the simulated network's ads with the engine's UI, over everything: a full-screen card
/// marked "Test Ad" with the ad's kind and placement, its countdown and a close button named
/// <see cref="CloseButtonName"/>; and the banner, a bar at the bottom centre named
/// <see cref="BannerName"/> that lets taps through to the game under it.
/// </summary>
public sealed class TestAdPresenter : Behaviour, IAdPresenter
{
    public const string CardName = "TestAdCard";
    public const string CloseButtonName = "testAdCloseBtn";
    public const string BannerName = "testBanner";

    /// <summary>Over the game's panels and the ads' own screens.</summary>
    public const int SortingOrder = 1000;

    /// <summary>Over the game's panels, under the ads' own screens and the full-screen ads.</summary>
    public const int BannerSortingOrder = 800;

    /// <summary>The banner's height in canvas units (50 of a phone's 360 points of width).</summary>
    public const float BannerHeight = 150f;

    private SimulatedAdNetwork? _network;
    private SceneObject? _card;
    private Text? _countdown;
    private SceneObject? _banner;

    /// <summary>The ad on screen, or null.</summary>
    public FullScreenTestAd? Showing { get; private set; }

    /// <summary>The card's close button while a card is up.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>Builds the presenter on its own canvas (kept across scene loads) and hands it to <paramref name="network"/>.</summary>
    public static TestAdPresenter Install(SimulatedAdNetwork network)
    {
        var root = SceneObject.CreateUI("TestAdCanvas");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.RectTransform!.Stretch();
        root.DontDestroyOnLoad();
        var presenter = root.AddComponent<TestAdPresenter>();
        presenter._network = network;
        network.Presenter = presenter;
        network.ConsentFormRequested += answer => ConsentDialog.Show(answer);
        return presenter;
    }

    public void Present(FullScreenTestAd ad)
    {
        Dismiss(Showing);
        Showing = ad;
        var rect = SceneObject.RectTransform!;
        var card = ScreenKit.Backdrop(CardName, rect, Color(ad.Kind));
        _card = card.SceneObject;
        var plate = ScreenKit.Card("Plate", card.RectTransform, ScreenKit.Center, new Vector2(0f, 60f), new Vector2(900f, 1100f), ScreenPalette.Cream);
        ScreenKit.Label("TestAdMark", plate.RectTransform, ScreenKit.TopCenter, new Vector2(0f, -130f), new Vector2(800f, 170f), "Test Ad", 150f, ScreenPalette.Red, outline: 8f);
        ScreenKit.Label("Kind", plate.RectTransform, ScreenKit.Center, new Vector2(0f, 200f), new Vector2(800f, 110f), KindText(ad.Kind), 84f, ScreenPalette.Ink);
        var placement = ad.Placement.Length > 0 ? ad.Placement : "no placement";
        ScreenKit.Label("Placement", plate.RectTransform, ScreenKit.Center, new Vector2(0f, 80f), new Vector2(800f, 80f), "Placement: " + placement, 52f, ScreenPalette.InkSoft, bold: false);
        _countdown = ScreenKit.Label("Countdown", plate.RectTransform, ScreenKit.Center, new Vector2(0f, -140f), new Vector2(800f, 200f), "", 110f, ScreenPalette.Ink);
        ScreenKit.Label("Note", plate.RectTransform, ScreenKit.BottomCenter, new Vector2(0f, 110f), new Vector2(800f, 80f), "Simulated ad network", 44f, ScreenPalette.Grey, bold: false);
        CloseButton = ScreenKit.CaptionButton(CloseButtonName, card.RectTransform, ScreenKit.TopRight, new Vector2(-110f, -110f), new Vector2(150f, 150f), "✕", ScreenPalette.Ink, ScreenPalette.Ink);
        CloseButton.OnClick.AddListener(() => _network?.CloseOpenAd());
        UpdateCountdown();
    }

    public void Dismiss(FullScreenTestAd? ad)
    {
        if (ad is null || ad != Showing)
            return;
        Showing = null;
        CloseButton = null;
        _countdown = null;
        _card?.Destroy();
        _card = null;
    }

    void IAdPresenter.Dismiss(FullScreenTestAd ad) => Dismiss(ad);

    public void SetBannerVisible(bool visible)
    {
        if (visible && _banner is null)
        {
            // On a canvas of its own under the full-screen ads and the ads' screens, as a real banner sits under them.
            var canvas = SceneObject.CreateUI("TestBannerCanvas");
            canvas.AddComponent<Canvas>().SortingOrder = BannerSortingOrder;
            canvas.RectTransform!.Stretch();
            canvas.DontDestroyOnLoad();
            var bar = ScreenKit.Shape(BannerName, canvas.RectTransform, ScreenKit.BottomCenter, new Vector2(0f, BannerHeight / 2f), new Vector2(1080f, BannerHeight), Engine.Rendering.Color.Black, ImageShape.Rectangle, 0f);
            ScreenKit.Label("Caption", bar.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(1000f, 110f), "Test Ad · Banner", 56f, ScreenPalette.Gold, outline: 0f);
            _banner = bar.SceneObject;
        }
        _banner?.SetActive(visible);
    }

    protected override void Update() => UpdateCountdown();

    private void UpdateCountdown()
    {
        if (Showing is not { } ad || _countdown is null)
            return;
        var seconds = (int)MathF.Ceiling(ad.Remaining);
        _countdown.Value = ad.CountdownDone
            ? ad.Kind == TestAdKind.Rewarded ? "Reward earned" : "Ad finished"
            : (ad.Kind == TestAdKind.Rewarded ? "Reward in " : "") + seconds.ToString(CultureInfo.InvariantCulture);
    }

    private static string KindText(TestAdKind kind) => kind switch
    {
        TestAdKind.Interstitial => "Interstitial",
        TestAdKind.Rewarded => "Rewarded",
        _ => "App Open",
    };

    private static Engine.Rendering.Color Color(TestAdKind kind) => kind switch
    {
        TestAdKind.Interstitial => ScreenPalette.Blue,
        TestAdKind.Rewarded => ScreenPalette.Purple,
        _ => ScreenPalette.Green,
    };
}
