/*
 * Draws line strips and particle billboards as immediate-mode quads through rlgl, with Vertex as
 * the common way out for both. DrawLines walks each line, gets a sideways offset, colour and
 * texture position per point from StripPoint, and joins neighbouring points with two quads.
 * DrawParticles sorts the live emitters by distance and builds one quad per particle from the
 * camera's axes or the particle's velocity. Both flush the rlgl batch before changing render state
 * and again before restoring it. InitEffects must run before particles are drawn, since it makes
 * the dot used when a material has no texture.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Raylib_cs;
using EColor = Knockabout.Engine.Rendering.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Knockabout.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Scratch list filled again by each DrawParticles call. The distance is squared, which is
    /// enough for sorting.
    /// </summary>
    private readonly List<(ParticleSystem System, float Distance)> _emitters = new();
    private RTexture _dot;

    private void InitEffects()
    {
        var img = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        _dot = Raylib.LoadTextureFromImage(img);
        // The pixels are on the GPU by now, so the image in main memory can go.
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Camera-facing strips, drawn with three vertices across so a rope reads round: lighter along its
    /// middle, darker at the edges.
    /// </summary>
    internal void DrawLines(Runtime runtime, Camera camera)
    {
        var eye = camera.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var line in runtime.FindAll<LineRenderer>())
        {
            if (!line.IsVisible)
                continue;
            var n = line.PositionCount;
            var material = line.Material;
            var tex = material?.MainTexture is { } t ? _textures.Get(t) : _white;
            var tint = material?.Color ?? EColor.White;
            var offset = material?.MainTextureOffset ?? Vector2.Zero;
            var scale = material?.MainTextureScale ?? Vector2.One;
            // The full length is needed before the first vertex, because width and colour depend
            // on the fraction of it covered. Lines with no points, one point or all points in one
            // place have length zero and are skipped, which also keeps StripPoint from dividing by
            // zero.
            var total = 0f;
            for (var i = 1; i < n; i++)
                total += Vector3.Distance(line.WorldPosition(i - 1), line.WorldPosition(i));
            if (total <= 1e-5f)
                continue;

            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            var along = 0f;
            var prev = line.WorldPosition(0);
            var (prevSide, prevColor, prevU) = StripPoint(line, 0, n, eye, 0f, total, offset.X, scale.X, tint);
            for (var i = 1; i < n; i++)
            {
                var p = line.WorldPosition(i);
                along += Vector3.Distance(prev, p);
                var (side, color, u) = StripPoint(line, i, n, eye, along, total, offset.X, scale.X, tint);
                // V runs across the strip: with offset 0 and scale 1 the edges lie at 0 and 1 and
                // the middle at 0.5.
                var vTop = offset.Y;
                var vMid = offset.Y + 0.5f * scale.Y;
                var vBottom = offset.Y + scale.Y;
                // Two quads of four vertices follow; this flushes the batch first if they would
                // not fit.
                Rlgl.CheckRenderBatchLimit(8);
                // The two quads meet along the line's middle, where both use shade 1.1 against 0.7
                // at the outer edges, so the brightness runs on without a seam.
                Quad(prev + prevSide, p + side, p, prev, prevU, u, vTop, vMid, Shade(prevColor, 0.7f), Shade(color, 0.7f), Shade(color, 1.1f), Shade(prevColor, 1.1f));
                Quad(prev, p, p - side, prev - prevSide, prevU, u, vMid, vBottom, Shade(prevColor, 1.1f), Shade(color, 1.1f), Shade(color, 0.7f), Shade(prevColor, 0.7f));
                prev = p;
                prevSide = side;
                prevColor = color;
                prevU = u;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Works out one cross-section of the strip. The tangent runs from the previous point to the
    /// next, with the index clamped at both ends, so an inner point bends evenly between its two
    /// segments. The side is perpendicular to both the tangent and the direction to the eye, which
    /// turns the strip towards the camera.
    /// </summary>
    private static (Vector3 Side, EColor Color, float U) StripPoint(LineRenderer line, int i, int n, Vector3 eye, float along, float total, float uOffset, float uScale, EColor tint)
    {
        var p = line.WorldPosition(i);
        var a = line.WorldPosition(Math.Max(i - 1, 0));
        var b = line.WorldPosition(Math.Min(i + 1, n - 1));
        var tangent = SafeNormalize(b - a, Vector3.UnitY);
        var side = SafeNormalize(Vector3.Cross(tangent, eye - p), Vector3.UnitX);
        var f = along / total;
        var width = MathUtil.Lerp(line.StartWidth, line.EndWidth, f);
        var color = EColor.Lerp(line.StartColor, line.EndColor, f) * tint;
        // Tile counts distance and the other modes count the fraction covered. At 3 units along a
        // line of 4, with scale 2 and no offset, U is 6 when tiled and 1.5 otherwise.
        var u = (line.TextureMode == LineTextureMode.Tile ? along : f) * uScale + uOffset;
        // Half the width, because the caller both adds and subtracts it.
        return (side * (width / 2f), color, u);
    }

    /// <summary>
    /// Takes the corners in order round the quad but emits them as a, d, c, b, which reverses the
    /// winding. Corners a and d share ua, b and c share ub; a and b lie at v0, d and c at v1.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float ua, float ub, float v0, float v1, EColor ca, EColor cb, EColor cc, EColor cd)
    {
        Vertex(a, ua, v0, ca);
        Vertex(d, ua, v1, cd);
        Vertex(c, ub, v1, cc);
        Vertex(b, ub, v0, cb);
    }

    /// <summary>
    /// Alpha is left alone, and a channel pushed above 1 is clamped when Vertex packs it.
    /// </summary>
    private static EColor Shade(EColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static void Vertex(Vector3 p, float u, float v, EColor c)
    {
        // Colour and texture coordinate are current state that Vertex3f stores with the position,
        // so they have to be set before it.
        Rlgl.Color4ub(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), GpuMeshCache.ToByte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Billboards, far emitters first, blended over the scene without writing depth.</summary>
    internal int DrawParticles(Runtime runtime, Camera camera)
    {
        var sim = runtime.FindSystem<ParticleSimulation>();
        if (sim is null)
            return 0;
        var eye = camera.Transform.Position;
        _emitters.Clear();
        foreach (var s in sim.Systems)
        {
            if (s.Enabled && s.ParticleCount > 0 && s.IsAlive && s.SceneObject.ActiveInHierarchy)
                _emitters.Add((s, Vector3.DistanceSquared(s.Transform.Position, eye)));
        }
        if (_emitters.Count == 0)
            return 0;
        // Comparing b with a sorts in descending order: 4, 25, 9 becomes 25, 9, 4. Only emitters
        // are sorted; the particles of one emitter are drawn in their stored order.
        _emitters.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var count = 0;
        Rlgl.DrawRenderBatchActive();
        // The depth test is untouched, so the scene still hides particles, but particles do not
        // hide one another through the depth buffer.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (s, _) in _emitters)
        {
            var material = s.Material;
            var tex = material?.MainTexture is { } t ? _textures.Get(t) : _dot;
            var tint = material?.Color ?? EColor.White;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (ref readonly var p in s.Particles)
            {
                var pos = s.WorldPositionOf(p);
                var half = s.SizeOf(p) / 2f;
                var color = s.ColorOf(p) * tint;
                Vector3 ax, ay;
                if (s.VelocityStretch > 0f && p.Velocity.LengthSquared() > 1e-4f)
                {
                    var vel = s.WorldSpace ? p.Velocity : s.Transform.TransformDirection(p.Velocity);
                    // Takes the part of the velocity that points along the view out, so the
                    // billboard stretches in the plane facing the eye. With the eye at (0, 0, 5)
                    // from the particle and velocity (3, 0, 4), the factor is 20 / 25 = 0.8,
                    // leaving (3, 0, 0) and the direction (1, 0, 0). The lower bound avoids
                    // dividing by zero when the eye is at the particle.
                    var dir = SafeNormalize(vel - Vector3.Dot(vel, eye - pos) / MathF.Max(Vector3.DistanceSquared(eye, pos), 1e-6f) * (eye - pos), up);
                    // Uses the full speed, not just its visible part: half size 0.1, speed 4 and
                    // stretch 0.5 give a half length of 1.1.
                    ay = dir * (half + vel.Length() * s.VelocityStretch * 0.5f);
                    ax = SafeNormalize(Vector3.Cross(dir, eye - pos), right) * half;
                }
                else
                {
                    // Turns both axes in the camera's plane; at 90 degrees ax points along up and
                    // ay along minus right.
                    var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
                    ax = (right * cos + up * sin) * half;
                    ay = (up * cos - right * sin) * half;
                }
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(pos - ax + ay, 0f, 0f, color);
                Vertex(pos - ax - ay, 0f, 1f, color);
                Vertex(pos + ax - ay, 1f, 1f, color);
                Vertex(pos + ax + ay, 1f, 0f, color);
                count++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return count;
    }

    private void DisposeEffects() => Raylib.UnloadTexture(_dot);
}
