/*
 * Builds a physics sphere from a radius and the object's scale, sized by the largest axis because
 * a sphere cannot stretch unevenly.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Engine.Physics.Internal;

namespace Knockabout.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/> (scaled by the largest axis scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // NaN fails the comparison and infinity fails the second test, so a rejected value
            // leaves the old radius in place.
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere needs a positive, finite radius.");
            _radius = value;
            ShapesChanged();
        }
    }

    internal override float EstimateVolume(Vector3 scale)
    {
        // Radius 0.5 at scale (1, 2, 1) gives r = 1 and a volume of about 4.19.
        var r = _radius * MaxAbs(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void BuildShapes(Vector3 scale, Vector3 translation, Quaternion rotation, bool staticBody, List<RigidBodyShape> into)
    {
        // The floor keeps the radius above zero when the scale is zero.
        var r = MathF.Max(_radius * MaxAbs(scale), 1e-4f);
        // The squared length means offsets under 1e-6 count as centred; rotation is dropped since
        // turning a sphere changes nothing.
        into.Add(translation.LengthSquared() < 1e-12f
            ? new TaggedSphereShape(r, ShapeTag)
            : Place(new SphereShape(r), translation, Quaternion.Identity));
    }
}
