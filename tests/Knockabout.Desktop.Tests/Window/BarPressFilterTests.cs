using Knockabout.Desktop.Window;

namespace Knockabout.Desktop.Tests.Window;

public sealed class BarPressFilterTests
{
    // Frames of (button down, over the bars) and the touch the game should see.
    public static TheoryData<(bool Down, bool Bars)[], bool[]> Presses => new()
    {
        // pressed on the picture, dragged into the bars and back: one unbroken touch
        { new[] { (false, false), (true, false), (true, true), (true, false), (false, false) }, new[] { false, true, true, true, false } },
        // pressed in the bars and slid onto the picture: nothing until released
        { new[] { (true, true), (true, false), (true, false), (false, false) }, new[] { false, false, false, false } },
        // a press in the bars, released, then a press on the picture counts again
        { new[] { (true, true), (false, true), (true, false) }, new[] { false, false, true } },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Held_PressStartingInBars_IsIgnoredUntilReleased((bool Down, bool Bars)[] frames, bool[] expected)
    {
        var filter = new BarPressFilter();
        var seen = frames.Select(f => filter.Held(f.Down, f.Bars)).ToArray();
        Assert.Equal(expected, seen);
    }
}
