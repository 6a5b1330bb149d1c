/*
 * Assembles the settings panel in code and hands its controls to a UI_SettingsPanel component.
 * Build lays out the card from top to bottom, calls SwitchRow once per preference, then assigns
 * the finished buttons to the panel and activates the root. SwitchRow receives its icon as a
 * delegate, and the icon methods draw with plain shapes through Part, in fractions of the icon
 * size. Vertical positions are centres measured from the card's top edge, so lower items have more
 * negative values.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Screens;

/// <summary>
/// Builds <c>UI_SettingsPanel</c>: a prompt card with a blue "SETTINGS" plate, a row for each of
/// the sound, music and haptics switches (the whole row takes the tap), and the privacy page and
/// consent buttons at the bottom. The card has room for the consent button only where consent is
/// asked for, so elsewhere it ends under the privacy button.
/// </summary>
internal static class SettingsScreen
{
    /// <summary>
    /// Rows are 160 high and RowStep is 186, which leaves a gap of 26 between neighbours; raise
    /// both together.
    /// </summary>
    public static readonly Vector2 RowSize = new(760f, 160f);
    public static readonly Vector2 SwitchSize = new(214f, 110f);
    /// <summary>
    /// The knob is 18 less than the 110 high track, leaving a margin of 9 above and below it.
    /// </summary>
    public const float KnobSize = 92f;
    /// <summary>
    /// Centre of row 0; with RowStep the three rows sit at -310, -496 and -682, so the last one
    /// ends at -762, above the privacy button's top edge at -825.
    /// </summary>
    public const float FirstRowY = -310f;
    public const float RowStep = 186f;
    public const float PrivacyY = -900f;
    /// <summary>
    /// The step of 185 from PrivacyY equals the difference between the two card heights in Build;
    /// change them together.
    /// </summary>
    public const float ConsentY = -1085f;

    /// <summary>
    /// Switch states and the consent region are read once, while building; the returned root
    /// already carries the wired panel component.
    /// </summary>
    public static SceneObject Build(Transform? parent)
    {
        var consentRow = UI_SettingsPanel.IsConsentRegion;
        // Both heights leave 80 under the last button: privacy ends at -900 - 75 = -975 on the
        // 1055 card, consent at -1085 - 75 = -1160 on the 1240 card.
        var root = PanelScreens.PromptCard(UiPannels.UI_SettingsPanel, parent, consentRow ? 1240f : 1055f, out var card);

        var header = ScreenKit.Rect("Header", card, ScreenKit.TopCenter, new Vector2(0f, -100f), new Vector2(760f, 150f));
        ScreenKit.Plate(header, new Vector2(760f, 150f), ScreenPalette.Blue, ScreenPalette.BlueDark, 40f);
        // Label gives its outline an ink colour, so the plate's rim colour has to be set
        // afterwards.
        ScreenKit.Label("Title", header, ScreenKit.Center, new Vector2(0f, 4f), new Vector2(700f, 110f), "SETTINGS", 84f, ScreenPalette.White, outline: 6f).OutlineColor = ScreenPalette.BlueDark;
        var cross = PanelScreens.CloseButton("crossBtn", card);

        // The index sets the row's place from the top, and the last argument is the method that
        // draws the badge icon.
        var sound = SwitchRow("soundBtn", card, 0, "SOUND", ScreenPalette.Orange, UserPrefs.isSound, Speaker);
        var music = SwitchRow("musicBtn", card, 1, "MUSIC", ScreenPalette.Purple, UserPrefs.isMusic, Note);
        var haptics = SwitchRow("hapticsBtn", card, 2, "HAPTICS", ScreenPalette.Green, UserPrefs.isHaptics, Vibration);

        var privacy = ScreenKit.CaptionButton("privacyBtn", card, ScreenKit.TopCenter, new Vector2(0f, PrivacyY), new Vector2(640f, 150f), "PRIVACY POLICY", ScreenPalette.Blue, ScreenPalette.BlueDark, 58f);
        // Built whichever card height was chosen, so the panel's updateConsentBtn is assigned in
        // both cases.
        var consent = ScreenKit.CaptionButton("updateConsentBtn", card, ScreenKit.TopCenter, new Vector2(0f, ConsentY), new Vector2(640f, 150f), "UPDATE CONSENT", ScreenPalette.Purple, ScreenPalette.PurpleDark, 58f);

        var panel = root.AddComponent<UI_SettingsPanel>();
        panel.crossBtn = cross;
        panel.soundBtn = sound;
        panel.musicBtn = music;
        panel.hapticsBtn = haptics;
        panel.privacyBtn = privacy;
        panel.updateConsentBtn = consent;
        // Activated after the references are assigned, so anything that runs on activation finds
        // them filled in.
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// A row with a round badge, a caption and a switch: a track that is green with "ON" or grey
    /// with "OFF", and a white knob over it. The row is the switch's button.
    /// </summary>
    private static ToggleButton SwitchRow(string name, RectTransform card, int index, string caption, Color badge, bool state, Action<RectTransform, float> icon)
    {
        // Index 2, for example, gives -310 - 2 * 186 = -682.
        var row = ScreenKit.Rect(name, card, ScreenKit.TopCenter, new Vector2(0f, FirstRowY - index * RowStep), RowSize);
        // This image is the row's tap target; the badge, tracks and knob are shapes that let the
        // pointer through to it.
        var face = ScreenKit.AddImage(row, ScreenPalette.White, ImageShape.RoundedRectangle, 44f, blocks: true);
        face.OutlineWidth = 5f;
        face.OutlineColor = ScreenPalette.CreamShade;
        face.ShadowColor = ScreenPalette.Shadow.WithAlpha(0.12f);
        face.ShadowOffset = new Vector2(0f, -8f);
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.97f;

        var disc = ScreenKit.Shape("Badge", row, ScreenKit.Center, new Vector2(-285f, 0f), new Vector2(112f), badge, ImageShape.Circle);
        disc.OutlineWidth = 5f;
        disc.OutlineColor = badge.WithAlpha(0.45f);
        // A 74 square has a half diagonal of about 52.3, so the icon's whole box fits inside the
        // disc's radius of 56.
        icon(disc.RectTransform, 74f);
        // Spans x from -220 to 80, between the badge's edge at -229 and the switch's at 133; a
        // longer caption shrinks to fit, down to half its size.
        ScreenKit.Label("Caption", row, ScreenKit.Center, new Vector2(-70f, 0f), new Vector2(300f, 90f), caption, 62f, ScreenPalette.Ink, alignment: TextAnchor.MiddleLeft);

        var track = ScreenKit.Rect("Switch", row, ScreenKit.Center, new Vector2(240f, 0f), SwitchSize);
        // Half the height, 55, rounds the track's ends into full semicircles.
        var radius = SwitchSize.Y * 0.5f;
        // The on and off tracks fill the same rect, and each carries its own word as a child, so
        // hiding a track hides its word too.
        var on = ScreenKit.Shape("onIcon", track, ScreenKit.Center, Vector2.Zero, SwitchSize, ScreenPalette.Green, ImageShape.RoundedRectangle, radius);
        on.OutlineWidth = 6f;
        on.OutlineColor = ScreenPalette.GreenDark;
        ScreenKit.Label("OnText", on.RectTransform, ScreenKit.Center, new Vector2(-46f, 0f), new Vector2(80f, 60f), "ON", 40f, ScreenPalette.White, outline: 3f).OutlineColor = ScreenPalette.GreenDark;
        var off = ScreenKit.Shape("offIcon", track, ScreenKit.Center, Vector2.Zero, SwitchSize, ScreenPalette.Grey, ImageShape.RoundedRectangle, radius);
        off.OutlineWidth = 6f;
        off.OutlineColor = ScreenPalette.GreyDark;
        ScreenKit.Label("OffText", off.RectTransform, ScreenKit.Center, new Vector2(46f, 0f), new Vector2(80f, 60f), "OFF", 40f, ScreenPalette.White, outline: 3f).OutlineColor = ScreenPalette.GreyDark;
        // Created after both tracks so that it draws over them; it starts centred, and ShowState
        // sets the state below.
        var knob = ScreenKit.Shape("slider", track, ScreenKit.Center, Vector2.Zero, new Vector2(KnobSize), ScreenPalette.White, ImageShape.Circle);
        knob.OutlineWidth = 4f;
        knob.OutlineColor = ScreenPalette.CreamShade;
        knob.ShadowColor = ScreenPalette.Shadow;
        knob.ShadowOffset = new Vector2(0f, -6f);

        var toggle = row.SceneObject.AddComponent<ToggleButton>();
        // The references must be set before ShowState, which has the switch's parts to work on
        // only through them.
        toggle.btn = button;
        toggle.slider = knob.Transform;
        toggle.onIcon = on.SceneObject;
        toggle.offIcon = off.SceneObject;
        // Built in the stored state, so the panel opens without the knobs sliding into place.
        toggle.ShowState(state);
        return toggle;
    }

    /// <summary>
    /// Draws one piece of an icon. Centre, extent and radius are fractions of size, with the origin
    /// in the middle of the box and y up: at size 74 the speaker's body, 0.2 by 0.32, becomes 14.8
    /// by 23.68. The angle is in degrees about the piece's own centre.
    /// </summary>
    private static Image Part(Transform box, string name, float size, Vector2 centre, Vector2 extent, Color color, ImageShape shape, float radius = 0f, float angle = 0f)
    {
        var image = ScreenKit.Shape(name, box, ScreenKit.Center, centre * size, extent * size, color, shape, radius * size);
        if (angle != 0f)
            image.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, angle));
        return image;
    }

    /// <summary>A loudspeaker sending out three short rays of sound, white on its badge.</summary>
    private static void Speaker(RectTransform badge, float size)
    {
        var box = ScreenKit.Rect("SpeakerIcon", badge, ScreenKit.Center, Vector2.Zero, new Vector2(size));
        var white = ScreenPalette.White;
        // The body and the three taller slices overlap by 0.01 to 0.02 of the size, which hides
        // the seams in the stepped cone.
        Part(box, "Body", size, new Vector2(-0.36f, 0f), new Vector2(0.2f, 0.32f), white, ImageShape.RoundedRectangle, 0.04f);
        Part(box, "ConeA", size, new Vector2(-0.22f, 0f), new Vector2(0.1f, 0.44f), white, ImageShape.Rectangle);
        Part(box, "ConeB", size, new Vector2(-0.14f, 0f), new Vector2(0.1f, 0.6f), white, ImageShape.Rectangle);
        Part(box, "ConeC", size, new Vector2(-0.06f, 0f), new Vector2(0.08f, 0.76f), white, ImageShape.RoundedRectangle, 0.03f);
        foreach (var angle in new[] { 38f, 0f, -38f })
        {
            // MathF needs radians while Part takes degrees, so both forms are kept. Each ray sits
            // on a circle of radius 0.34 around x 0.04 and turns by the same angle to point
            // outwards: 38 degrees puts it near (0.31, 0.21).
            var a = angle * MathF.PI / 180f;
            Part(box, "Ray", size, new Vector2(0.04f + 0.34f * MathF.Cos(a), 0.34f * MathF.Sin(a)), new Vector2(0.24f, 0.09f), white, ImageShape.RoundedRectangle, 0.045f, angle);
        }
    }

    /// <summary>Two beamed music notes.</summary>
    private static void Note(RectTransform badge, float size)
    {
        var box = ScreenKit.Rect("NoteIcon", badge, ScreenKit.Center, Vector2.Zero, new Vector2(size));
        var white = ScreenPalette.White;
        Part(box, "HeadA", size, new Vector2(-0.2f, -0.3f), new Vector2(0.32f, 0.26f), white, ImageShape.Circle);
        // The second note is the first moved by (0.44, 0.1), head and stem alike.
        Part(box, "HeadB", size, new Vector2(0.24f, -0.2f), new Vector2(0.32f, 0.26f), white, ImageShape.Circle);
        Part(box, "StemA", size, new Vector2(-0.07f, 0.02f), new Vector2(0.08f, 0.64f), white, ImageShape.Rectangle);
        Part(box, "StemB", size, new Vector2(0.37f, 0.12f), new Vector2(0.08f, 0.64f), white, ImageShape.Rectangle);
        // The tilt follows that offset, atan(0.1 / 0.44) being about 13 degrees, and x 0.15 is
        // midway between the stems; moving a note means recomputing both.
        Part(box, "Beam", size, new Vector2(0.15f, 0.38f), new Vector2(0.52f, 0.15f), white, ImageShape.Rectangle, 0f, 13f);
    }

    /// <summary>A phone buzzing: a handset with shake marks on either side.</summary>
    private static void Vibration(RectTransform badge, float size)
    {
        var box = ScreenKit.Rect("VibrationIcon", badge, ScreenKit.Center, Vector2.Zero, new Vector2(size));
        var white = ScreenPalette.White;
        // The clear fill leaves only the outline visible, so the badge colour shows through as the
        // screen.
        var phone = Part(box, "Phone", size, Vector2.Zero, new Vector2(0.42f, 0.74f), Color.Clear, ImageShape.RoundedRectangle, 0.09f);
        phone.OutlineWidth = 0.09f * size;
        phone.OutlineColor = white;
        Part(box, "Button", size, new Vector2(0f, -0.24f), new Vector2(0.1f, 0.1f), white, ImageShape.Circle);
        // The sign mirrors the marks; the far ones are shorter and end at 0.495, just inside the
        // box's half width of 0.5.
        foreach (var side in new[] { -1f, 1f })
        {
            Part(box, "ShakeNear", size, new Vector2(side * 0.33f, 0f), new Vector2(0.07f, 0.4f), white, ImageShape.RoundedRectangle, 0.035f);
            Part(box, "ShakeFar", size, new Vector2(side * 0.46f, 0f), new Vector2(0.07f, 0.24f), white, ImageShape.RoundedRectangle, 0.035f);
        }
    }
}
