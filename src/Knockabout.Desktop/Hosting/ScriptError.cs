namespace Knockabout.Desktop.Hosting;

/// <summary>What went wrong with a script, and where: shown as <c>FILE:LINE: REASON</c>.</summary>
public sealed record ScriptError(string Source, int Line, string Reason)
{
    public override string ToString() => $"{Source}:{Line}: {Reason}";
}
