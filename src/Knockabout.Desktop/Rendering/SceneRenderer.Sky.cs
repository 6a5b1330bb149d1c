/*
 * Shades the sky with a full-screen fragment shader into a small texture and stretches that over
 * the picture. InitSky loads the shader and looks up its uniforms, and RenderSky then runs each
 * frame the scene has a skybox, before the picture is resumed, since it binds a framebuffer of its
 * own. DrawSkyTexture may follow only when RenderSky returned true, because it reads the texture
 * filled there. The texture is kept between frames and replaced when the picture's size changes.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knockabout.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    // The sky is smooth, so it is shaded at half the picture's size and filtered up: a quarter of the cost.
    internal const int SkyDownscale = 2;

    /// <summary>
    /// Loaded once by InitSky and unloaded by DisposeSky.
    /// </summary>
    private Shader _sky;
    private SkyLocations _skyLoc;
    /// <summary>
    /// An Id of zero means it has not been created yet; RenderSky creates it on first use.
    /// </summary>
    private RenderTexture2D _skyTarget;

    private void InitSky()
    {
        // A null vertex shader makes raylib use its default one; the fragment shader works from
        // gl_FragCoord and needs nothing more.
        _sky = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
        _skyLoc = new SkyLocations(_sky);
    }

    /// <summary>Shades the sky into its own texture (outside the picture's texture mode). False without the sky shader.</summary>
    private bool RenderSky(Sky sky, Camera camera, int pictureWidth, int pictureHeight)
    {
        // On false the caller clears the picture to the horizon colour instead.
        if (!Raylib.IsShaderValid(_sky))
            return false;
        // Integer division rounds down, so 1281 pixels give 640; the floor of 1 keeps a tiny
        // picture from asking for an empty texture.
        var width = Math.Max(pictureWidth / SkyDownscale, 1);
        var height = Math.Max(pictureHeight / SkyDownscale, 1);
        if (_skyTarget.Id == 0 || _skyTarget.Texture.Width != width || _skyTarget.Texture.Height != height)
        {
            if (_skyTarget.Id != 0)
                Raylib.UnloadRenderTexture(_skyTarget);
            _skyTarget = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_skyTarget.Texture, TextureFilter.Bilinear);
            // Clamping stops the bilinear filter from blending in the opposite edge at the
            // borders.
            Raylib.SetTextureWrap(_skyTarget.Texture, TextureWrap.Clamp);
        }
        var t = camera.Transform;
        Set(_skyLoc.Resolution, new Vector2(width, height));
        Set(_skyLoc.CamForward, t.Forward);
        Set(_skyLoc.CamRight, t.Right);
        Set(_skyLoc.CamUp, t.Up);
        // Half the vertical field of view as a slope: 60 degrees gives tan(30°), about 0.577. The
        // shader scales the camera's right and up vectors by it to build each pixel's ray.
        Set(_skyLoc.TanHalfFov, MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f));
        Set(_skyLoc.Top, ToVector3(sky.Top));
        Set(_skyLoc.Horizon, ToVector3(sky.Horizon));
        Set(_skyLoc.Bottom, ToVector3(sky.Bottom));
        // The shader raises elevation to 1 / sharpness, so zero must not reach it; the floor of
        // 0.05 limits the exponent to 20.
        Set(_skyLoc.Sharpness, MathF.Max(sky.HorizonSharpness, 0.05f));
        // A sun direction of almost no length falls back to straight up.
        Set(_skyLoc.SunDir, SafeNormalize(sky.SunDirection, Vector3.UnitY));
        Set(_skyLoc.SunColor, ToVector3(sky.SunColor));
        // Acts as the disc's angular radius in radians, as the shader compares against 1 -
        // size²/2, close to its cosine. Zero turns off both the disc and its glow.
        Set(_skyLoc.SunSize, Math.Clamp(sky.SunSize, 0f, 0.5f));
        Set(_skyLoc.Clouds, Math.Clamp(sky.Clouds, 0f, 1f));
        Set(_skyLoc.CloudColor, ToVector3(sky.CloudColor));
        Set(_skyLoc.Stars, Math.Clamp(sky.Stars, 0f, 1f));
        // Drives cloud drift and star twinkle; Draw advances it with unscaled time.
        Set(_skyLoc.Time, _time);
        Raylib.BeginTextureMode(_skyTarget);
        Raylib.BeginShaderMode(_sky);
        // The rectangle only makes every pixel of the target run the shader; its white is not
        // used.
        Raylib.DrawRectangle(0, 0, width, height, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return true;
    }

    private void DrawSkyTexture(int width, int height)
    {
        // OpenGL stores render textures bottom row first, so the negative source height flips the
        // image upright.
        var src = new Rectangle(0, 0, _skyTarget.Texture.Width, -_skyTarget.Texture.Height);
        Raylib.DrawTexturePro(_skyTarget.Texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>
    /// These three overloads write to the sky shader only; the surface shader's uniforms are set
    /// directly.
    /// </summary>
    private void Set(int loc, float v) => Raylib.SetShaderValue(_sky, loc, v, ShaderUniformDataType.Float);

    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(_sky, loc, v, ShaderUniformDataType.Vec2);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(_sky, loc, v, ShaderUniformDataType.Vec3);

    private void DisposeSky()
    {
        Raylib.UnloadShader(_sky);
        // The target exists only if a sky was ever rendered.
        if (_skyTarget.Id != 0)
            Raylib.UnloadRenderTexture(_skyTarget);
    }

    /// <summary>
    /// Uniform locations looked up once after loading, which spares a lookup by name for each value
    /// in each frame.
    /// </summary>
    private readonly struct SkyLocations
    {
        public SkyLocations(Shader s)
        {
            // The strings must match the uniform names in Shaders.SkyFragment; a name that is not
            // found gives -1, and values set there have no effect.
            Resolution = Raylib.GetShaderLocation(s, "resolution");
            CamForward = Raylib.GetShaderLocation(s, "camForward");
            CamRight = Raylib.GetShaderLocation(s, "camRight");
            CamUp = Raylib.GetShaderLocation(s, "camUp");
            TanHalfFov = Raylib.GetShaderLocation(s, "tanHalfFov");
            Top = Raylib.GetShaderLocation(s, "topColor");
            Horizon = Raylib.GetShaderLocation(s, "horizonColor");
            Bottom = Raylib.GetShaderLocation(s, "bottomColor");
            Sharpness = Raylib.GetShaderLocation(s, "sharpness");
            SunDir = Raylib.GetShaderLocation(s, "sunDir");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            SunSize = Raylib.GetShaderLocation(s, "sunSize");
            Clouds = Raylib.GetShaderLocation(s, "clouds");
            CloudColor = Raylib.GetShaderLocation(s, "cloudColor");
            Stars = Raylib.GetShaderLocation(s, "stars");
            Time = Raylib.GetShaderLocation(s, "time");
        }

        public int Resolution { get; }
        public int CamForward { get; }
        public int CamRight { get; }
        public int CamUp { get; }
        public int TanHalfFov { get; }
        public int Top { get; }
        public int Horizon { get; }
        public int Bottom { get; }
        public int Sharpness { get; }
        public int SunDir { get; }
        public int SunColor { get; }
        public int SunSize { get; }
        public int Clouds { get; }
        public int CloudColor { get; }
        public int Stars { get; }
        public int Time { get; }
    }
}
