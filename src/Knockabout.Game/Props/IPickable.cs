namespace Knockabout.Game.Props;

/// <summary>A prop the grabbing weapons pick up and throw instead of hitting it.</summary>
public interface IPickable
{
}
