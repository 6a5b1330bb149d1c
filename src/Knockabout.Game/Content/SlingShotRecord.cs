namespace Knockabout.Game.Content;

/// <summary>
/// A slingshot standing at the object's place, facing the object's forward: "slingshot": {
/// "drawIncrements": steps of the pull (10, 1 to 100), "horizontalSpeed": swivel per unit of
/// sideways finger movement (2, 0 to 1000), "notZ" / "notY" / "notX": the spin its shots get
/// (false; tested in that order) }. In a level it takes only the presses that start on it.
/// </summary>
public sealed record SlingShotRecord(int DrawIncrements, float HorizontalSpeed, bool NotZ, bool NotY, bool NotX);
