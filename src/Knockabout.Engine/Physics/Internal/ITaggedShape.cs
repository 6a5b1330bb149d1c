namespace Knockabout.Engine.Physics.Internal;

internal interface ITaggedShape
{
    ShapeTag Tag { get; }
}
