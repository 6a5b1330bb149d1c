using System.Numerics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Desktop.Hosting;

/// <summary>One line of an input script, with its line number for messages. Points are in canvas units.</summary>
public abstract record ScriptCommand(int Line)
{
    /// <summary><c>wait SECONDS</c>: let real (unscaled) seconds pass.</summary>
    public sealed record Wait(int Line, float Seconds) : ScriptCommand(Line);

    /// <summary><c>frames N</c>: let N frames pass.</summary>
    public sealed record Frames(int Line, int Count) : ScriptCommand(Line);

    /// <summary><c>press X Y</c>: put the pointer down at a point.</summary>
    public sealed record Press(int Line, Vector2 Point) : ScriptCommand(Line);

    /// <summary><c>move X Y</c>: move the pointer, held or not.</summary>
    public sealed record Move(int Line, Vector2 Point) : ScriptCommand(Line);

    /// <summary><c>release</c>: lift the pointer.</summary>
    public sealed record Release(int Line) : ScriptCommand(Line);

    /// <summary><c>back</c>: the back key (Esc in the window), seen by the game in the next frame.</summary>
    public sealed record Back(int Line) : ScriptCommand(Line);

    /// <summary><c>tuner</c>: the tuner's key (F9 in the window), seen by the game in the next frame.</summary>
    public sealed record Tuner(int Line) : ScriptCommand(Line);

    /// <summary><c>tap X Y</c>: press, one frame, release.</summary>
    public sealed record Tap(int Line, Vector2 Point) : ScriptCommand(Line);

    /// <summary><c>click NAME</c>: tap the centre of the first active UI element whose object is named NAME.</summary>
    public sealed record Click(int Line, string Name) : ScriptCommand(Line);

    /// <summary><c>pressbone I BONE</c>: press at bone BONE of the I-th living character of the current stage.</summary>
    public sealed record PressBone(int Line, int CharacterIndex, BoneId Bone) : ScriptCommand(Line);

    /// <summary><c>setpref KEY VALUE</c>: store a value (integer, decimal number or quoted string).</summary>
    public sealed record SetPref(int Line, string Key, object Value) : ScriptCommand(Line);

    /// <summary><c>expectpref KEY VALUE</c>: fail the script unless the store holds exactly that value.</summary>
    public sealed record ExpectPref(int Line, string Key, object Value) : ScriptCommand(Line);
}
