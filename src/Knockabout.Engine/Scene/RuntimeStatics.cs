namespace Knockabout.Engine.Scene;

/// <summary>
/// Process-wide state that belongs to one run: the instances of singletons, static event channels,
/// in-memory switches. Whatever holds such state registers how to put it back, once, when it is
/// first used; every new <see cref="Runtime"/> runs all of them before anything of its own exists,
/// so a run starts from the same state whatever ran before it in the process. State that was never
/// touched needs no reset, which is why registering on first use is enough.
/// </summary>
public static class RuntimeStatics
{
    private static readonly Lock s_lock = new();
    private static readonly List<Action> s_resets = new();

    /// <summary>Adds a reset that every runtime made from now on runs on creation.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_lock)
            s_resets.Add(reset);
    }

    /// <summary>Runs every registered reset, in registration order.</summary>
    internal static void ResetAll()
    {
        // A reset may touch a type for the first time, whose static constructor then registers:
        // walk a copy so that registration never changes the list under the loop.
        Action[] resets;
        lock (s_lock)
            resets = s_resets.ToArray();
        foreach (var reset in resets)
            reset();
    }
}
