using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Sparks crackling along a live wire while it is out: a few jagged lines between the gun and the
/// wire's far end, redrawn several times a second. Sits on the rope's stick, so it only runs (and
/// only shows) while the stick does.
/// </summary>
public sealed class ElectricArc : Behaviour
{
    public const int Points = 14;

    /// <summary>Seconds between two new shapes of the sparks.</summary>
    public float redrawSeconds = 0.05f;

    /// <summary>How far the sparks stray from the wire, in world units.</summary>
    public float spread = 0.15f;

    public List<LineRenderer> arcs = new();

    private readonly Vector3[] _points = new Vector3[Points];
    private float _untilRedraw;

    protected override void OnEnable() => _untilRedraw = 0f;

    protected override void LateUpdate()
    {
        _untilRedraw -= Runtime.Clock.DeltaTime;
        if (_untilRedraw > 0f)
            return;
        _untilRedraw = redrawSeconds;
        // The stick spans its z scale × 2 along its −z axis.
        var start = Transform.Position;
        var end = Transform.TransformPoint(new Vector3(0, 0, -2f));
        var along = end - start;
        if (along.LengthSquared() < 1e-6f)
            return;
        var axis = Vector3.Normalize(along);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(axis, side);
        var random = Runtime.Random;
        foreach (var arc in arcs)
        {
            for (var i = 0; i < Points; i++)
            {
                var t = i / (Points - 1f);
                // Pinned at both ends, loosest in the middle.
                var slack = MathF.Sin(t * MathF.PI) * spread;
                _points[i] = start + along * t + side * (random.Range(-1f, 1f) * slack) + up * (random.Range(-1f, 1f) * slack);
            }
            arc.SetPositions(_points);
        }
    }
}
