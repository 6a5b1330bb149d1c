/*
 * Times the cost of plain drawing by replaying a draw list that is frozen when the object is made.
 * The constructor loads the shaders, makes the shadow and sky targets and calls Collect, whose
 * caster bounds then size the light's camera, so that call must come before the light values. Draw
 * replays the list in a fixed order: shadow depth, sky, opaque surfaces, lines, transparent
 * surfaces, particles. It relies on the order Collect leaves in the list, and on the caller having
 * the picture target open before the call and closing it after. Dispose frees the GPU objects made
 * here but leaves the passed SceneRenderer to its owner.
 */
using System.Numerics;
using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Raylib_cs;
using EColor = Knockabout.Engine.Rendering.Color;
using EMesh = Knockabout.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Knockabout.Bench;

/// <summary>
/// The floor of the showcase picture: the draws the scene renderer makes, found once and replayed
/// every frame with plain Raylib calls. The scene is walked, culled, batched and uploaded once
/// when this is made (with the renderer's own rules, so the draws are the same meshes in the same
/// number); a frame then only sets uniforms and issues the shadow pass, the sky and the lit draws.
/// Lines and particles are drawn by the renderer's own immediate-mode code in both cases.
/// </summary>
internal sealed unsafe class RawShowcaseRenderer : IDisposable
{
    private readonly SceneRenderer _engine;
    private readonly Camera _camera;
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures;
    /// <summary>
    /// Kept only so that Dispose can free them; the draws hold just the uploaded meshes.
    /// </summary>
    private readonly List<DynamicBatch> _batches = new();
    /// <summary>
    /// Order matters: batches first, then opaque draws, then transparent ones. Draw stops its first
    /// lit loop at the first transparent entry.
    /// </summary>
    private readonly List<LitDraw> _draws = new();
    private readonly RTexture _white;
    private readonly Shader _lit;
    private readonly Shader _depth;
    private readonly Shader _sky;
    private RMaterial _litMaterial;
    private RMaterial _depthMaterial;
    private readonly RenderTexture2D _shadowTarget;
    /// <summary>
    /// The same GPU texture that is attached to the shadow target, held apart so that DrawLit can
    /// bind it for sampling.
    /// </summary>
    private readonly RTexture _shadowDepth;
    private RenderTexture2D _skyTarget;
    private readonly Camera3D _view;
    private readonly Camera3D _lightView;
    private readonly float _lightNear;
    private readonly float _lightFar;
    private readonly float _texelWorld;
    /// <summary>
    /// Uniform locations paired with values worked out once in the constructor. Later changes to
    /// the camera, light, fog or sky settings do not reach them.
    /// </summary>
    private readonly (int Loc, Vector3 Value)[] _frameVec3;
    private readonly (int Loc, float Value)[] _frameFloat;
    private readonly (int Loc, float Value)[] _skyFloat;
    private readonly (int Loc, Vector3 Value)[] _skyVec3;
    private readonly int _lightVpLoc, _useShadowLoc, _skyTimeLoc, _skyResolutionLoc;
    private readonly int _uvOffsetLoc, _uvScaleLoc, _shadingLoc, _emissionLoc;
    private float _time;

    /// <summary>
    /// Needs an open window, since it creates GPU objects, and a scene already in the state to be
    /// measured. Throws when the scene has no camera, no sky or nothing that casts a shadow.
    /// </summary>
    public RawShowcaseRenderer(Runtime runtime, SceneRenderer engine, string dataFolder, int width, int height)
    {
        _engine = engine;
        _camera = Camera.MainOf(runtime) ?? throw new InvalidOperationException("The showcase has no camera.");
        var sky = runtime.FindSystem<RenderSettings>()?.Skybox ?? throw new InvalidOperationException("The showcase has no sky.");
        var settings = runtime.FindSystem<RenderSettings>()!;
        var white = Raylib.GenImageColor(2, 2, RColor.White);
        _white = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        _textures = new GpuTextureCache(dataFolder, _white);

        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // DrawMesh writes the model and normal matrices to whatever locations stand in these
        // slots.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        // A null vertex source makes Raylib use its default vertex shader, which is enough for the
        // flat rectangle the sky is drawn on.
        _sky = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);

        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        // The last argument asks for a texture and not a renderbuffer, because the lit pass has to
        // sample this depth.
        var depthId = Rlgl.LoadTextureDepth(SceneRenderer.ShadowMapSize, SceneRenderer.ShadowMapSize, false);
        Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
            throw new InvalidOperationException("The shadow framebuffer is incomplete.");
        Rlgl.DisableFramebuffer();
        _shadowDepth = new RTexture { Id = depthId, Width = SceneRenderer.ShadowMapSize, Height = SceneRenderer.ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        // No colour texture is attached. The Texture entry carries only a size, which
        // BeginTextureMode reads to set the viewport.
        _shadowTarget = new RenderTexture2D { Id = fbo, Texture = new RTexture { Width = SceneRenderer.ShadowMapSize, Height = SceneRenderer.ShadowMapSize, Mipmaps = 1 }, Depth = _shadowDepth };
        // The integer division gives 0 for a window smaller than the downscale factor, so at least
        // one pixel is kept on each side.
        _skyTarget = Raylib.LoadRenderTexture(Math.Max(width / SceneRenderer.SkyDownscale, 1), Math.Max(height / SceneRenderer.SkyDownscale, 1));
        // The small sky is stretched over the whole picture: bilinear filtering smooths the
        // enlargement, and clamping keeps opposite edges from blending into each other.
        Raylib.SetTextureFilter(_skyTarget.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_skyTarget.Texture, TextureWrap.Clamp);

        var (casterMin, casterMax) = Collect(runtime);
        // Collect starts with min above max, so bounds that are still inverted mean no caster was
        // found.
        if (_draws.Count == 0 || casterMin.X > casterMax.X)
            throw new InvalidOperationException("The showcase has nothing that casts a shadow.");

        var light = Light.MainOf(runtime);
        var fallbackLight = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));
        var lightForward = light is null ? fallbackLight : Vector3.Normalize(light.Transform.Forward);
        var lightColor = light is null ? new Vector3(1f, 0.97f, 0.9f) : SceneRenderer.ToVector3(light.Color) * light.Intensity;
        var center = (casterMin + casterMax) / 2f;
        // Half the diagonal of the caster box, as a sphere that covers the box from any light
        // direction unless the upper limit cuts it. A box of 6 by 8 by 0 has diagonal 10 and so
        // radius 5; the lower limit of 1 keeps a tiny scene from giving a degenerate view.
        var radius = Math.Clamp((casterMax - casterMin).Length() / 2f, 1f, SceneRenderer.MaxShadowRadius);
        // Looks along the light at the centre of the casters. For an orthographic camera FovY is
        // the height of the view, so radius 5 gives 10 units. Up switches to Z when the light is
        // nearly vertical, because an up vector parallel to the view direction gives no valid
        // camera basis.
        _lightView = new Camera3D
        {
            Position = center - lightForward * (radius + 30f),
            Target = center,
            Up = MathF.Abs(lightForward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY,
            FovY = radius * 2f,
            Projection = CameraProjection.Orthographic,
        };
        _lightNear = 1f;
        // With the camera at radius + 30 from the centre, the caster sphere lies between depths 30
        // and 2 * radius + 30, which leaves 30 units behind it. For radius 5 that is 30 to 40,
        // with the far plane at 70.
        _lightFar = radius * 2f + 60f;
        // World size of one shadow map texel; the normal offset and depth bias below scale with
        // it, so they follow the size of the scene.
        _texelWorld = radius * 2f / SceneRenderer.ShadowMapSize;

        var t = _camera.Transform;
        _view = new Camera3D { Position = t.Position, Target = t.Position + t.Forward, Up = t.Up, FovY = _camera.FieldOfView, Projection = CameraProjection.Perspective };
        var softness = Math.Clamp(light?.ShadowSoftness ?? 0.5f, 0f, 1f);
        int L(string name) => Raylib.GetShaderLocation(_lit, name);
        // The light direction is negated to point from the surface towards the light. The fog's
        // start, end and on/off flag travel together in one vector.
        _frameVec3 =
        [
            (L("lightDir"), -lightForward),
            (L("lightColor"), lightColor),
            (L("skyColor"), SceneRenderer.ToVector3(EColor.Lerp(sky.Horizon, sky.Top, 0.6f))),
            (L("groundColor"), SceneRenderer.ToVector3(EColor.Lerp(sky.Bottom, new EColor(0.45f, 0.4f, 0.35f), 0.5f))),
            (L("viewPos"), t.Position),
            (L("fogColor"), SceneRenderer.ToVector3(sky.Horizon)),
            (L("fogParams"), new Vector3(settings.FogStart, settings.FogEnd, settings.Fog ? 1f : 0f)),
        ];
        // Orthographic depth is linear, so dividing a world distance by the far minus near range
        // turns it into the depth map's 0 to 1 scale. With radius 5 that range is 69.
        _frameFloat =
        [
            (L("ambient"), settings.AmbientIntensity),
            (L("shadowMapSize"), SceneRenderer.ShadowMapSize),
            (L("shadowNormalOffset"), _texelWorld * (1f + softness) * SceneRenderer.NormalOffsetTexels),
            (L("shadowDepthBias"), _texelWorld * SceneRenderer.DepthBiasTexels / (_lightFar - _lightNear)),
            (L("shadowSoftness"), softness),
        ];
        _lightVpLoc = L("lightVP");
        _useShadowLoc = L("useShadow");
        _uvOffsetLoc = L("uvOffset");
        _uvScaleLoc = L("uvScale");
        _shadingLoc = L("shading");
        _emissionLoc = L("emission");

        int S(string name) => Raylib.GetShaderLocation(_sky, name);
        _skyResolutionLoc = S("resolution");
        _skyTimeLoc = S("time");
        _skyVec3 =
        [
            (S("camForward"), t.Forward),
            (S("camRight"), t.Right),
            (S("camUp"), t.Up),
            (S("topColor"), SceneRenderer.ToVector3(sky.Top)),
            (S("horizonColor"), SceneRenderer.ToVector3(sky.Horizon)),
            (S("bottomColor"), SceneRenderer.ToVector3(sky.Bottom)),
            (S("sunDir"), sky.SunDirection.LengthSquared() > 1e-10f ? Vector3.Normalize(sky.SunDirection) : Vector3.UnitY),
            (S("sunColor"), SceneRenderer.ToVector3(sky.SunColor)),
            (S("cloudColor"), SceneRenderer.ToVector3(sky.CloudColor)),
        ];
        // The field of view is in degrees, so 60 gives tan 30°, about 0.577. The other values are
        // held to fixed ranges before they reach the shader.
        _skyFloat =
        [
            (S("tanHalfFov"), MathF.Tan(_camera.FieldOfView * MathUtil.Deg2Rad / 2f)),
            (S("sharpness"), MathF.Max(sky.HorizonSharpness, 0.05f)),
            (S("sunSize"), Math.Clamp(sky.SunSize, 0f, 0.5f)),
            (S("clouds"), Math.Clamp(sky.Clouds, 0f, 1f)),
            (S("stars"), Math.Clamp(sky.Stars, 0f, 1f)),
        ];
    }

    /// <summary>The draws of one frame: the lit surfaces, the same count the scene renderer reports.</summary>
    public int DrawCalls => _draws.Count(d => d.Visible);

    /// <summary>Draws the picture as the scene renderer would, between the window's begin and end of the picture.</summary>
    public int Draw(Runtime runtime, RenderTexture2D picture)
    {
        // Advances only when this method runs, so the sky's time is counted from this renderer's
        // own first frame.
        _time += runtime.Clock.UnscaledDeltaTime;
        // Texture modes do not nest, so the caller's picture is closed while the shadow and sky
        // targets are drawn, then opened again below and left open for the caller.
        Raylib.EndTextureMode();

        // Must precede BeginMode3D, which builds its projection from the clip planes in force at
        // that moment.
        Rlgl.SetClipPlanes(_lightNear, _lightFar);
        Raylib.BeginTextureMode(_shadowTarget);
        // The target holds only depth; what counts here is that Raylib's clear also resets the
        // depth buffer, so the previous frame's depths do not linger.
        Raylib.ClearBackground(RColor.White);
        Raylib.BeginMode3D(_lightView);
        // Read while the light's 3D mode is active, as EndMode3D replaces these matrices. The lit
        // pass uses the product to find each surface point in the shadow map.
        var lightVp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        foreach (var d in _draws)
        {
            // Visibility is not tested: a caster outside the view can still throw its shadow into
            // it.
            if (d.Casts)
                Raylib.DrawMesh(d.Mesh, _depthMaterial, d.World);
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        var skyW = _skyTarget.Texture.Width;
        var skyH = _skyTarget.Texture.Height;
        Raylib.SetShaderValue(_sky, _skyResolutionLoc, new Vector2(skyW, skyH), ShaderUniformDataType.Vec2);
        foreach (var (loc, v) in _skyVec3)
            Raylib.SetShaderValue(_sky, loc, v, ShaderUniformDataType.Vec3);
        foreach (var (loc, v) in _skyFloat)
            Raylib.SetShaderValue(_sky, loc, v, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _skyTimeLoc, _time, ShaderUniformDataType.Float);
        Raylib.BeginTextureMode(_skyTarget);
        Raylib.BeginShaderMode(_sky);
        Raylib.DrawRectangle(0, 0, skyW, skyH, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(picture);
        // Render textures are stored bottom row first, so the negative source height turns the sky
        // upright.
        Raylib.DrawTexturePro(_skyTarget.Texture, new Rectangle(0, 0, skyW, -skyH), new Rectangle(0, 0, picture.Texture.Width, picture.Texture.Height), Vector2.Zero, 0f, RColor.White);
        Rlgl.SetClipPlanes(_camera.NearClip, _camera.FarClip);
        Raylib.BeginMode3D(_view);
        foreach (var (loc, v) in _frameVec3)
            Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);
        foreach (var (loc, v) in _frameFloat)
            Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Float);
        // Can be a constant because the constructor refuses a scene without casters.
        Raylib.SetShaderValue(_lit, _useShadowLoc, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(_lit, _lightVpLoc, lightVp);
        var drawn = 0;
        foreach (var d in _draws)
        {
            if (d.Pass == Pass.Transparent)
                break;
            drawn += DrawLit(d);
        }
        _engine.DrawLines(runtime, _camera);
        // Raylib queues immediate-mode lines but issues DrawMesh at once. Without this flush the
        // lines would reach the GPU after the transparent surfaces.
        Rlgl.DrawRenderBatchActive();
        foreach (var d in _draws)
        {
            if (d.Pass == Pass.Transparent)
                drawn += DrawLit(d);
        }
        _engine.DrawParticles(runtime, _camera);
        Raylib.EndMode3D();
        // Puts back Raylib's default clip planes, so later 3D drawing does not inherit the
        // camera's.
        Rlgl.SetClipPlanes(0.01, 1000.0);
        return drawn;
    }

    private int DrawLit(in LitDraw d)
    {
        // Casters out of view stay in the list for the shadow pass only and count as 0 here.
        if (!d.Visible)
            return 0;
        Raylib.SetShaderValue(_lit, _uvOffsetLoc, d.UvOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _uvScaleLoc, d.UvScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _shadingLoc, d.Shading, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _emissionLoc, d.Emission, ShaderUniformDataType.Vec3);
        // Maps points to native memory shared by all lit draws, so each call overwrites the
        // previous texture and colour. The shadow depth rides in the metalness slot because
        // DrawMesh binds the material's map textures itself.
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
        _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadowDepth;
        Raylib.DrawMesh(d.Mesh, _litMaterial, d.World);
        return 1;
    }

    /// <summary>The scene walked once with the renderer's rules: batches, opaque front to back, transparent back to front.</summary>
    private (Vector3 Min, Vector3 Max) Collect(Runtime runtime)
    {
        var frustum = new ViewFrustum(_camera);
        var eye = _camera.Transform.Position;
        // Inverted on purpose: the first caster replaces both ends, and with none the caller sees
        // min above max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The key holds what must be the same across one draw. Colour and texture offset and scale
        // are left out because the batch takes them for each mesh, which is why batch draws use
        // white, zero and one.
        var batches = new Dictionary<(Knockabout.Engine.Rendering.Texture2D?, ShadingModel, EColor, bool, bool), List<DynamicBatch>>();
        var lone = new List<(EMesh Mesh, Knockabout.Engine.Rendering.Material Material, Matrix4x4 World, float Distance, bool Casts, bool Visible, bool Transparent)>();
        var fallback = new Knockabout.Engine.Rendering.Material(new EColor(0.8f, 0.8f, 0.8f), "Fallback");

        void Consider(EMesh mesh, Knockabout.Engine.Rendering.Material material, Matrix4x4 world, bool castShadows, bool batchable)
        {
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            // The first three rows are the transformed axes, and the longest gives a sphere that
            // still covers an unevenly scaled mesh. Bounds of 2 by 2 by 1 have diagonal 3 and half
            // 1.5; scaled by (1, 2, 3) the radius is 4.5.
            var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            var radius = mesh.BoundsSize.Length() * 0.5f * scale;
            // An oversized mesh casts nothing and stays out of the bounds, so it cannot stretch
            // the shadow map over a huge area.
            var casts = castShadows && radius <= SceneRenderer.MaxCasterRadius;
            if (casts)
            {
                min = Vector3.Min(min, center - new Vector3(radius));
                max = Vector3.Max(max, center + new Vector3(radius));
            }
            var visible = frustum.Intersects(center, radius);
            var transparent = material.Transparent || material.Shading == ShadingModel.Ice || material.Color.A < 0.999f;
            if (batchable && !transparent && mesh.Vertices.Length <= SceneRenderer.BatchableVertices)
            {
                if (!visible && !casts)
                    return;
                var key = (material.MainTexture, material.Shading, material.Emission, casts, visible);
                if (!batches.TryGetValue(key, out var list))
                    batches[key] = list = new List<DynamicBatch>();
                // Asks for room for the largest batchable mesh, not for this one's own count. Any
                // mesh that passed the test above then fits, though a batch may be closed with
                // some space left.
                var batch = list.FirstOrDefault(b => b.VertexCount + SceneRenderer.BatchableVertices <= DynamicBatch.MaxVertices);
                if (batch is null)
                    list.Add(batch = new DynamicBatch());
                batch.Add(mesh, world, material.Color, material.MainTextureOffset, material.MainTextureScale);
                return;
            }
            // The squared distance is enough, as it is only used for sorting.
            if (visible || casts)
                lone.Add((mesh, material, world, Vector3.DistanceSquared(center, eye), casts, visible, transparent));
        }

        foreach (var r in runtime.FindAll<MeshRenderer>())
        {
            if (r.IsVisible)
                Consider(r.Mesh!, r.Material ?? fallback, r.Transform.LocalToWorldMatrix, r.CastShadows, batchable: true);
        }
        foreach (var r in runtime.FindAll<SkinnedMeshRenderer>())
        {
            // The pose is baked once, so it stays still in every replayed frame. The identity
            // matrix means the baked vertices are used as world positions, and only the first
            // material is applied.
            if (r.IsVisible)
                Consider(r.BakeMesh(), r.SharedMaterials.Length > 0 ? r.SharedMaterials[0] : fallback, Matrix4x4.Identity, r.CastShadows, batchable: false);
        }

        foreach (var ((texture, shading, emission, casts, visible), list) in batches)
        {
            foreach (var b in list)
            {
                _batches.Add(b);
                // The world matrices were already handed to the batch in Add, so the draw itself
                // uses the identity.
                _draws.Add(new LitDraw(b.Upload(), Matrix4x4.Identity, _textures.Get(texture), (int)shading, SceneRenderer.ToVector3(emission), RColor.White, Vector2.Zero, Vector2.One, casts, visible, Pass.Batch));
            }
        }
        foreach (var (transparent, pass) in new[] { (false, Pass.Opaque), (true, Pass.Transparent) })
        {
            var items = lone.Where(i => i.Transparent == transparent);
            // Near opaque surfaces go first so that the depth test can reject what they hide;
            // transparent ones blend correctly only from far to near. Distances 4, 25 and 9 become
            // 4, 9, 25 when opaque and 25, 9, 4 when transparent.
            items = transparent ? items.OrderByDescending(i => i.Distance) : items.OrderBy(i => i.Distance);
            foreach (var i in items)
            {
                var m = i.Material;
                // System.Numerics keeps the translation in the fourth row, while Raylib expects it
                // in the fourth column, hence the transpose.
                _draws.Add(new LitDraw(_meshes.Get(i.Mesh), Matrix4x4.Transpose(i.World), _textures.Get(m.MainTexture), (int)m.Shading, SceneRenderer.ToVector3(m.Emission), SceneRenderer.ToRaylib(m.Color), m.MainTextureOffset, m.MainTextureScale, i.Casts, i.Visible, pass));
            }
        }
        return (min, max);
    }

    /// <summary>
    /// Must run while the window's graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        foreach (var b in _batches)
            b.Dispose();
        _textures.Dispose();
        Rlgl.UnloadTexture(_shadowDepth.Id);
        Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        Raylib.UnloadRenderTexture(_skyTarget);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
        // Only the map arrays are freed. UnloadMaterial would also unload the shader and the bound
        // textures, which are released separately above.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        Raylib.UnloadTexture(_white);
    }

    private enum Pass
    {
        Batch,
        Opaque,
        Transparent,
    }

    /// <summary>One lit draw: its uploaded mesh, the transposed world matrix Raylib takes, and the surface's uniforms.</summary>
    private readonly record struct LitDraw(RMesh Mesh, Matrix4x4 World, RTexture Texture, int Shading, Vector3 Emission, RColor Color, Vector2 UvOffset, Vector2 UvScale, bool Casts, bool Visible, Pass Pass);
}
