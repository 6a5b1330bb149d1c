using Knockabout.Engine.Scene;

namespace Knockabout.Game.Flow;

/// <summary>Marks a special point of a level's path; a point without one is a waypoint the rig passes through.</summary>
public sealed class PathAction : Behaviour
{
    public PathActions action;

    /// <summary>The stage a Stop point belongs to; none for other points.</summary>
    public Stage? stage;
}
