/*
 * Holds the fixed colours that the screen builders share, so changing a value here recolours
 * whatever uses it. Bright colours come with a Dark partner that builders use for the rim, button
 * base or text outline around the bright one. ScreenKit.Label falls back to White text and an
 * Ink-based outline, so those two also affect captions that name no colour.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Screens;

/// <summary>The colours of the game's screens: a navy ink, warm cream panels and candy-bright buttons.</summary>
internal static class ScreenPalette
{
    public static readonly Color Ink = Color.FromHex("#1B1F3B");
    public static readonly Color InkSoft = Color.FromHex("#2C3366");
    /// <summary>
    /// At alpha 0.86, about 14 percent of what lies behind still shows through.
    /// </summary>
    public static readonly Color Overlay = Color.FromHex("#0E1230").WithAlpha(0.86f);
    public static readonly Color Cream = Color.FromHex("#FFF6E6");
    public static readonly Color CreamShade = Color.FromHex("#EBD9BC");
    public static readonly Color White = Color.White;
    public static readonly Color Gold = Color.FromHex("#FFC62B");
    public static readonly Color GoldDark = Color.FromHex("#D98A06");
    public static readonly Color Orange = Color.FromHex("#FF8A1F");
    public static readonly Color OrangeDark = Color.FromHex("#C95F08");
    public static readonly Color Green = Color.FromHex("#3CCB5A");
    public static readonly Color GreenDark = Color.FromHex("#1F963A");
    public static readonly Color Blue = Color.FromHex("#3A8DFF");
    public static readonly Color BlueDark = Color.FromHex("#1F5FC4");
    public static readonly Color Red = Color.FromHex("#FF4D5E");
    public static readonly Color RedDark = Color.FromHex("#B8283A");
    public static readonly Color Purple = Color.FromHex("#8E5CFF");
    public static readonly Color PurpleDark = Color.FromHex("#5A33B8");
    public static readonly Color Grey = Color.FromHex("#9AA0B8");
    public static readonly Color GreyDark = Color.FromHex("#5F6580");
    /// <summary>
    /// Black at 28 percent; a caller wanting a fainter shadow overrides the alpha, as the settings
    /// rows do with 0.12.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.28f);
}
