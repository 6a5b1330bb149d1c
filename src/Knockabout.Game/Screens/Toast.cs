using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Screens;

/// <summary>
/// A short message over everything ("No Internet"): one instance, made on first use on its own
/// canvas that lives across scene loads. A show sets the text, makes it fully opaque, drops a
/// pending hide and hides it again after the given real seconds, without animation.
/// </summary>
public sealed class Toast : Behaviour
{
    public const string ObjectName = "Toast";

    /// <summary>Above the ads' own screens.</summary>
    public const int SortingOrder = 950;

    private static Toast? s_instance;

    public Text? text;

    public CanvasGroup? group;

    private float _hideAt = float.PositiveInfinity;

    /// <summary>The message shown now, or null.</summary>
    public string? Showing => group is { Alpha: > 0f } && text is not null ? text.Value : null;

    /// <summary>Shows <paramref name="message"/> for <paramref name="seconds"/> real seconds.</summary>
    public static void Show(string message, float seconds)
    {
        var toast = Instance();
        toast.text!.Value = message;
        toast.group!.Alpha = 1f;
        toast._hideAt = Runtime.Current.Clock.UnscaledTime + seconds;
    }

    /// <summary>The live toast, made on first use.</summary>
    public static Toast Instance()
    {
        if (s_instance is { IsDestroyed: false } live && live.Runtime == Runtime.Current)
            return live;
        var root = SceneObject.CreateUI(ObjectName);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.RectTransform!.Stretch();
        root.DontDestroyOnLoad();
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var pill = ScreenKit.Shape("Pill", root.Transform, ScreenKit.Center, new Vector2(0f, -420f), new Vector2(620f, 140f), ScreenPalette.Ink.WithAlpha(0.92f), ImageShape.RoundedRectangle, 70f);
        var text = ScreenKit.Label("Message", pill.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(560f, 110f), "", 60f);
        var toast = root.AddComponent<Toast>();
        toast.text = text;
        toast.group = group;
        s_instance = toast;
        return toast;
    }

    protected override void Update()
    {
        if (Runtime.Clock.UnscaledTime < _hideAt)
            return;
        _hideAt = float.PositiveInfinity;
        if (group is not null)
            group.Alpha = 0f;
    }
}
