/*
 * Checks the rich text markup: splitting into styled spans, stripping tags and cutting after a
 * number of visible characters. Only valid bold and colour tags count as markup, and other text in
 * angle brackets is shown.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public sealed class RichTextTests
{
    [Fact]
    public void Parse_BoldAndColourNested_GivesStyledSpans()
    {
        var spans = RichText.Parse("a <b>bold <color=#FF0000>red</color></b> end", 40f);

        Assert.Equal(
            [
                new RichTextSpan("a ", false, null),
                new RichTextSpan("bold ", true, null),
                new RichTextSpan("red", true, Color.Red),
                new RichTextSpan(" end", false, null),
            ],
            spans);
    }

    /// <summary>
    /// A bad colour tag stays visible, but its closing tag is still dropped.
    /// </summary>
    [Theory]
    [InlineData("3 < 4 and 5 > 2", "3 < 4 and 5 > 2")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x")]
    [InlineData("<b>unclosed", "unclosed")]
    public void Strip_UnknownOrBadTags_ShowAsTyped(string markup, string shown)
    {
        Assert.Equal(shown, RichText.Strip(markup));
    }

    /// <summary>
    /// "Level 12" has 8 visible characters. Cutting at 7 leaves the bold tag open, while 8 keeps
    /// the closing tag too.
    /// </summary>
    [Theory]
    [InlineData("Level <b>12</b>", 7, "Level <b>1")]
    [InlineData("Level <b>12</b>", 8, "Level <b>12</b>")]
    [InlineData("<color=#00FF00>Go</color>", 0, "")]
    public void Truncate_KeepsTagsBeforeTheCut(string markup, int visible, string expected)
    {
        Assert.Equal(expected, RichText.Truncate(markup, visible));
    }
}
