namespace Knockabout.Game.Content;

/// <summary>A Light, Shark or Bicycle prop: pushed by the hit's direction times <see cref="HitForce"/>.</summary>
public sealed record PushedRecord(InteractableKind Kind, float HitForce) : InteractableRecord(Kind);
