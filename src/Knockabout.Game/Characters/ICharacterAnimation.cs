namespace Knockabout.Game.Characters;

/// <summary>A character's resting animation; the level's spawner sets it from the level data.</summary>
public interface ICharacterAnimation
{
    /// <summary>Stores <paramref name="anim"/> as the resting animation and plays it at once.</summary>
    void SetAnim(Anims anim);
}
