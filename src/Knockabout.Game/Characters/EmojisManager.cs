using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>
/// The gameplay scene's emojis: one effect per <see cref="EmojiType"/>, moved above a character
/// and played on request (a second emoji of a kind moves the one that may still be showing).
/// </summary>
public sealed class EmojisManager : SingletonBehaviour<EmojisManager>, IEmojiPlayer
{
    /// <summary>How far above the character's root the emoji shows.</summary>
    public const float Height = 3f;

    public List<Emoji> emojis = new();

    /// <summary>Shows the emoji of <paramref name="type"/> 3 units above <paramref name="pos"/> (lower where that would be at the top edge of the screen); a kind without a record shows nothing.</summary>
    public void PlayEmoji(Transform pos, EmojiType type)
    {
        var record = emojis.FirstOrDefault(e => e.type == type);
        if (record?.particle is not { IsAlive: true } effect || !pos.IsAlive)
            return;
        effect.Transform.Position = KeepBelowTopEdge(pos.Position + new Vector3(0, Height, 0), effect);
        effect.Play();
    }

    /// <summary>Canvas units from the top of the screen that the emoji's face stays below, clear of the HUD's top row of buttons.</summary>
    public const float TopMargin = 200f;

    /// <summary>
    /// Above a body thrown or dragged high, the emoji would show at or past the top edge: it is
    /// lowered (straight down, at the same depth) until the top of its face, risen, is
    /// <see cref="TopMargin"/> below the edge.
    /// </summary>
    private static Vector3 KeepBelowTopEdge(Vector3 at, EmojiEffect effect)
    {
        if (Camera.Main is not { } camera)
            return at;
        var top = at + new Vector3(0, EmojiEffect.RiseUnits + effect.size / 2f, 0);
        var screen = camera.WorldToScreenPoint(top);
        if (screen.Z <= camera.NearClip || screen.Y >= TopMargin)
            return at;
        var lowered = camera.ScreenToWorldPoint(new Vector2(screen.X, TopMargin), screen.Z);
        return at + (lowered - top);
    }

    /// <summary>Shows one kind drawn uniformly from <paramref name="emoji"/>; a missing or empty list shows nothing.</summary>
    public void PlayRandomEmoji(Transform pos, IReadOnlyList<EmojiType> emoji)
    {
        if (emoji is null || emoji.Count == 0)
            return;
        PlayEmoji(pos, emoji[Runtime.Random.Index(emoji.Count)]);
    }

    /// <summary>Builds the manager with one emoji face per kind, drawn from primitives.</summary>
    public static EmojisManager Build(Transform? parent = null)
    {
        var root = new SceneObject(nameof(EmojisManager), parent);
        root.SetActive(false);
        var manager = root.AddComponent<EmojisManager>();
        foreach (var type in Enum.GetValues<EmojiType>())
            manager.emojis.Add(new Emoji(type, EmojiFaces.Build(type, root.Transform)));
        root.SetActive(true);
        return manager;
    }
}
