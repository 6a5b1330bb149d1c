namespace Knockabout.Game.Content;

/// <summary>How a prop reacts to hits: the kind, with that kind's fields in the derived record.</summary>
public abstract record InteractableRecord(InteractableKind Kind);
