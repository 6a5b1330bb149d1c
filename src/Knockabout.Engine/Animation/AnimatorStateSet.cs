namespace Knockabout.Engine.Animation;

/// <summary>
/// A fixed list of states (a name and a clip each) for one layer, made once and put on many
/// animators with <see cref="Animator.AddStates"/>. The animators share the states' names, hashes
/// and clips; what plays, and for how long, stays each animator's own. An animator that hands a
/// shared state out to be changed (<see cref="Animator.GetState"/>) first makes it a copy of its own,
/// so a speed or an event set on one character never reaches another.
/// </summary>
public sealed class AnimatorStateSet
{
    private readonly Dictionary<int, AnimatorState> _states;

    /// <param name="states">The states in order; the first is the layer's default where the layer has none yet.</param>
    /// <param name="layer">The layer the states belong to on every animator they are put on.</param>
    public AnimatorStateSet(IReadOnlyList<(string Name, PoseClip Clip)> states, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(states);
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        _states = new Dictionary<int, AnimatorState>(states.Count);
        foreach (var (name, clip) in states)
        {
            ArgumentException.ThrowIfNullOrEmpty(name, nameof(states));
            ArgumentNullException.ThrowIfNull(clip, nameof(states));
            var state = new AnimatorState(name, clip, layer, shared: true);
            if (!_states.TryAdd(state.ShortNameHash, state))
                throw new ArgumentException($"The set already has a state named '{name}' (or one with the same hash).", nameof(states));
            First ??= state;
        }
        Layer = layer;
    }

    public int Layer { get; }

    public int Count => _states.Count;

    internal AnimatorState? First { get; }

    internal IEnumerable<int> Hashes => _states.Keys;

    internal bool TryGet(int hash, out AnimatorState state) => _states.TryGetValue(hash, out state!);
}
