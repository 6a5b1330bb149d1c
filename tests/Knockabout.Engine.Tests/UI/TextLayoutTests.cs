/*
 * Checks line wrapping, alignment, rich-text runs and best-fit sizing of text layout. The tests
 * pass MonoMetrics in place of a real font, so each expected width is simply character count times
 * font size. Two tests call TextLayout.Build directly, while the third goes through a Text
 * component and its GetLayout.
 */
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>Every character is one unit wide per unit of font size, lines are one font size tall.</summary>
    private sealed class MonoMetrics : IFontMetrics
    {
        /// <summary>
        /// Bold is ignored, so a style change never shifts the expected positions.
        /// </summary>
        public float MeasureWidth(string text, float fontSize, bool bold) => text.Length * fontSize;

        public float LineHeight(float fontSize) => fontSize;
    }

    private static readonly MonoMetrics s_mono = new();

    /// <summary>
    /// At size 10 the whole text would be 110 wide, so it breaks before "cccc". Centring gives x
    /// (70 - 60) / 2 = 5 and (70 - 40) / 2 = 15, and a first line at y (100 - 20) / 2 = 40.
    /// </summary>
    [Fact]
    public void Build_TooLongForWidth_WrapsAtSpacesAndAligns()
    {
        var layout = TextLayout.Build("aaa bb cccc", new Rect(0, 0, 70, 100), 10, false, true, true, TextAnchor.MiddleCenter, 1f, s_mono);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal(["aaa bb", "cccc"], layout.Runs.Select(r => r.Text));
        // line 1 is 60 wide in 70, line 2 is 40; the 20-tall block sits in the middle of 100
        Assert.Equal(5f, layout.Runs[0].Position.X, 3);
        Assert.Equal(15f, layout.Runs[1].Position.X, 3);
        Assert.Equal(40f, layout.Runs[0].Position.Y, 3);
        Assert.Equal(50f, layout.Runs[1].Position.Y, 3);
    }

    /// <summary>
    /// The space before the tag stays in the first run, so the bold run starts at 3 × 10 = 30.
    /// </summary>
    [Fact]
    public void Build_RichText_SplitsRunsByStyleOnOneLine()
    {
        var layout = TextLayout.Build("ab <b>cd</b>", new Rect(0, 0, 500, 10), 10, false, true, true, TextAnchor.UpperLeft, 1f, s_mono);

        Assert.Equal([("ab ", false, 0f), ("cd", true, 30f)], layout.Runs.Select(r => (r.Text, r.Bold, r.Position.X)));
    }

    /// <summary>
    /// Ten characters at size 20 would be 200 wide in a box of 100, and there is no space to wrap
    /// at, so the size has to drop to 10 or less.
    /// </summary>
    [Fact]
    public void GetLayout_BestFit_ShrinksUntilItFits()
    {
        using var rt = new Runtime();
        var obj = SceneObject.CreateUI("Label");
        obj.RectTransform!.SizeDelta = new(100, 20);
        var text = obj.AddComponent<Text>();
        text.Value = "abcdefghij";
        text.FontSize = 20;
        text.BestFit = true;
        text.MinFontSize = 4;

        var layout = text.GetLayout(s_mono);

        Assert.True(layout.FontSize <= 10f, $"font {layout.FontSize}");
        Assert.True(layout.BlockSize.X <= 100.5f);
    }
}
