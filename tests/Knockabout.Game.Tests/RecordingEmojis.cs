/*
 * Appends each emoji request to a list in call order, copying the kinds so later changes cannot
 * alter the record.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests;

/// <summary>Records the emojis asked for.</summary>
public sealed class RecordingEmojis : Behaviour, IEmojiPlayer
{
    public List<(Transform At, EmojiType[] Kinds)> Played { get; } = new();

    public void PlayRandomEmoji(Transform pos, IReadOnlyList<EmojiType> emoji) => Played.Add((pos, emoji.ToArray()));
}
