using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The freezing hand's beam: a bright core inside a wider frosty glow, both drawn from the hand's
/// muzzle to the hit it was last given. The frost pattern streams away from the hand and the glow
/// breathes, so that the beam reads as a spray and not as a rope. Shown only while it has a hit.
/// </summary>
public sealed class FreezeBeam : Behaviour
{
    /// <summary>Where the beam leaves the hand.</summary>
    public Transform? muzzle;

    /// <summary>The white-hot middle and the cold glow around it.</summary>
    public LineRenderer? core;
    public LineRenderer? glow;

    /// <summary>Frost puffing off the spot the beam is on; it rides the beam's end.</summary>
    public SceneObject? impact;

    /// <summary>Pattern repeats per second that stream along the glow from the hand to the hit (a <see cref="Props.MaterialOffsetter"/> on the glow slides it).</summary>
    public const float ScrollSpeed = 5f;

    /// <summary>Width of the glow at the hand; it widens by four fifths towards the hit and breathes by a fifth.</summary>
    public float glowWidth = 0.15f;

    /// <summary>Where the beam ends: the last hit point, while the beam is on.</summary>
    public Vector3? EndPoint { get; private set; }

    private float _time;

    /// <summary>Ends the beam at <paramref name="hit"/> and shows it.</summary>
    public void SetHit(RaycastHit hit)
    {
        EndPoint = hit.Point;
        Draw();
    }

    /// <summary>Hides the beam.</summary>
    public void Clear()
    {
        EndPoint = null;
        foreach (var line in Lines())
            line.Enabled = false;
        impact?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        _time += Runtime.Clock.DeltaTime;
        // The hand turns after the hit was set; keep the beam's start on the muzzle.
        if (EndPoint is not null)
            Draw();
    }

    private void Draw()
    {
        if (EndPoint is not { } end || muzzle is null)
            return;
        var start = muzzle.Position;
        var breathe = 1f + 0.2f * MathF.Sin(_time * 31f);
        if (core is not null)
        {
            core.SetPositions([start, end]);
            core.Enabled = true;
        }
        if (glow is not null)
        {
            glow.StartWidth = glowWidth * breathe;
            glow.EndWidth = glowWidth * 1.8f * breathe;
            // Mid points let the pattern tile evenly along long beams.
            glow.SetPositions([start, Vector3.Lerp(start, end, 0.33f), Vector3.Lerp(start, end, 0.66f), end]);
            glow.Enabled = true;
        }
        if (impact is not null)
        {
            impact.Transform.Position = end;
            impact.SetActive(true);
        }
    }

    private IEnumerable<LineRenderer> Lines()
    {
        if (core is not null)
            yield return core;
        if (glow is not null)
            yield return glow;
    }

    /// <summary>The streaming frost: pale ice with brighter flecks across a tiled strip.</summary>
    public static Texture2D FrostTexture() => Texture2D.Generate(32, 8, (x, y) =>
    {
        var fleck = ((x * 7 + y * 13) % 11) < 2;
        var band = MathF.Abs(y - 3.5f) / 4f;
        var ice = new Color(0.55f, 0.88f, 1f, 0.9f - 0.6f * band);
        return fleck ? new Color(1f, 1f, 1f, 0.95f) : ice;
    }, "FrostBeam");

    /// <summary>A rotation whose forward points from <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal static Quaternion Facing(Vector3 from, Vector3 to) => MathUtil.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY);
}
