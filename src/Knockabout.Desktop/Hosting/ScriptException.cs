namespace Knockabout.Desktop.Hosting;

/// <summary>A script that cannot be read; lists every bad line.</summary>
public sealed class ScriptException(IReadOnlyList<ScriptError> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<ScriptError> Errors { get; } = errors;
}
