/*
 * Tests bounding spheres against a camera's view cone and far distance. The constructor copies the
 * camera's position, axes and half-angle tangents once and Intersects works only from that copy,
 * so a camera that moves or zooms afterwards needs a new value.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Desktop.Rendering;

/// <summary>The camera's view volume as four side angles and a far distance, for culling bounding spheres.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _secX;
    private readonly float _secY;
    private readonly float _far;

    public ViewFrustum(Camera camera)
    {
        var t = camera.Transform;
        _eye = t.Position;
        _forward = t.Forward;
        _right = t.Right;
        _up = t.Up;
        _tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        _tanX = _tanY * camera.Aspect;
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _far = camera.FarClip;
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        var rel = center - _eye;
        var z = Vector3.Dot(rel, _forward);
        if (z < -radius || z - radius > _far)
            return false;
        // A side plane slants, so a sphere reaches past it by radius times the secant of the half
        // angle, not by the bare radius: with a tangent of 1, z = 10 and radius 1, the limit is 10
        // + 1.41 to either side.
        if (MathF.Abs(Vector3.Dot(rel, _right)) > z * _tanX + radius * _secX)
            return false;
        return MathF.Abs(Vector3.Dot(rel, _up)) <= z * _tanY + radius * _secY;
    }
}
