namespace Knockabout.Game;

/// <summary>A fault in an authored data file: which file, where in it (a JSON path or a line) and why.</summary>
public sealed record DataError(string File, string Place, string Reason)
{
    public override string ToString() => $"{File}: {Place}: {Reason}";
}
