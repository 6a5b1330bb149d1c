using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Props;

/// <summary>A movable prop: the first hit slides it to a set pose; every hit sounds.</summary>
public sealed class MoveableObject : Behaviour, IInteractable
{
    /// <summary>Seconds the move takes.</summary>
    public float time = 0.5f;

    /// <summary>Target local position.</summary>
    public Vector3 position;

    /// <summary>Target local rotation, Euler degrees.</summary>
    public Vector3 rotation;

    /// <summary>The move has not happened yet.</summary>
    public bool _canInteract = true;

    /// <summary>Moves once, sounds every time; the direction is not used.</summary>
    public void Interact(Vector3 direction)
    {
        _ = direction;
        if (_canInteract)
        {
            _canInteract = false;
            Transform.LocalMoveTo(position, time);
            Transform.LocalRotateTo(rotation, time, RotateMode.Shortest);
        }
        PropReactions.PlaySound(ClipType.GroundHit);
    }
}
