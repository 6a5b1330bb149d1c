/*
 * Turns one camera's view of the scene into draw calls. For each camera, Collect culls the
 * renderers, joins small opaque meshes into batches and queues the others as sorted items; Draw or
 * DrawTargets then sets the per-frame uniforms and draws batches, lone opaque meshes and
 * transparent ones in that order. The lists, batches and caster bounds are shared fields
 * overwritten by each Collect, so one camera must be finished before the next is collected. Draw
 * also leaves the picture's texture mode for the shadow map and sky passes, then resumes it. The
 * GPU objects made in the constructor live until Dispose.
 */
using System.Numerics;
using Knockabout.Desktop.Window;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Raylib_cs;
using EColor = Knockabout.Engine.Rendering.Color;
using EMaterial = Knockabout.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Draws a runtime's scene into the picture: the sky, every visible mesh renderer lit by the main
/// light with soft shadows, line renderers, particles, and (behind <see cref="DebugColliders"/>)
/// collider outlines. It only reads the scene.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Stands in where a renderer has no material.
    /// </summary>
    private static readonly EMaterial s_fallbackMaterial = new(new EColor(0.8f, 0.8f, 0.8f), "Fallback");
    /// <summary>
    /// Used when the scene has no main light, or when the light's forward vector has almost no
    /// length. It points mostly downwards.
    /// </summary>
    private static readonly Vector3 s_defaultLightForward = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures;
    /// <summary>
    /// Both lists hold the current camera's items only: Collect clears, fills and sorts them.
    /// </summary>
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    /// <summary>
    /// Kept across frames so that batches can be refilled; a key can have several batches when one
    /// would overflow.
    /// </summary>
    private readonly Dictionary<BatchKey, List<DynamicBatch>> _batches = new();
    /// <summary>
    /// The non-empty batches of the last Collect with their GPU meshes, ready to draw.
    /// </summary>
    private readonly List<(BatchKey Key, Raylib_cs.Mesh Mesh)> _uploaded = new();

    // Meshes up to this size are joined into per-material batches; bigger ones are drawn alone.
    internal const int BatchableVertices = 4096;
    private readonly Shader _lit;
    private readonly LitLocations _litLoc;
    /// <summary>
    /// One material shared by all surface draws; SetSurface rewrites its maps before each, so a
    /// draw must directly follow its own SetSurface call.
    /// </summary>
    private RMaterial _litMaterial;
    private readonly Raylib_cs.Texture2D _white;
    /// <summary>
    /// Seconds of unscaled time summed over the Draw calls, so a change of the game's time scale
    /// leaves the sky's motion alone.
    /// </summary>
    private float _time;
    private bool _disposed;

    /// <param name="dataFolder">The shipped data folder that texture file paths are relative to.</param>
    public SceneRenderer(string dataFolder)
    {
        // The image lives in main memory and is needed only until its pixels are uploaded.
        var whiteImage = Raylib.GenImageColor(2, 2, RColor.White);
        _white = Raylib.LoadTextureFromImage(whiteImage);
        Raylib.UnloadImage(whiteImage);
        _textures = new GpuTextureCache(dataFolder, _white);

        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // Every surface goes through this shader, so construction stops here, while a missing sky
        // shader only costs the sky.
        if (!Raylib.IsShaderValid(_lit))
            throw new InvalidOperationException("The surface shader did not compile (needs OpenGL 3.3).");
        // DrawMesh uploads the model and normal matrices through these slots, and the vertex
        // shader needs both for world positions and normals.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _litLoc = new LitLocations(_lit);
        _litMaterial = Raylib.LoadMaterialDefault();
        // Makes every DrawMesh call with this material run the surface shader.
        _litMaterial.Shader = _lit;

        InitShadows();
        InitSky();
        InitEffects();
    }

    /// <summary>Draws collider outlines over the scene.</summary>
    public bool DebugColliders { get; set; }

    /// <summary>Real shadows from the main light (a depth map); off draws no shadows at all.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Where the cameras with a target texture draw; none draws them not at all.</summary>
    public RenderTargetCache? RenderTargets { get; set; }

    /// <summary>What the last frame drew, for the benchmarks and the log.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>
    /// Draws the scene into <paramref name="picture"/>, which must be the render texture being drawn
    /// (between <see cref="DesktopWindow.BeginPicture"/> and <see cref="DesktopWindow.EndPicture"/>).
    /// </summary>
    public void Draw(Runtime runtime, RenderTexture2D picture)
    {
        var width = picture.Texture.Width;
        var height = picture.Texture.Height;
        _time += runtime.Clock.UnscaledDeltaTime;
        var settings = runtime.FindSystem<RenderSettings>();
        var sky = settings?.Skybox;
        var camera = Camera.MainOf(runtime);
        // Without a camera nothing can be projected; the picture gets the sky's horizon colour, or
        // a light blue when there is no sky.
        if (camera is null)
        {
            Raylib.ClearBackground(ToRaylib(sky?.Horizon ?? new EColor(0.55f, 0.75f, 0.95f)));
            return;
        }

        var light = Light.MainOf(runtime);
        var lightForward = light is null ? s_defaultLightForward : SafeNormalize(light.Transform.Forward, s_defaultLightForward);
        // Intensity scales the colour directly and may take it above 1; the default is a slightly
        // warm white.
        var lightColor = light is null ? new Vector3(1f, 0.97f, 0.9f) : ToVector3(light.Color) * light.Intensity;
        // Must come before the passes below, as it fills the lists and caster bounds for this
        // camera.
        Collect(runtime, camera);

        // A scene without a light still gets shadows, cast along the default direction.
        var shadowed = Shadows && (light?.Shadows ?? true) && _shadowReady;
        // The shadow map and the sky have framebuffers of their own; the picture is resumed afterwards,
        // keeping what it holds.
        Raylib.EndTextureMode();
        // The pass can decline by returning false, and the surfaces are then drawn fully lit.
        if (shadowed)
            shadowed = RenderShadowMap(lightForward);
        // A scene without a skybox skips the pass, and the picture is cleared to the camera's
        // background colour below.
        var skyDrawn = sky is not null && RenderSky(sky, camera, width, height);
        Raylib.BeginTextureMode(picture);

        if (skyDrawn)
            DrawSkyTexture(width, height);
        else
            Raylib.ClearBackground(ToRaylib(sky?.Horizon ?? camera.BackgroundColor));

        // Must precede BeginMode3D, which builds the projection from the planes set at that
        // moment.
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        var cam3 = ToCamera3D(camera);
        Raylib.BeginMode3D(cam3);
        SetFrameUniforms(camera, sky, settings, lightForward, lightColor, shadowed, light?.ShadowSoftness ?? 0.5f);

        var drawn = 0;
        foreach (var (key, mesh) in _uploaded)
        {
            // Batches out of view exist only for their shadows. Visibility is part of the key, so
            // a batch is never partly visible.
            if (key.Visible)
                drawn += DrawBatchLit(key, mesh);
        }
        foreach (var item in _opaque)
        {
            if (item.Visible)
                drawn += DrawItemLit(item);
        }
        DrawLines(runtime, camera);
        // DrawMesh draws at once, while rlgl queues its own geometry. Flushing here puts pending
        // lines under the transparent surfaces rather than after them.
        Rlgl.DrawRenderBatchActive();
        foreach (var item in _transparent)
        {
            if (item.Visible)
                drawn += DrawItemLit(item);
        }
        var particles = DrawParticles(runtime, camera);
        if (DebugColliders)
            DrawColliderOutlines(runtime);
        Raylib.EndMode3D();
        // Puts a fixed range back so this camera's planes do not carry over into later 3D drawing.
        Rlgl.SetClipPlanes(0.01, 1000.0);

        // The first number counts draw calls, not objects: 200 crates joined in one batch count as
        // 1. The batch count also includes batches drawn only for shadows.
        Stats = new RenderStats(drawn, _shadowCasters, particles, _meshes.Count, _uploaded.Count);
        // Comes after the last mesh fetch of the picture, so the whole frame's use is known to the
        // cache.
        _meshes.EndFrame();
    }

    /// <summary>
    /// Draws every camera that has a target texture into its target (see <see cref="RenderTargets"/>):
    /// the renderers on its layers, lit by the main light, with no sky, no shadows, no lines and no
    /// particles, over its background colour (clear when that is). Call it once a frame, before the
    /// main picture is begun.
    /// </summary>
    public void DrawTargets(Runtime runtime)
    {
        if (RenderTargets is not { } cache)
            return;
        var cameras = Camera.TargetCamerasOf(runtime);
        if (cameras.Count > 0)
        {
            var settings = runtime.FindSystem<RenderSettings>();
            var light = Light.MainOf(runtime);
            var lightForward = light is null ? s_defaultLightForward : SafeNormalize(light.Transform.Forward, s_defaultLightForward);
            var lightColor = light is null ? new Vector3(1f, 0.97f, 0.9f) : ToVector3(light.Color) * light.Intensity;
            foreach (var camera in cameras)
            {
                // Relies on the camera list holding only cameras that have a target texture.
                var target = cache.Target(camera.TargetTexture!);
                // Overwrites the lists of the previous camera, which has been drawn completely by
                // now.
                Collect(runtime, camera);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
                Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
                Raylib.BeginMode3D(ToCamera3D(camera));
                // The sky is not drawn here, but its colours still tint the ambient light and the
                // fog.
                SetFrameUniforms(camera, settings?.Skybox, settings, lightForward, lightColor, shadowed: false, 0.5f);
                foreach (var (key, mesh) in _uploaded)
                {
                    if (key.Visible)
                        DrawBatchLit(key, mesh);
                }
                foreach (var item in _opaque)
                {
                    if (item.Visible)
                        DrawItemLit(item);
                }
                Rlgl.DrawRenderBatchActive();
                foreach (var item in _transparent)
                {
                    if (item.Visible)
                        DrawItemLit(item);
                }
                Raylib.EndMode3D();
                Rlgl.SetClipPlanes(0.01, 1000.0);
                // Leaves no texture mode active, which is why this method cannot run while the
                // picture is being drawn.
                Raylib.EndTextureMode();
            }
        }
        // Reached even when no camera has a target, so the cache still sees the frame end.
        cache.EndFrame();
    }

    /// <summary>
    /// Rebuilds the draw lists for one camera. Each renderer ends up in a batch, in one of the two
    /// lists, or nowhere if it is neither visible nor a caster.
    /// </summary>
    private void Collect(Runtime runtime, Camera camera)
    {
        _opaque.Clear();
        _transparent.Clear();
        foreach (var list in _batches.Values)
        {
            // Emptied rather than removed, so that a key seen again reuses its batches.
            foreach (var b in list)
                b.Clear();
        }
        // The bounds start inside out, so the first caster replaces both corners; with no casters
        // the minimum stays above the maximum.
        _casterMin = new Vector3(float.MaxValue);
        _casterMax = new Vector3(float.MinValue);
        _shadowCasters = 0;
        var frustum = new ViewFrustum(camera);
        var eye = camera.Transform.Position;
        foreach (var r in runtime.FindAll<MeshRenderer>())
        {
            if (!r.IsVisible || !camera.Draws(r.SceneObject.Layer))
                continue;
            var material = r.Material ?? s_fallbackMaterial;
            var world = r.Transform.LocalToWorldMatrix;
            // Assumes that a renderer reporting itself visible has a mesh.
            var mesh = r.Mesh!;
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            var radius = WorldRadius(mesh, world);
            // Very large meshes receive shadows but cast none; one of them would stretch the
            // caster bounds far beyond the rest.
            var casts = r.CastShadows && radius <= MaxCasterRadius;
            if (casts)
            {
                // Casters off screen still throw shadows into view.
                _casterMin = Vector3.Min(_casterMin, center - new Vector3(radius));
                _casterMax = Vector3.Max(_casterMax, center + new Vector3(radius));
                _shadowCasters++;
            }
            var visible = frustum.Intersects(center, radius);
            // Ice counts as transparent whatever its colour, because its shader branch lowers
            // alpha to between 0.62 and 0.95 of the base. The threshold just under 1 keeps full
            // alpha opaque despite rounding.
            var transparent = material.Transparent || material.Shading == ShadingModel.Ice || material.Color.A < 0.999f;
            // Transparent meshes are never batched, since they must be sorted one by one by
            // distance.
            if (!transparent && mesh.Vertices.Length <= BatchableVertices)
            {
                // Colour and texture placement go into the vertices, so differently coloured
                // meshes can share a batch. The two flags are in the key, as a batch is drawn or
                // skipped as a whole.
                if (visible || casts)
                    Batch(new BatchKey(material.MainTexture, material.Shading, material.Emission, casts, visible)).Add(mesh, world, material.Color, material.MainTextureOffset, material.MainTextureScale);
                continue;
            }
            if (!visible && !casts)
                continue;
            // Squared distance orders items just as distance does and saves a square root.
            var item = new DrawItem(mesh, material, world, center, Vector3.DistanceSquared(center, eye), casts, visible);
            if (transparent)
                _transparent.Add(item);
            else
                _opaque.Add(item);
        }
        // Must run before the sorts below, so that skinned items are ordered with the others.
        CollectSkinned(runtime, camera, frustum, eye);
        // Front to back saves fill on opaque surfaces; back to front blends transparent ones right.
        _opaque.Sort(static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared));
        _transparent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
        _uploaded.Clear();
        // Uploading waits until all meshes have been added, so each batch in use goes to the GPU
        // once per Collect.
        foreach (var (key, list) in _batches)
        {
            foreach (var b in list)
            {
                if (!b.IsEmpty)
                    _uploaded.Add((key, b.Upload()));
            }
        }
    }

    /// <summary>
    /// Returns the first batch of this key with room for one more mesh, or adds a new one. It is
    /// not told the mesh's size, so callers may add at most BatchableVertices vertices to the
    /// result.
    /// </summary>
    private DynamicBatch Batch(BatchKey key)
    {
        if (!_batches.TryGetValue(key, out var list))
            _batches[key] = list = new List<DynamicBatch>();
        foreach (var b in list)
        {
            // Reserves space for the largest batchable mesh: a batch with exactly 4096 vertices
            // left is still used, one with 4095 left is not.
            if (b.VertexCount + BatchableVertices <= DynamicBatch.MaxVertices)
                return b;
        }
        var fresh = new DynamicBatch();
        list.Add(fresh);
        return fresh;
    }

    /// <summary>
    /// Radius of a sphere around the mesh's bounds in world space: half the box's diagonal times
    /// the largest axis scale. A unit cube scaled by (1, 3, 1) gives 1.732 * 0.5 * 3, about 2.6.
    /// Under uneven scale this is too large rather than too small, so culling does not drop visible
    /// meshes.
    /// </summary>
    private static float WorldRadius(Knockabout.Engine.Rendering.Mesh mesh, Matrix4x4 world)
    {
        // System.Numerics multiplies row vectors, so the lengths of the first three rows are the
        // scales of the local axes.
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return mesh.BoundsSize.Length() * 0.5f * scale;
    }

    /// <summary>
    /// Returns the number of draw calls made, for the caller's total.
    /// </summary>
    private int DrawItemLit(in DrawItem item)
    {
        var m = item.Material;
        SetSurface(m.MainTexture, m.Shading, m.Emission, m.Color, m.MainTextureOffset, m.MainTextureScale);
        // System.Numerics keeps the translation in the last row and raylib expects it in the last
        // column, hence the transpose.
        Raylib.DrawMesh(_meshes.Get(item.Mesh), _litMaterial, Matrix4x4.Transpose(item.World));
        return 1;
    }

    private int DrawBatchLit(BatchKey key, Raylib_cs.Mesh mesh)
    {
        // Colours and texture placement are already in the batch's vertices.
        SetSurface(key.Texture, key.Shading, key.Emission, EColor.White, Vector2.Zero, Vector2.One);
        // The batch received each mesh's world matrix when it was added, so nothing is left to
        // transform.
        Raylib.DrawMesh(mesh, _litMaterial, Matrix4x4.Identity);
        return 1;
    }

    /// <summary>
    /// Sets what differs between surfaces; everything shared by the frame comes from
    /// SetFrameUniforms.
    /// </summary>
    private void SetSurface(Knockabout.Engine.Rendering.Texture2D? texture, ShadingModel shading, EColor emission, EColor color, Vector2 uvOffset, Vector2 uvScale)
    {
        Raylib.SetShaderValue(_lit, _litLoc.UvOffset, uvOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _litLoc.UvScale, uvScale, ShaderUniformDataType.Vec2);
        // The fragment shader branches on this number: 1 is unlit, 2 is ice and other values take
        // the standard path, so the enum's values must agree with it.
        Raylib.SetShaderValue(_lit, _litLoc.Shading, (int)shading, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _litLoc.Emission, ToVector3(emission), ShaderUniformDataType.Vec3);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(texture);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        // raylib binds the metalness slot to the sampler named texture1, which the surface shader
        // reads as its shadow map.
        _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadowDepthTexture;
    }

    /// <summary>
    /// Sets the light, ambient, fog and shadow values that hold for all surfaces of one camera.
    /// Null sky or settings are allowed and replaced by defaults.
    /// </summary>
    private void SetFrameUniforms(Camera camera, Sky? sky, RenderSettings? settings, Vector3 lightForward, Vector3 lightColor, bool shadowed, float softness)
    {
        // Light from above takes a colour 60% of the way from horizon to top; without a sky it is
        // the camera's background.
        var skyTop = sky is null ? ToVector3(camera.BackgroundColor) : ToVector3(EColor.Lerp(sky.Horizon, sky.Top, 0.6f));
        var ground = sky is null ? new Vector3(0.45f, 0.42f, 0.4f) : ToVector3(EColor.Lerp(sky.Bottom, new EColor(0.45f, 0.4f, 0.35f), 0.5f));
        // Fog fades to the colour behind the scene, so distant surfaces melt into the horizon or
        // background.
        var fogColor = sky is null ? ToVector3(camera.BackgroundColor) : ToVector3(sky.Horizon);
        // Start, end and an on/off flag. Without settings fog is on from 25 to 90: at distance
        // 57.5 the shader gets 0.5 and squares it, so a quarter of the colour is fog.
        var fog = settings is null ? new Vector3(25f, 90f, 1f) : new Vector3(settings.FogStart, settings.FogEnd, settings.Fog ? 1f : 0f);
        // Negated because the shader wants the direction towards the light.
        Raylib.SetShaderValue(_lit, _litLoc.LightDir, -lightForward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litLoc.LightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litLoc.SkyColor, skyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litLoc.GroundColor, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litLoc.Ambient, settings?.AmbientIntensity ?? 0.5f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _litLoc.ViewPos, camera.Transform.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litLoc.FogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litLoc.FogParams, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litLoc.UseShadow, shadowed ? 1 : 0, ShaderUniformDataType.Int);
        softness = Math.Clamp(softness, 0f, 1f);
        // The filter reaches about two of its taps from the point: the look-up moves off the
        // surface by about that much, and the depth bias covers a texel's worth of depth.
        var texel = _shadowTexelWorld;
        Raylib.SetShaderValue(_lit, _litLoc.ShadowMapSize, (float)ShadowMapSize, ShaderUniformDataType.Float);
        // The offset grows with the filter's spacing: softness 0.5 gives 1.5 times
        // NormalOffsetTexels, measured in texels of world size.
        Raylib.SetShaderValue(_lit, _litLoc.ShadowNormalOffset, texel * (1f + softness) * NormalOffsetTexels, ShaderUniformDataType.Float);
        // Dividing by the depth range turns a world distance into the 0 to 1 depth stored in the
        // map.
        Raylib.SetShaderValue(_lit, _litLoc.ShadowDepthBias, texel * DepthBiasTexels / _shadowDepthRange, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _litLoc.ShadowSoftness, softness, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(_lit, _litLoc.LightVP, _lightViewProjection);
    }

    /// <summary>
    /// raylib aims a camera at a point rather than along a direction, so the target is one forward
    /// step from the position.
    /// </summary>
    private static Camera3D ToCamera3D(Camera camera)
    {
        var t = camera.Transform;
        var pos = t.Position;
        return new Camera3D
        {
            Position = pos,
            Target = pos + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    internal static RColor ToRaylib(EColor c) => new(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), GpuMeshCache.ToByte(c.A));

    /// <summary>
    /// Drops alpha.
    /// </summary>
    internal static Vector3 ToVector3(EColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Normalising a zero vector would give NaN, which would spread through the lighting; anything
    /// shorter than about 0.00001 yields the fallback instead.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : fallback;

    public void Dispose()
    {
        // A second call does nothing, so no GPU object is unloaded twice.
        if (_disposed)
            return;
        _disposed = true;
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var list in _batches.Values)
        {
            foreach (var b in list)
                b.Dispose();
        }
        DisposeShadows();
        DisposeSky();
        DisposeEffects();
        Raylib.UnloadShader(_lit);
        // The default material owns its maps array; the shader was unloaded above.
        Raylib.MemFree(_litMaterial.Maps);
        // Unloaded last, after the texture cache that was given it has been disposed.
        Raylib.UnloadTexture(_white);
    }

    /// <summary>
    /// One mesh drawn on its own, for this camera and frame. Visible decides the picture pass;
    /// CastShadows marks it for the shadow map even when it is off screen.
    /// </summary>
    private readonly record struct DrawItem(Knockabout.Engine.Rendering.Mesh Mesh, EMaterial Material, Matrix4x4 World, Vector3 Center, float DistanceSquared, bool CastShadows, bool Visible);

    /// <summary>What batched meshes must share: everything that is not per vertex.</summary>
    private readonly record struct BatchKey(Knockabout.Engine.Rendering.Texture2D? Texture, ShadingModel Shading, EColor Emission, bool CastShadows, bool Visible);

    /// <summary>
    /// Locations in the surface shader, looked up once in the constructor and valid for that loaded
    /// program only.
    /// </summary>
    private readonly struct LitLocations
    {
        public LitLocations(Shader s)
        {
            // Each string must equal a uniform name in the surface shader's source, where these
            // three belong to different stages: the UV pair to the vertex shader, the shading
            // number to the fragment shader.
            UvOffset = Raylib.GetShaderLocation(s, "uvOffset");
            UvScale = Raylib.GetShaderLocation(s, "uvScale");
            Shading = Raylib.GetShaderLocation(s, "shading");
            Emission = Raylib.GetShaderLocation(s, "emission");
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            SkyColor = Raylib.GetShaderLocation(s, "skyColor");
            GroundColor = Raylib.GetShaderLocation(s, "groundColor");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogParams = Raylib.GetShaderLocation(s, "fogParams");
            UseShadow = Raylib.GetShaderLocation(s, "useShadow");
            ShadowMapSize = Raylib.GetShaderLocation(s, "shadowMapSize");
            ShadowNormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset");
            ShadowDepthBias = Raylib.GetShaderLocation(s, "shadowDepthBias");
            ShadowSoftness = Raylib.GetShaderLocation(s, "shadowSoftness");
            LightVP = Raylib.GetShaderLocation(s, "lightVP");
        }

        public int UvOffset { get; }
        public int UvScale { get; }
        public int Shading { get; }
        public int Emission { get; }
        public int LightDir { get; }
        public int LightColor { get; }
        public int SkyColor { get; }
        public int GroundColor { get; }
        public int Ambient { get; }
        public int ViewPos { get; }
        public int FogColor { get; }
        public int FogParams { get; }
        public int UseShadow { get; }
        public int ShadowMapSize { get; }
        public int ShadowNormalOffset { get; }
        public int ShadowDepthBias { get; }
        public int ShadowSoftness { get; }
        public int LightVP { get; }
    }
}
