using Knockabout.Engine.Scene;

namespace Knockabout.Game.Content;

/// <summary>
/// The record a level object was built from, kept on the object so that what reacts to hits
/// (its interactable kind and fields), its colliders and its body can be read back from the scene.
/// </summary>
public sealed class LevelObjectData : Component
{
    public ObjectRecord Record { get; internal set; } = null!;
}
