using System.Numerics;

namespace Knockabout.Game.Props;

/// <summary>
/// A prop that reacts when a weapon or a thrown body hits it. Callers check that the object is
/// tagged "Prop" before they look for this behaviour.
/// </summary>
public interface IInteractable
{
    /// <summary>
    /// Reacts to a hit. <paramref name="direction"/> is a world-space vector from the caller; it is
    /// not normalised, so its length (the distance between hitter and prop) scales any push.
    /// </summary>
    void Interact(Vector3 direction);
}
