using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>The aiming rules the slime gun and the aiming behaviour share: angle normalisation, the limited turn, the crosshair.</summary>
public static class AimMath
{
    /// <summary>The default limit of each axis, in degrees either side.</summary>
    public const float DefaultLimit = 45f;

    /// <summary>Maps any angle in degrees into [−180, 180).</summary>
    public static float NormalizeAngle(float angle)
    {
        // The remainder keeps the dividend's sign, as the rule is written.
        var a = (angle + 180f) % 360f;
        if (a < 0f)
            a += 360f;
        return a - 180f;
    }

    /// <summary>
    /// The world rotation that points <paramref name="model"/>'s forward axis from
    /// <paramref name="point"/> back to the model, each Euler angle clamped to its limits. The
    /// angles are measured from the rig's straight-ahead aim (the parent's frame turned to face
    /// back at the camera), not from the world's axes: our levels face every way, and limits on
    /// world angles would pin a gun looking north against its stops.
    /// </summary>
    public static Quaternion LimitedAim(Transform model, Vector3 point, Vector3 min, Vector3 max)
    {
        var back = model.Position - point;
        var frame = AimFrame(model);
        var local = Quaternion.Inverse(frame) * MathUtil.LookRotation(back, Vector3.UnitY);
        var e = MathUtil.ToEulerDegrees(local);
        var clamped = new Vector3(
            Math.Clamp(NormalizeAngle(e.X), min.X, max.X),
            Math.Clamp(NormalizeAngle(e.Y), min.Y, max.Y),
            Math.Clamp(NormalizeAngle(e.Z), min.Z, max.Z));
        return Quaternion.Normalize(frame * MathUtil.FromEulerDegrees(clamped));
    }

    /// <summary>The frame the limits are measured in: the parent's rotation turned half round, so its forward looks back at the camera.</summary>
    public static Quaternion AimFrame(Transform model)
        => (model.Parent?.Rotation ?? Quaternion.Identity) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>The crosshair's place for <paramref name="point"/>: its screen point, clamped into the canvas, with the screen depth kept.</summary>
    public static Vector3 CrosshairPoint(Engine.Rendering.Camera camera, Vector3 point)
    {
        var s = camera.WorldToScreenPoint(point);
        return new Vector3(Math.Clamp(s.X, 0f, Screen.CanvasWidth), Math.Clamp(s.Y, 0f, Screen.CanvasHeight), s.Z);
    }

    /// <summary>Shows <paramref name="crosshair"/> at <paramref name="screen"/> (canvas units, y down).</summary>
    public static void PlaceCrosshair(SceneObject? crosshair, Vector3 screen)
    {
        if (crosshair is null || crosshair.IsDestroyed)
            return;
        crosshair.SetActive(true);
        if (crosshair.RectTransform is { } rect)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(screen.X, -screen.Y);
        }
    }
}
