/*
 * Checks that the camera's conversions between world points, canvas or pixel positions and rays
 * undo one another, that they agree with the view and projection matrices, and which camera
 * Camera.Main returns. The constructor poses one camera tagged MainCamera in a new runtime, the
 * tests work against it or add rival cameras, and Dispose ends the runtime. Scene objects are
 * created without being handed a runtime, so it has to exist before the first of them. Distances
 * are compared within small tolerances because the conversions run in single precision.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the runtime is already there when
    /// the constructor creates its scene object.
    /// </summary>
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private readonly Camera _camera;

    public CameraTests()
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Off the origin and turned about two axes, so that a swapped axis or a wrong sign cannot
        // cancel out as it would with an identity pose.
        obj.Transform.Position = new Vector3(1, 3, -8);
        obj.Transform.Rotation = MathUtil.FromEulerDegrees(15, 20, 0);
        _camera = obj.AddComponent<Camera>();
        _camera.FieldOfView = 50;
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// A point added here must lie in front of the camera, because the round-trip test asserts a
    /// positive depth for each row.
    /// </summary>
    public static TheoryData<float, float, float> WorldPoints => new()
    {
        { 0f, 0f, 0f },
        { 2.5f, 1f, 3f },
        { -4f, 2f, 10f },
        { 1.5f, -1f, -2f },
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void WorldToScreenThenRay_PassesThroughThePoint(float x, float y, float z)
    {
        var p = new Vector3(x, y, z);
        var screen = _camera.WorldToScreenPoint(p);
        Assert.True(screen.Z > 0);
        var ray = _camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // With a unit direction this dot product is the distance along the ray to its closest
        // approach to p, so what remains between that spot and p is how far the ray misses.
        var along = Vector3.Dot(p - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f);
        // The depth in screen.Z is what turns a flat canvas position back into a single world
        // point.
        Assert.True(Vector3.Distance(_camera.ScreenToWorldPoint(new Vector2(screen.X, screen.Y), screen.Z), p) < 1e-3f);
    }

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void WorldToScreen_AgreesWithTheViewAndProjectionMatrices(float x, float y, float z)
    {
        // The renderer draws with these matrices; picking must hit what is drawn.
        var p = new Vector3(x, y, z);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var clip = Vector4.Transform(new Vector4(p, 1), _camera.ViewMatrix * _camera.ProjectionMatrix);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        // Maps -1..1 onto the canvas with Y flipped, as canvas Y grows downwards: ndc.Y of 1 gives
        // 0, and -1 gives CanvasHeight.
        var expected = new Vector2((ndc.X + 1) / 2 * Screen.CanvasWidth, (1 - ndc.Y) / 2 * Screen.CanvasHeight);
        var screen = _camera.WorldToScreenPoint(p);
        Assert.Equal(expected.X, screen.X, 1);
        Assert.Equal(expected.Y, screen.Y, 1);
    }

    [Fact]
    public void ScreenPointToRay_CentreAndEdges_LookForwardAndSpanTheFieldOfView()
    {
        var centre = _camera.ScreenPointToRay(new Vector2(Screen.CanvasWidth / 2, Screen.CanvasHeight / 2));
        Assert.True(Vector3.Distance(centre.Direction, _camera.Transform.Forward) < 1e-5f);
        var top = _camera.ScreenPointToRay(new Vector2(Screen.CanvasWidth / 2, 0));
        var bottom = _camera.ScreenPointToRay(new Vector2(Screen.CanvasWidth / 2, Screen.CanvasHeight));
        // The angle between the top and bottom rays is the whole field of view, which shows that
        // the 50 degrees are measured vertically. Acos needs both directions to have unit length.
        Assert.Equal(50f, MathF.Acos(Vector3.Dot(top.Direction, bottom.Direction)) * MathUtil.Rad2Deg, 2);
        Assert.True(Vector3.Dot(top.Direction, _camera.Transform.Up) > 0);
        var right = _camera.ScreenPointToRay(new Vector2(Screen.CanvasWidth, Screen.CanvasHeight / 2));
        Assert.True(Vector3.Dot(right.Direction, _camera.Transform.Right) > 0);
    }

    [Fact]
    public void PixelConversions_WithLetterbox_RoundTrip()
    {
        _rt.Screen.PixelWidth = 720;
        _rt.Screen.PixelHeight = 1280;
        // The image starts 100 pixels from the left, so a point at half the canvas width lands at
        // pixel 100 + 360 = 460.
        _rt.Screen.PixelOffset = new Vector2(100, 0);
        var p = new Vector3(0.5f, 1f, 2f);
        var px = _camera.WorldToPixelPoint(p);
        var canvas = _camera.WorldToScreenPoint(p);
        Assert.Equal(100 + canvas.X * 720 / Screen.CanvasWidth, px.X, 2);
        var ray = _camera.PixelPointToRay(new Vector2(px.X, px.Y));
        var along = Vector3.Dot(p - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f);
        Assert.True(Vector3.Distance(_camera.PixelToWorldPoint(new Vector2(px.X, px.Y), px.Z), p) < 1e-3f);
    }

    [Fact]
    public void WorldToScreen_PointBehind_HasNegativeDepth()
    {
        var behind = _camera.Transform.Position - _camera.Transform.Forward * 3f;
        Assert.True(_camera.WorldToScreenPoint(behind).Z < 0);
    }

    [Fact]
    public void Main_PrefersTheTaggedEnabledCamera()
    {
        // Left untagged, so it can win only once the tagged camera is disabled.
        var other = new SceneObject("Other").AddComponent<Camera>();
        Assert.Same(_camera, Camera.Main);
        _camera.Enabled = false;
        Assert.Same(other, Camera.Main);
    }

    [Fact]
    public void Main_SkipsCamerasOnInactiveOrDestroyedObjects_AndPrefersTheActiveSceneAmongUntagged()
    {
        // Created before the local camera, so picking the first one made would return this one and
        // fail the next assertion.
        var survivor = new SceneObject("Survivor");
        survivor.DontDestroyOnLoad();
        var persistent = survivor.AddComponent<Camera>();
        var local = new SceneObject("Local").AddComponent<Camera>();

        _camera.SceneObject.SetActive(false);
        Assert.Same(local, Camera.Main);

        local.SceneObject.Destroy();
        // Main is asked again only after a tick, so the test promises nothing about the moment
        // between Destroy and that tick.
        _rt.Tick(1f / 60f);
        Assert.Same(persistent, Camera.Main);

        _camera.SceneObject.SetActive(true);
        Assert.Same(_camera, Camera.Main);
    }

    [Fact]
    public void TargetTexture_NeverTheMainCamera_AspectOfItsTexture_DrawnOnlyWhileOn()
    {
        // Carries the same tag as the main camera, which leaves its target texture as the reason
        // it is passed over.
        var preview = new SceneObject("Preview") { Tag = "MainCamera" }.AddComponent<Camera>();
        preview.TargetTexture = new RenderTexture(300, 150);
        preview.CullingMask = Engine.Physics.Layers.MaskOf(13);

        Assert.Same(_camera, Camera.Main);
        // The aspect comes from the texture and not the canvas: 300 / 150 = 2.
        Assert.Equal(2f, preview.Aspect);
        Assert.True(preview.Draws(13));
        Assert.False(preview.Draws(0));
        Assert.True(_camera.Draws(13));
        Assert.Equal([preview], Camera.TargetCamerasOf(_rt));

        preview.Enabled = false;
        Assert.Empty(Camera.TargetCamerasOf(_rt));
        _camera.SceneObject.SetActive(false);
        // With one camera disabled and the other on an inactive object, Main gives null and does
        // not throw.
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// A zero width, a negative height and a width one above the limit; each is bad in one
    /// dimension only.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(RenderTexture.MaxSize + 1, 10)]
    public void RenderTexture_SizeOutOfRange_Refused(int width, int height)
        => Assert.Throws<ArgumentException>(() => new RenderTexture(width, height));
}
