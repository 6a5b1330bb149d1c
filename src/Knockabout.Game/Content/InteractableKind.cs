namespace Knockabout.Game.Content;

/// <summary>The ways a prop reacts to hits; the names are the values of an interactable's "kind".</summary>
public enum InteractableKind
{
    Breakable,
    Heavy,
    Light,
    Movable,
    Shark,
    Bicycle,
}
