/*
 * Keeps a capsule's radius, full height and axis, and builds its Jitter2 shape from them. Volume
 * estimate and shape both go through Scaled, so they agree on the scaled dimensions. Each setter
 * calls ShapesChanged, which rebuilds a collider already in the world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Engine.Physics.Internal;

namespace Knockabout.Engine.Physics;

/// <summary>A capsule: <see cref="Height"/> is the full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a positive, finite radius.");
            _radius = value;
            ShapesChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a positive, finite height.");
            _height = value;
            ShapesChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapesChanged();
        }
    }

    /// <summary>
    /// Jitter2's capsule runs along Y: -90° about Z turns +Y to +X, and +90° about X turns +Y to
    /// +Z. BuildShapes doesn't apply this itself; it uses the rotation it is given.
    /// </summary>
    internal override Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var (along, across) = _direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        // The larger cross scale wins, as a capsule's section must stay round.
        var r = MathF.Max(_radius * across, 1e-4f);
        // Jitter2 wants the length between the cap centres. Radius 0.5, height 2, scale (1, 2, 3)
        // along Y give r = 1.5 and length 4 - 3 = 1. A height below the diameter gives 0, a
        // sphere.
        var length = MathF.Max(_height * along - 2f * r, 0f);
        return (r, length);
    }

    internal override float EstimateVolume(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        // A cylinder plus two half-sphere caps: πr²·length + 4/3·πr³.
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 translation, Quaternion rotation, bool staticBody, List<RigidBodyShape> into)
    {
        var (r, length) = Scaled(scale);
        into.Add(IsIdentityPlacement(translation, rotation)
            ? new TaggedCapsuleShape(r, length, ShapeTag)
            : Place(new CapsuleShape(r, length), translation, rotation));
    }
}
