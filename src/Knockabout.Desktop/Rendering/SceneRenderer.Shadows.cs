/*
 * Renders the scene's depth as seen from the light into a square depth texture and records the
 * matrix, texel size and depth range that belong to it. InitShadows builds the depth shader and a
 * framebuffer with no colour texture, and sets _shadowReady only if that framebuffer is complete.
 * RenderShadowMap fits an orthographic camera around the casters' bounds and draws the casting
 * meshes with the depth material. The caster count, bounds, draw lists and uploaded meshes must be
 * filled for the frame before it is called. When it returns false, the values of the last map
 * drawn remain.
 */
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;

namespace Knockabout.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    internal const int ShadowMapSize = 2048;

    // How far the shadow look-up moves off a surface, and the depth bias, in texels of the map.
    internal const float NormalOffsetTexels = 1.5f;
    internal const float DepthBiasTexels = 1f;

    // Objects larger than this (ground, walls, backdrops) receive shadows but are not fitted into the
    // light's view, so the map stays sharp around the characters and props.
    internal const float MaxCasterRadius = 12f;
    internal const float MaxShadowRadius = 30f;

    private Shader _depth;
    private RMaterial _depthMaterial;
    private RenderTexture2D _shadowTarget;
    private RTexture _shadowDepthTexture;
    private bool _shadowReady;
    private Matrix4x4 _lightViewProjection = Matrix4x4.Identity;
    private int _shadowCasters;

    // The size in metres of one texel of the map, and the depth the map spans, for the last map drawn.
    private float _shadowTexelWorld = 0.05f;
    private float _shadowDepthRange = 100f;
    private Vector3 _casterMin;
    private Vector3 _casterMax;

    private void InitShadows()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        var fbo = Rlgl.LoadFramebuffer();
        // Returning here leaves _shadowReady false and the target's id 0, which DisposeShadows
        // checks for.
        if (fbo == 0 || !Raylib.IsShaderValid(_depth))
        {
            Log.Warning("Shadow maps are not available; drawing without shadows.");
            return;
        }
        Rlgl.EnableFramebuffer(fbo);
        // False asks for a texture instead of a renderbuffer, so that a shader can sample the
        // depth later.
        var depthId = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _shadowReady = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _shadowDepthTexture = new RTexture { Id = depthId, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        // Wraps the raw ids so that BeginTextureMode can bind them. The texture has id 0 but still
        // needs its size, from which raylib sets the viewport.
        _shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RTexture { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 },
            Depth = _shadowDepthTexture,
        };
        if (!_shadowReady)
            Log.Warning("The shadow framebuffer is incomplete; drawing without shadows.");
    }

    /// <summary>Renders the casters' depth from the light into the shadow map. False when nothing casts.</summary>
    private bool RenderShadowMap(Vector3 lightForward)
    {
        if (_shadowCasters == 0)
            return false;
        // For a light pointing almost straight up or down, UnitY would be nearly parallel to the
        // view direction and give no usable camera orientation.
        var up = MathF.Abs(lightForward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var (center, radius) = ShadowFit.Fit(_casterMin, _casterMax, lightForward, up, ShadowMapSize, MaxShadowRadius);
        var cam = new Camera3D
        {
            Position = center - lightForward * (radius + 30f),
            Target = center,
            Up = up,
            FovY = radius * 2f,
            Projection = CameraProjection.Orthographic,
        };
        const float near = 1f;
        // With radius 10 the camera stands 40 from the centre, so the fitted sphere spans depths
        // 30 to 50. The far plane at 80 leaves 30 behind it, the depth range is 79, and a texel
        // covers 20 / 2048, about 0.0098.
        var far = radius * 2f + 60f;
        _shadowTexelWorld = radius * 2f / ShadowMapSize;
        _shadowDepthRange = far - near;
        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginTextureMode(_shadowTarget);
        Raylib.ClearBackground(RColor.White);
        Raylib.BeginMode3D(cam);
        // Read while the light's camera is active, because EndMode3D puts other matrices back.
        _lightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        foreach (var (key, mesh) in _uploaded)
        {
            // Drawn with the identity matrix, so these vertices must already be in world space.
            if (key.CastShadows)
                Raylib.DrawMesh(mesh, _depthMaterial, Matrix4x4.Identity);
        }
        foreach (var list in new[] { _opaque, _transparent })
        {
            foreach (var item in list)
            {
                // System.Numerics keeps the translation in the last row and raylib expects it in
                // the last column, hence the transpose.
                if (item.CastShadows)
                    Raylib.DrawMesh(_meshes.Get(item.Mesh), _depthMaterial, Matrix4x4.Transpose(item.World));
            }
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return true;
    }

    private void DisposeShadows()
    {
        if (_shadowTarget.Id != 0)
        {
            Rlgl.UnloadTexture(_shadowDepthTexture.Id);
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        }
        Raylib.UnloadShader(_depth);
        // Only the map array is freed. UnloadMaterial would also unload the shader, which has just
        // been done.
        Raylib.MemFree(_depthMaterial.Maps);
    }
}
