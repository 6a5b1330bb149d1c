namespace Knockabout.Desktop.Hosting;

/// <summary>What went wrong with a script, and where: shown as <c>FILE:LINE: REASON</c>.</summary>
public sealed record ScriptError(string Source, int Line, string Reason)
{
    public override string ToString() => $"{Source}:{Line}: {Reason}";
}

/// <summary>A script that cannot be read; lists every bad line.</summary>
public sealed class ScriptException(IReadOnlyList<ScriptError> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<ScriptError> Errors { get; } = errors;
}
