/*
 * Raises the global shake event and follows the camera's local position frame by frame. Each test
 * builds its own camera under a rig and compares against the shared home position, exactly rather
 * than within a tolerance, so any leftover drift fails.
 */
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Effects;
using Knockabout.Game.Events;

namespace Knockabout.Game.Tests.Effects;

[Collection(GameStateCollection.Name)]
public sealed class CameraShakeTests : GameTestBase
{
    /// <summary>
    /// No component is zero, so a camera put back at its parent's origin would not pass for one at
    /// home.
    /// </summary>
    private static readonly Vector3 s_home = new(0.5f, 1.6f, -2f);

    private CameraShake Camera()
    {
        var rig = new SceneObject("Rig");
        var camera = new SceneObject("Camera", rig.Transform);
        camera.Transform.LocalPosition = s_home;
        return camera.AddComponent<CameraShake>();
    }

    [Fact]
    public void Shake_StaysWithinMagnitudeOffXY_EndsAfterItsDurationAtHome()
    {
        var shake = Camera();
        EventManager.CameraEvents.ShakeCamera.Raise();

        var moved = false;
        var frames = 0;
        // Right after the event the camera is still at home, so the frame count lets the loop
        // start; after that the first frame exactly at home ends it.
        while (shake.Transform.LocalPosition != s_home || frames == 0)
        {
            Tick();
            frames++;
            var offset = shake.Transform.LocalPosition - s_home;
            Assert.True(MathF.Abs(offset.X) <= shake.magnitude + 1e-6f && MathF.Abs(offset.Y) <= shake.magnitude + 1e-6f, $"offset {offset}");
            Assert.Equal(0f, offset.Z);
            moved |= offset != Vector3.Zero;
            Assert.True(frames <= 20, "the shake did not end");
        }
        Assert.True(moved);
        // 0.25 s at 60 frames a second, and the frame that puts the camera back.
        Assert.InRange(frames, 15, 17);
    }

    [Fact]
    public void OverlappingShakes_LeaveTheCameraExactlyAtHome()
    {
        // The shakes start at frames 0, 5 and 8, each before the previous one's 15 or so frames
        // are over. One that took the displaced position for home would leave the camera off.
        var shake = Camera();
        EventManager.CameraEvents.ShakeCamera.Raise();
        Tick(5);
        EventManager.CameraEvents.ShakeCamera.Raise();
        Tick(3);
        EventManager.CameraEvents.ShakeCamera.Raise();

        // About 30 frames, twice a shake's length, so the last one has ended too.
        TickSeconds(0.5f);

        Assert.Equal(s_home, shake.Transform.LocalPosition);
    }

    [Fact]
    public void InactiveCamera_IgnoresTheShake()
    {
        var shake = Camera();
        shake.SceneObject.SetActive(false);

        EventManager.CameraEvents.ShakeCamera.Raise();
        Tick(3);

        Assert.Equal(s_home, shake.Transform.LocalPosition);
    }
}
