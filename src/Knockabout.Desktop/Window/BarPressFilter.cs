namespace Knockabout.Desktop.Window;

/// <summary>Turns the raw button into the touch: a press that began over the bars is not a touch until it is released.</summary>
public struct BarPressFilter
{
    private bool _wasDown;
    private bool _ignoring;

    /// <summary>Feeds one frame's button state and where the mouse is; returns whether the finger is down.</summary>
    public bool Held(bool buttonDown, bool overBars)
    {
        if (!buttonDown)
            _ignoring = false;
        else if (!_wasDown && overBars)
            _ignoring = true;
        _wasDown = buttonDown;
        return buttonDown && !_ignoring;
    }
}
