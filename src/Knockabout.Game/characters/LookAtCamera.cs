using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>Keeps the object's forward axis pointing at the main camera, every physics step.</summary>
public sealed class LookAtCamera : Behaviour
{
    protected override void FixedUpdate()
    {
        if (Camera.Main is { } cam)
            Transform.LookAt(cam.Transform.Position);
    }
}
