namespace Knockabout.Game.Characters;

/// <summary>One emoji kind and the effect in the scene that shows it.</summary>
public sealed record Emoji(EmojiType type, EmojiEffect particle);
