using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Services;

/// <summary>
/// The tuner's overlay over the simulated services (F9 in the window): network, consent region
/// and answer, ad fill and display failures, ad length and the remote configuration values. Each
/// row's arrows change its setting at once; every change is logged. Kept across the scene load.
/// </summary>
public sealed class Switchboard : Behaviour
{
    public const int SortingOrder = ConsentDialog.SortingOrder + 10;

    /// <summary>The remote configuration keys the overlay lists, with the value each starts from when the file gives none.</summary>
    public static readonly (string Key, string Default)[] RemoteKeys =
    [
        ("canShowAO", "1"), ("canShowBanner", "1"), ("adAfterLvl", "2"), ("iAdDelay", "40"), ("canShowLI", "0"), ("lanchAO", "0"),
    ];

    private readonly List<(string Name, Func<string> Value, Action<int> Step, Text Label)> _rows = new();
    private SimulatedAdNetwork _network = null!;
    private SceneObject? _panel;

    /// <summary>The overlay is up.</summary>
    public bool IsOpen => _panel is { ActiveSelf: true };

    /// <summary>The setting names in their order on the overlay.</summary>
    public IEnumerable<string> Names => _rows.Select(r => r.Name);

    /// <summary>Builds the overlay (hidden) over <paramref name="network"/>; it comes and goes on the runtime's tuner request.</summary>
    public static Switchboard Install(SimulatedAdNetwork network)
    {
        var root = SceneObject.CreateUI(nameof(Switchboard));
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.RectTransform!.Stretch();
        root.DontDestroyOnLoad();
        var board = root.AddComponent<Switchboard>();
        board._network = network;
        board.Build();
        return board;
    }

    protected override void OnEnable() => Runtime.TunerToggled += Toggle;

    protected override void OnDisable() => Runtime.TunerToggled -= Toggle;

    public void Toggle()
    {
        if (_panel is null)
            return;
        _panel.SetActive(!_panel.ActiveSelf);
        Refresh();
    }

    /// <summary>Steps the named setting one notch up (+1) or down (−1), as its arrows do.</summary>
    public void Step(string name, int direction)
    {
        var row = _rows.Find(r => r.Name == name);
        if (row.Name is null)
            throw new ArgumentException($"no setting '{name}'", nameof(name));
        row.Step(direction);
        Log.Info($"Switchboard: {name} = {row.Value()}");
        Refresh();
    }

    /// <summary>The setting's value as the overlay shows it.</summary>
    public string ValueOf(string name) => _rows.Find(r => r.Name == name).Value?.Invoke() ?? throw new ArgumentException($"no setting '{name}'", nameof(name));

    private AdNetworkSettings S
    {
        get => _network.Settings;
        set => _network.Settings = value;
    }

    private void Build()
    {
        var shade = ScreenKit.Backdrop("Shade", SceneObject.RectTransform!, ScreenPalette.Overlay);
        _panel = shade.SceneObject;
        var rect = shade.RectTransform;
        ScreenKit.Label("Title", rect, ScreenKit.TopCenter, new Vector2(0f, -90f), new Vector2(1000f, 110f), "Switchboard", 80f, ScreenPalette.Gold, outline: 6f);
        Add("network", () => S.NoNetwork ? "off" : "on", _ => S = S with { NoNetwork = !S.NoNetwork });
        Add("consent region", () => S.GdprRegion ? "GDPR" : "Other", _ => S = S with { GdprRegion = !S.GdprRegion });
        Add("consent answer", ConsentText, StepConsent);
        Add("ad fill", () => Number(S.FillRate), d => S = S with { FillRate = Clamp(S.FillRate + 0.1f * d, 0f, 1f) });
        Add("ad display failures", () => Number(S.DisplayFailRate), d => S = S with { DisplayFailRate = Clamp(S.DisplayFailRate + 0.1f * d, 0f, 1f) });
        Add("ad length", () => Number(S.AdSeconds) + " s", d => S = S with { AdSeconds = Clamp(S.AdSeconds + d, 0f, 3600f) });
        foreach (var (key, fallback) in RemoteKeys)
            Add(key, () => Remote(key, fallback), d => StepRemote(key, fallback, d));
        _panel.SetActive(false);
    }

    private void Add(string name, Func<string> value, Action<int> step)
    {
        var rect = _panel!.RectTransform!;
        // Object names without spaces, so a script can click them.
        var id = name.Replace(' ', '_');
        var y = -230f - _rows.Count * 118f;
        ScreenKit.Label("Name_" + id, rect, ScreenKit.TopCenter, new Vector2(-200f, y), new Vector2(560f, 90f), name, 46f, ScreenPalette.White, bold: false, alignment: TextAnchor.MiddleLeft);
        var label = ScreenKit.Label("Value_" + id, rect, ScreenKit.TopCenter, new Vector2(260f, y), new Vector2(240f, 90f), "", 46f, ScreenPalette.Gold);
        var down = ScreenKit.CaptionButton("Down_" + id, rect, ScreenKit.TopCenter, new Vector2(90f, y), new Vector2(90f, 90f), "◀", ScreenPalette.Blue, ScreenPalette.BlueDark, 44f);
        var up = ScreenKit.CaptionButton("Up_" + id, rect, ScreenKit.TopCenter, new Vector2(430f, y), new Vector2(90f, 90f), "▶", ScreenPalette.Blue, ScreenPalette.BlueDark, 44f);
        down.OnClick.AddListener(() => Step(name, -1));
        up.OnClick.AddListener(() => Step(name, 1));
        _rows.Add((name, value, step, label));
    }

    private void Refresh()
    {
        foreach (var row in _rows)
            row.Label.Value = row.Value();
    }

    // The answer the device keeps ("gdpr_consent") and the one the dialog would give next: none
    // (ask), given, refused — in that turn.
    private string ConsentText()
    {
        var stored = PluginsManager.RecordedDecision();
        return stored is null ? "ask" : stored.Value ? "given" : "refused";
    }

    private void StepConsent(int direction)
    {
        var order = new bool?[] { null, true, false };
        var i = Array.IndexOf(order, PluginsManager.RecordedDecision());
        var next = order[((i + direction) % 3 + 3) % 3];
        if (next is { } consent)
            UserPrefs.SetValue(UserPrefs.GDPRConsentKey, consent);
        else
            Runtime.Store.DeleteKey(UserPrefs.GDPRConsentKey);
        // The ad network hears the new answer at once; the start-up reads it again at the next start.
        _network.SetHasUserConsent(next ?? true);
    }

    private static LocalGameAnalytics? Analytics => GAManager.Instance.service as LocalGameAnalytics;

    private static string Remote(string key, string fallback) => Analytics?.GetRemoteConfigsValueAsString(key, fallback) ?? fallback;

    // Whole numbers step by one (never below 0); anything else is put back to its default.
    private static void StepRemote(string key, string fallback, int direction)
    {
        if (Analytics is not { } analytics)
            return;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, f) in RemoteKeys)
            values[k] = analytics.GetRemoteConfigsValueAsString(k, f);
        var now = int.TryParse(values[key], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : int.Parse(fallback, CultureInfo.InvariantCulture);
        values[key] = Math.Max(0, now + direction).ToString(CultureInfo.InvariantCulture);
        // Raises the service's "updated", so the game reads the new values at once.
        analytics.SetRemoteConfig(values);
    }

    private static float Clamp(float v, float min, float max) => MathF.Round(Math.Clamp(v, min, max), 3);

    private static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
