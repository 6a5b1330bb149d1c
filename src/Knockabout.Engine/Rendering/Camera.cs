using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z) with its up (+Y). Screen points are
/// in canvas units (1080 × 1920, origin top left) unless a method says window pixels.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    public Color BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The layers whose renderers this camera draws (a mask of <see cref="Physics.Layers"/>; all by
    /// default). A preview stage on a layer of its own stays out of the main picture this way.
    /// </summary>
    public int CullingMask { get; set; } = Physics.Layers.AllLayers;

    /// <summary>
    /// When set, the camera draws into this texture (before the main picture, with no sky and a clear
    /// background of <see cref="BackgroundColor"/>) and never counts as the main camera; its aspect
    /// is the texture's.
    /// </summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Whether this camera draws renderers on <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => Physics.Layers.Contains(CullingMask, layer);

    /// <summary>The camera of the object tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => Runtime.CurrentOrNull is { } rt ? MainOf(rt) : null;

    /// <summary>The main camera of <paramref name="runtime"/>, found as <see cref="Main"/> finds it.</summary>
    public static Camera? MainOf(Runtime runtime) => runtime.FindSystem<CameraRegistry>()?.Main();

    /// <summary>
    /// The cameras of <paramref name="runtime"/> that draw into a <see cref="TargetTexture"/> this
    /// frame: enabled, on active objects, in the order they were added.
    /// </summary>
    public static IReadOnlyList<Camera> TargetCamerasOf(Runtime runtime) => runtime.FindSystem<CameraRegistry>()?.Targeted() ?? [];

    protected internal override void OnAttached() => SceneObject.Runtime.GetSystem<CameraRegistry>().Add(this);

    protected internal override void OnDetached() => SceneObject.Runtime.FindSystem<CameraRegistry>()?.Remove(this);

    private static Screen CurrentScreen => Runtime.CurrentOrNull?.Screen ?? new Screen();

    public float Aspect => TargetTexture?.Aspect ?? CurrentScreen.Aspect;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>The ray from the camera through a canvas point.</summary>
    public Ray ScreenPointToRay(Vector2 canvasPoint)
    {
        var (origin, dir) = RayThrough(canvasPoint);
        return new Ray(origin, dir);
    }

    /// <summary>The ray from the camera through a point in window pixels.</summary>
    public Ray PixelPointToRay(Vector2 pixel) => ScreenPointToRay(CurrentScreen.PixelsToCanvas(pixel));

    private (Vector3 Origin, Vector3 Direction) RayThrough(Vector2 canvasPoint)
    {
        var screen = CurrentScreen;
        var nx = canvasPoint.X / screen.Width * 2f - 1f;
        var ny = 1f - canvasPoint.Y / screen.Height * 2f;
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var f = Transform.Forward;
        var u = Transform.Up;
        var r = Transform.Right;
        var dir = f + r * (nx * tan * screen.Aspect) + u * (ny * tan);
        return (Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>
    /// A world point to the canvas: x and y in canvas units, z the distance in front of the camera
    /// along its forward (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = CurrentScreen;
        var rel = world - Transform.Position;
        var depth = Vector3.Dot(rel, Transform.Forward);
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var nx = Vector3.Dot(rel, Transform.Right) / (d * tan * screen.Aspect);
        var ny = Vector3.Dot(rel, Transform.Up) / (d * tan);
        return new Vector3((nx + 1f) / 2f * screen.Width, (1f - ny) / 2f * screen.Height, depth);
    }

    /// <summary>A world point to window pixels (x, y) with the depth in z.</summary>
    public Vector3 WorldToPixelPoint(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        var px = CurrentScreen.CanvasToPixels(new Vector2(p.X, p.Y));
        return new Vector3(px, p.Z);
    }

    /// <summary>The world point under a canvas point at a depth along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 canvasPoint, float depth)
    {
        var (origin, dir) = RayThrough(canvasPoint);
        var along = Vector3.Dot(dir, Transform.Forward);
        return origin + dir * (depth / MathF.Max(along, 1e-6f));
    }

    public Vector3 PixelToWorldPoint(Vector2 pixel, float depth) => ScreenToWorldPoint(CurrentScreen.PixelsToCanvas(pixel), depth);
}
