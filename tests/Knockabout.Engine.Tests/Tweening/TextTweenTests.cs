/*
 * Checks text tweens, which overwrite the old string from the left with a growing number of the
 * new string's visible characters. Progress sets that number, and the end string is written in
 * full at the finish.
 */
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.Tests.Tweening;

public sealed class TextTweenTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private string _text = "";

    public void Dispose() => _rt.Dispose();

    private Tween TypeTo(string end, float duration, bool richText = true)
        => Tweens.Text(() => _text, v => _text = v, end, duration, richText).SetEase(Ease.Linear);

    /// <summary>
    /// The count is rounded: half of the 7 characters in "Level 6" is 3.5, which shows 4. With rich
    /// text on, tags take no share, so "Go" counts as 2 and one letter is replaced inside the bold
    /// tag.
    /// </summary>
    [Theory]
    [InlineData("", "Level 6", 0.5f, "Leve")]
    [InlineData("Level 5", "Level 6", 0.5f, "Level 5")]
    [InlineData("abcdef", "XY", 0.5f, "Xbcdef")]
    [InlineData("<b>Hi</b> there", "<b>Go</b>", 0.5f, "<b>Gi</b> there")]
    [InlineData("", "<color=#FF0000>Red</color>!", 0.5f, "<color=#FF0000>Re")]
    public void Text_HalfWay_OverwritesFromTheLeft(string start, string end, float progress, string expected)
    {
        _text = start;
        TypeTo(end, 1f);
        for (var i = 0; i < (int)(progress / 0.25f); i++)
            _rt.Tick(0.25f);
        Assert.Equal(expected, _text);
        for (var i = 0; i < 4; i++)
            _rt.Tick(0.25f);
        Assert.Equal(end, _text);
    }

    [Fact]
    public void Text_WithoutRichText_TagsCountAsCharacters()
    {
        TypeTo("<b>", 1f, richText: false);
        _rt.Tick(0.25f);
        _rt.Tick(0.25f);
        Assert.Equal("<b", _text);
    }

    [Fact]
    public void Text_SpeedBased_CharactersPerSecond()
    {
        var t = Tweens.Text(() => _text, v => _text = v, "abcdefgh", 16f).SetSpeedBased();
        _rt.Tick(0.25f);
        // Speed counts characters: 8 at 16 per second take 0.5 s.
        Assert.Equal(0.5f, t.Duration, 4);
    }

    [Fact]
    public void Text_SameCountTwice_SetterNotCalledAgain()
    {
        var writes = 0;
        Tweens.Text(() => _text, v => { _text = v; writes++; }, "ab", 1f).SetEase(Ease.Linear);
        for (var i = 0; i < 20; i++)
            _rt.Tick(1 / 20f);
        Assert.Equal("ab", _text);
        // Twenty frames give three counts, and the setter runs only when the count changes.
        Assert.Equal(3, writes); // "", "a", "ab"
    }
}
