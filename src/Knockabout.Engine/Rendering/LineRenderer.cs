using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A strip through a list of points, drawn facing the camera: ropes, whips, beams. Width and colour
/// blend from start to end; the material's texture offset scrolls the texture along the line.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = Array.Empty<Vector3>();

    public bool Enabled { get; set; } = true;

    /// <summary>True: positions are world points. False: they are in this object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public Material? Material { get; set; }

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _positions.Length)
                Array.Resize(ref _positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    /// <summary>Replaces every point (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions) => _positions = positions.ToArray();

    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>A point in world space, whichever space the line uses.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    /// <summary>Drawn: enabled, two or more points, its object active.</summary>
    public bool IsVisible => Enabled && _positions.Length >= 2 && IsAlive && SceneObject.ActiveInHierarchy;
}
