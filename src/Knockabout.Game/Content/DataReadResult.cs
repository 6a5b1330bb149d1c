namespace Knockabout.Game.Content;

/// <summary>The outcome of reading one data file: the value when it is sound, and every fault found.</summary>
public sealed record DataReadResult<T>(T? Value, IReadOnlyList<DataError> Errors) where T : class
{
    public bool IsValid => Value is not null && Errors.Count == 0;
}
