namespace Knockabout.Reliability;

/// <summary>
/// The reliability runs: each command breaks the game one way, many times, and prints one line per
/// failure (case, command, outcome) and a summary line. Exit 0 when every case held, 1 when one
/// failed, 2 for a bad command line. Run through <c>reliability/run.sh NAME [flags]</c>, which
/// builds the game and this program in Release first.
/// </summary>
public static class Program
{
    private static readonly (string Name, string About, Func<Options, int> Run)[] s_runs =
    [
        ("kill", "a child sets preferences in a loop and is killed (SIGKILL) at random moments; every load is the old or the new state", KillDuringSave.Run),
        ("badfiles", "every truncation of a real save and a table of corruptions and special files; defaults, the bad file set aside, a good file kept", BadFiles.Run),
        ("content", "seeded broken copies of the content through --check-levels and a short autoplay; no aborts", ContentFuzz.Run),
        ("monkey", "seeded random pointer, back, resize and focus input over every screen; no exception, no endless frame, no stall", Monkey.Run),
        ("soak", "the bot plays many levels; memory and scene object counts back at their baseline after each load", Soak.Run),
        ("save-child", "(used by kill) sets preferences in a loop, printing each one it finished", SaveChild.Run),
    ];

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: Knockabout.Reliability RUN [--quick] [--seed N] [--out DIR] [--game PATH] [run flags]");
            foreach (var r in s_runs)
                Console.WriteLine($"  {r.Name,-11} {r.About}");
            return args.Length == 0 ? 2 : 0;
        }
        foreach (var r in s_runs)
        {
            if (r.Name != args[0])
                continue;
            Options options;
            try
            {
                options = Options.Parse(args[1..]);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"{r.Name}: {e.Message}");
                return 2;
            }
            return r.Run(options);
        }
        Console.Error.WriteLine($"unknown run '{args[0]}'; runs: {string.Join(", ", s_runs.Select(r => r.Name))}");
        return 2;
    }
}
