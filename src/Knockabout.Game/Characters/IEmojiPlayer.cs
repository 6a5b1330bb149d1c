using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>Shows emojis above characters; the gameplay scene's emoji manager implements it.</summary>
public interface IEmojiPlayer
{
    /// <summary>Shows one kind drawn uniformly from <paramref name="emoji"/> above <paramref name="pos"/>; an empty list shows nothing.</summary>
    void PlayRandomEmoji(Transform pos, IReadOnlyList<EmojiType> emoji);
}
