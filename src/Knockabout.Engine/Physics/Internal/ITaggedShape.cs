namespace Knockabout.Engine.Physics.Internal;

/// <summary>
/// One of our shapes: it carries its tag and the tag's key. The hot paths find these through the
/// sealed classes (<see cref="TaggedShapes"/>); this is for the rare writes.
/// </summary>
internal interface ITaggedShape
{
    ShapeTag Tag { get; }

    /// <summary>The tag's <see cref="ShapeTag.Key"/>, kept on the shape for the tree's filter.</summary>
    long Key { get; set; }
}
