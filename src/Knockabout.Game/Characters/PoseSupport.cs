namespace Knockabout.Game.Characters;

/// <summary>What holds a character up in a pose, so a level can give it what it needs.</summary>
public enum PoseSupport
{
    /// <summary>The feet, knees, seat or back rest on the floor.</summary>
    Floor,
    /// <summary>Sitting on a chair, a bench, a throne or a toilet: the seat is the level's.</summary>
    Seat,
    /// <summary>On something else the level provides: a bed, a bike, a car.</summary>
    Prop,
    /// <summary>Off the ground on purpose: a jump, a flight.</summary>
    Air,
    /// <summary>In water up to the chest: the legs hang below the surface.</summary>
    Water,
}
