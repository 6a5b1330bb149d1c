namespace Knockabout.Game.Content;

/// <summary>An object that sticks to another object of the level: "follow": { "target": NAME }; the name is unique in the level.</summary>
public sealed record FollowRecord(string Target);
