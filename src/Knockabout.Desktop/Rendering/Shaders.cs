/*
 * Holds the shader sources as text that SceneRenderer compiles at start-up. The surface pair
 * passes world position, UV, normal and colour from its vertex to its fragment stage, so the out
 * and in names must stay equal. The sky has only a fragment stage, which rebuilds each pixel's
 * view ray from gl_FragCoord and the camera's axes. Most uniforms are looked up by name in
 * LitLocations and SkyLocations, so a rename must be made in both places; mvp, colDiffuse,
 * texture0 and texture1 are names raylib binds itself and must stay as they are.
 */
namespace Knockabout.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the scene renderer.</summary>
internal static class Shaders
{
    /// <summary>Surfaces: soft wrapped sun light, sky/ground ambient, a rim light, a shade where sides meet the floor, filtered shadow map, ice, fog.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragUV = vertexTexCoord * uvScale + uvOffset;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shading 1 skips lighting, 2 is ice and the rest are standard surfaces. Wrapped light reaches
    /// past the edge: at ndl 0 it is (0.4 / 1.4)², about 0.08, and full shadow keeps a quarter of
    /// the direct light. Points outside the shadow map count as lit. The filter's weights add up to
    /// 3 along each axis, (1 - f) + 1 + 1 + f, hence the division by 9. The shoulder maps 1.0 to
    /// 0.9 and approaches 1.0; emission is added after it, so glowing surfaces can exceed that. Fog
    /// comes last and covers all shading modes.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float ambient;
        uniform vec3 viewPos;
        uniform int shading;
        uniform vec3 emission;
        uniform int useShadow;
        uniform mat4 lightVP;
        uniform float shadowMapSize;
        uniform float shadowNormalOffset;
        uniform float shadowDepthBias;
        uniform float shadowSoftness;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;

        // How lit a point is, 0 to 1. Acne (a surface shadowing itself in a pattern of texels) is
        // kept off twice: the point is looked up a little off its surface, along the normal and
        // more so the more the surface turns from the light, and its depth is compared with a bias
        // that grows with the slope. The edge is filtered over a block of texels whose outer rows
        // are weighted by where the point falls between texels, so it moves smoothly with the point.
        float shadowAt(vec3 pos, vec3 n, float ndl)
        {
            float c = clamp(ndl, 0.0, 1.0);
            float s = sqrt(1.0 - c * c);
            vec4 lp = lightVP * vec4(pos + n * shadowNormalOffset * (0.5 + s), 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
                return 1.0;
            float slope = min(s / max(c, 0.2), 5.0);
            float z = p.z - shadowDepthBias * (1.0 + slope);
            float spacing = 1.0 + shadowSoftness;
            vec2 uv = p.xy * shadowMapSize / spacing - 0.5;
            vec2 base = floor(uv);
            vec2 f = uv - base;
            float lit = 0.0;
            for (int y = -1; y <= 2; y++)
            {
                float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                for (int x = -1; x <= 2; x++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    vec2 at = (base + vec2(x, y) + 0.5) * spacing / shadowMapSize;
                    lit += wx * wy * (z > texture(texture1, at).r ? 0.0 : 1.0);
                }
            }
            return lit / 9.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing)
                n = -n;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 col;
            float alpha = base.a;
            if (shading == 1)
            {
                col = base.rgb + emission;
            }
            else
            {
                float ndl = dot(n, lightDir);
                float sh = useShadow == 1 ? shadowAt(fragPos, n, ndl) : 1.0;
                float wrap = clamp((ndl + 0.4) / 1.4, 0.0, 1.0);
                float direct = wrap * wrap * mix(0.25, 1.0, sh) * smoothstep(-0.4, 0.1, ndl);
                vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambient;
                vec3 h = normalize(lightDir + v);
                float fres = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                if (shading == 2)
                {
                    vec3 ice = mix(base.rgb, vec3(0.72, 0.9, 1.0), 0.65);
                    float specular = pow(max(dot(n, h), 0.0), 60.0) * 1.2 * sh;
                    col = ice * (hemi * 1.2 + lightColor * (0.35 + 0.65 * direct)) + lightColor * specular + vec3(0.8, 0.95, 1.0) * fres * 0.7;
                    alpha = mix(0.62, 0.95, fres) * base.a;
                }
                else
                {
                    float specular = pow(max(dot(n, h), 0.0), 24.0) * 0.18 * sh;
                    // A rim along the silhouette: the sky's colour all round, and the sun's where
                    // it comes from behind the surface, so bodies stand off what is behind them.
                    float back = clamp(dot(-v, lightDir) * 0.5 + 0.5, 0.0, 1.0);
                    float rim = pow(1.0 - max(dot(n, v), 0.0), 2.5) * smoothstep(-0.3, 0.4, n.y + 0.2);
                    vec3 rimLight = (skyColor * 0.25 + lightColor * 0.35 * back * back * mix(0.4, 1.0, sh)) * rim;
                    // Sides standing on the floor darken a little towards it, as in the shade of what
                    // is around them: feet, the bottoms of walls, posts and crates sit on the ground.
                    float upright = 1.0 - smoothstep(0.55, 0.9, n.y);
                    float contact = 1.0 - 0.2 * upright * (1.0 - smoothstep(0.0, 0.45, fragPos.y));
                    col = base.rgb * (hemi + lightColor * direct * 0.85) * contact + lightColor * specular + rimLight;
                }
                // A soft shoulder keeps bright colours from burning out to white in full sun.
                vec3 over = max(col - 0.8, 0.0);
                col = min(col, 0.8) + over / (1.0 + over / 0.2);
                col += emission;
            }
            if (fogParams.z > 0.5)
            {
                float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                col = mix(col, fogColor, f * f);
            }
            finalColor = vec4(col, alpha);
        }
        """;

    /// <summary>Depth only, from the light.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colour is a constant, because the useful result is the depth that rasterising writes by
    /// itself. The surface shader later compares against that depth through the red channel of
    /// texture1.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>The sky behind everything: gradient by elevation, sun disc and glow, drifting clouds, stars.</summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform float tanHalfFov;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform float sharpness;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunSize;
        uniform float clouds;
        uniform vec3 cloudColor;
        uniform float stars;
        uniform float time;
        out vec4 finalColor;

        // A hash without sine: cheap on software renderers.
        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }

        float fbm(vec2 p)
        {
            float s = 0.0;
            float a = 0.5;
            for (int i = 0; i < 3; i++)
            {
                s += noise(p) * a;
                p = p * 2.03 + vec2(17.0, 9.0);
                a *= 0.5;
            }
            return s;
        }

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            float aspect = resolution.x / resolution.y;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalfFov * aspect + camUp * ndc.y * tanHalfFov);
            float e = dir.y;
            vec3 col = e >= 0.0
                ? mix(horizonColor, topColor, pow(e, 1.0 / sharpness))
                : mix(horizonColor, bottomColor, pow(-e, 0.5));
            float sd = max(dot(dir, sunDir), 0.0);
            if (sunSize > 0.0)
            {
                float disc = smoothstep(1.0 - sunSize * sunSize * 0.5, 1.0 - sunSize * sunSize * 0.42, sd);
                col += sunColor * (pow(sd, 12.0) * 0.25 + pow(sd, 120.0) * 0.35);
                col = mix(col, sunColor, disc);
            }
            if (stars > 0.0 && e > 0.0)
            {
                vec2 g = dir.xz / (e + 0.35) * 90.0;
                float h = hash(floor(g));
                float tw = 0.6 + 0.4 * sin(time * 2.0 + h * 40.0);
                float st = step(0.985, h) * smoothstep(0.35, 0.0, length(fract(g) - 0.5)) * tw;
                col += vec3(st) * stars * smoothstep(0.0, 0.25, e);
            }
            if (clouds > 0.0 && e > -0.02)
            {
                vec2 uv = dir.xz / (e + 0.12) * 0.9 + vec2(time * 0.01, 0.0);
                float c = smoothstep(0.75 - clouds * 0.4, 0.95 - clouds * 0.4, fbm(uv));
                c *= smoothstep(-0.02, 0.18, e);
                vec3 lit = cloudColor * (0.85 + 0.25 * pow(sd, 4.0));
                col = mix(col, lit, c * 0.85);
            }
            finalColor = vec4(col, 1.0);
        }
        """;
}
