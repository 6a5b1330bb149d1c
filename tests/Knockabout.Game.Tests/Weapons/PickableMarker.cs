using Knockabout.Engine.Scene;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>Marks a test prop as pickable.</summary>
public sealed class PickableMarker : Behaviour, IPickable
{
}
