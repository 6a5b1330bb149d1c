namespace Knockabout.Engine.Physics.Internal;

/// <summary>
/// A trigger overlap between two shapes, the one with the lower id first. Equal and hashed by the
/// ids, never by the tags' identity: a set of pairs then holds and walks its pairs the same way in
/// every run.
/// </summary>
internal readonly struct TriggerPair(ShapeTag a, ShapeTag b) : IEquatable<TriggerPair>
{
    public ShapeTag A { get; } = a;

    public ShapeTag B { get; } = b;

    public static readonly Comparison<TriggerPair> CompareByIds = static (x, y) =>
    {
        var c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    };

    public bool Equals(TriggerPair other) => A.Id == other.A.Id && B.Id == other.B.Id;

    public override bool Equals(object? obj) => obj is TriggerPair other && Equals(other);

    // Not HashCode.Combine: its seed changes from process to process.
    public override int GetHashCode() => (A.Id * 397 ^ B.Id).GetHashCode();
}
