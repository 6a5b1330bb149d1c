/*
 * Holds a box's local size and turns it into a Jitter2 shape when the base collider's owner asks.
 * A new size reaches the world through ShapesChanged, which rebuilds only if shapes exist.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Internal;

namespace Knockabout.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // The negated test also rejects NaN, since NaN > 0 is false; IsFinite then catches
            // infinity.
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0) || !MathUtil.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive, finite size.");
            _size = value;
            ShapesChanged();
        }
    }

    internal override float EstimateVolume(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        return s.X * s.Y * s.Z;
    }

    internal override void BuildShapes(Vector3 scale, Vector3 translation, Quaternion rotation, bool staticBody, List<RigidBodyShape> into)
    {
        // Abs allows mirrored scales, and the floor keeps an axis scaled to zero from giving a box
        // with no thickness.
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f)).ToJ();
        into.Add(IsIdentityPlacement(translation, rotation)
            ? new TaggedBoxShape(size, ShapeTag)
            : Place(new BoxShape(size), translation, rotation));
    }
}
