namespace Knockabout.Engine.Physics.Internal;

/// <summary>
/// One of our shapes, for the rare writes of its tag's key. The hot paths read the tag and the key
/// through the sealed classes (<see cref="TaggedShapes"/>).
/// </summary>
internal interface ITaggedShape
{
    /// <summary>The tag's <see cref="ShapeTag.Key"/>, kept on the shape for the tree's filter.</summary>
    long Key { get; set; }
}
