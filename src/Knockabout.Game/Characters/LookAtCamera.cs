using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>Keeps the object's forward axis pointing at the main camera, every physics step.</summary>
public sealed class LookAtCamera : Behaviour
{
    protected override void FixedUpdate()
    {
        if (Camera.Main is { } cam)
            Transform.LookAt(cam.Transform.Position);
    }
}
