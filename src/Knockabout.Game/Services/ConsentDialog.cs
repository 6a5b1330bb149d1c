using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Services;

/// <summary>
/// The simulated consent flow's form: a small card over everything with "Accept" and "Refuse".
/// It goes when answered and hands the answer on (true: consent).
/// </summary>
public sealed class ConsentDialog : Behaviour
{
    public const string AcceptButtonName = "consentAcceptBtn";
    public const string RefuseButtonName = "consentRefuseBtn";

    /// <summary>Above the test ads and the ads' screens.</summary>
    public const int SortingOrder = TestAdPresenter.SortingOrder + 10;

    private Action<bool>? _answer;

    public Button? AcceptButton { get; private set; }

    public Button? RefuseButton { get; private set; }

    /// <summary>The live dialog of the current runtime, or null.</summary>
    public static ConsentDialog? Showing { get; private set; }

    /// <summary>Puts the dialog up; <paramref name="answer"/> runs once, with the user's choice.</summary>
    public static ConsentDialog Show(Action<bool> answer)
    {
        var root = SceneObject.CreateUI(nameof(ConsentDialog));
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var rect = root.RectTransform!;
        rect.Stretch();
        root.DontDestroyOnLoad();
        var dialog = root.AddComponent<ConsentDialog>();
        dialog._answer = answer;
        var shade = ScreenKit.Backdrop("Shade", rect, ScreenPalette.Ink.WithAlpha(0.6f));
        var card = ScreenKit.Card("Card", shade.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(900f, 760f), ScreenPalette.Cream);
        var c = card.RectTransform;
        ScreenKit.Label("Title", c, ScreenKit.TopCenter, new Vector2(0f, -110f), new Vector2(800f, 120f), "Your privacy", 90f, ScreenPalette.Ink);
        ScreenKit.Label("Body", c, ScreenKit.Center, new Vector2(0f, 60f), new Vector2(780f, 260f),
            "We and our ad partners use data\nfrom this device to show ads and\nmeasure them. Do you agree?", 46f, ScreenPalette.InkSoft, bold: false).BestFit = false;
        dialog.AcceptButton = ScreenKit.CaptionButton(AcceptButtonName, c, ScreenKit.BottomCenter, new Vector2(190f, 130f), new Vector2(340f, 150f), "Accept", ScreenPalette.Green, ScreenPalette.GreenDark, 60f);
        dialog.RefuseButton = ScreenKit.CaptionButton(RefuseButtonName, c, ScreenKit.BottomCenter, new Vector2(-190f, 130f), new Vector2(340f, 150f), "Refuse", ScreenPalette.Grey, ScreenPalette.GreyDark, 60f);
        dialog.AcceptButton.OnClick.AddListener(() => dialog.Answer(true));
        dialog.RefuseButton.OnClick.AddListener(() => dialog.Answer(false));
        Showing = dialog;
        return dialog;
    }

    /// <summary>Takes the user's choice, as a tap on one of the buttons does.</summary>
    public void Answer(bool consent)
    {
        if (_answer is not { } answer)
            return;
        _answer = null;
        if (Showing == this)
            Showing = null;
        SceneObject.Destroy();
        answer(consent);
    }

    protected override void OnDestroy()
    {
        if (Showing == this)
            Showing = null;
    }
}
