namespace Knockabout.Reliability;

/// <summary>
/// The failures of a run, printed as they come (one block per case: what, the command, the
/// outcome) and counted for the summary line.
/// </summary>
public sealed class Failures
{
    private readonly object _lock = new();
    private readonly List<string> _cases = new();

    public int Count
    {
        get
        {
            lock (_lock)
                return _cases.Count;
        }
    }

    public IReadOnlyList<string> Cases
    {
        get
        {
            lock (_lock)
                return _cases.ToArray();
        }
    }

    /// <summary>Records and prints a failed case.</summary>
    public void Add(string caseName, string command, string outcome)
    {
        lock (_lock)
        {
            _cases.Add(caseName);
            Console.WriteLine($"FAIL {caseName}");
            if (command.Length > 0)
                Console.WriteLine($"  command: {command}");
            foreach (var line in outcome.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                Console.WriteLine($"  {line.TrimEnd()}");
        }
    }

    /// <summary>Prints the summary line and a count of failures by their kind (the case name up to its first space or dash).</summary>
    public int Summarise(string run, int cases, TimeSpan took, string? extra = null)
    {
        var failed = Count;
        Console.WriteLine();
        foreach (var group in Cases.GroupBy(c => c.Split(' ', '-')[0]).OrderBy(g => g.Key, StringComparer.Ordinal))
            Console.WriteLine($"  failed {group.Key}: {group.Count()}");
        Console.WriteLine($"{run}: {cases} cases, {cases - failed} held, {failed} failed, {took.TotalSeconds:0} s{(extra is null ? "" : "; " + extra)}");
        return failed == 0 ? 0 : 1;
    }
}
