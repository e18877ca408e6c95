using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Our shader for solid shapes: one directional light with a soft shadow map, a hemisphere
/// ambient with a little bounce from below, a rim light on edges seen side-on, up to
/// <see cref="MaxPointLights"/> point lights, a soft highlight, emission, colour variation on
/// ground, moving water and exponential-squared fog (GLSL 3.30). Vertices come already placed in
/// the world with their colour (see <see cref="MergedGeometry"/>).
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    // Light is worked out per vertex as far as it can be (a software GL driver pays for every
    // value it interpolates and every instruction per pixel); per pixel stay the shadow lookup,
    // ground and water patterns, and, in the variant with them, point lights.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 bounceColor;
        uniform vec3 ambientColor;
        uniform vec3 rimColor;
        uniform float unlit;
        uniform float water;
        uniform float noRim;
        uniform float variation;
        uniform float time;
        uniform vec3 emission;
        uniform float fogDensity;
        out vec4 fragTint;     // surface colour
        out vec4 fragAmbient;  // rgb: light that shadows leave alone; a: fog factor
        out vec4 fragSun;      // rgb: sunlight reaching the surface; a: highlight strength
        out vec3 fragGlow;     // emission and rim, never shadowed
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragShadow;   // position in the shadow map (xy) and depth (z)
        float vhash(vec2 q) { return fract(sin(dot(q, vec2(127.1, 311.7))) * 43758.5453); }
        float vnoise(vec2 q)
        {
            vec2 i = floor(q), f = fract(q);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(vhash(i), vhash(i + vec2(1.0, 0.0)), f.x), mix(vhash(i + vec2(0.0, 1.0)), vhash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        void main()
        {
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
            if (water > 0.5) {
                p.y += 0.05 * sin(p.x * 0.9 + time * 1.7) + 0.04 * sin(p.z * 1.3 - time * 1.3);
            }
            fragTint = vertexColor;
            if (variation > 0.0) {
                // Broad worn and lush patches, per vertex (the ground is a fine enough grid).
                float big = vnoise(p.xz * 0.08);
                fragTint.rgb *= 1.0 + (big - 0.5) * 0.9 * variation;
                fragTint.rgb = mix(fragTint.rgb, fragTint.rgb * vec3(1.08, 1.02, 0.8), clamp((big - 0.55) * 3.0, 0.0, 1.0) * variation);
            }
            fragPosition = p;
            fragNormal = n;
            vec3 v = normalize(viewPos - p);
            if (unlit > 0.5) {
                fragAmbient.rgb = vec3(1.0);
                fragSun = vec4(0.0);
                fragGlow = emission;
            } else {
                fragAmbient.rgb = ambientColor * (0.8 + 0.2 * n.y) + bounceColor * clamp(-n.y, 0.0, 1.0);
                float ndl = max(dot(n, -sunDir), 0.0);
                fragSun.rgb = sunColor * ndl;
                fragSun.a = pow(max(dot(n, normalize(v - sunDir)), 0.0), 24.0) * 0.1 * step(0.001, ndl);
                float rim = noRim > 0.5 ? 0.0 : pow(1.0 - max(dot(n, v), 0.0), 3.0);
                fragGlow = emission + rimColor * rim;
            }
            float fog = 1.0;
            if (fogDensity > 0.0) {
                float k = fogDensity * length(viewPos - p);
                fog = clamp(exp(-k * k), 0.0, 1.0);
            }
            fragAmbient.a = fog;
            // Looked up a little off the surface along its normal: no self-shadow speckles on walls the sun grazes.
            vec4 s = lightVP * vec4(p + n * 0.07, 1.0);
            fragShadow = s.xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string FragmentHead = """
        #version 330
        in vec4 fragTint;
        in vec4 fragAmbient;
        in vec4 fragSun;
        in vec3 fragGlow;
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragShadow;
        uniform sampler2D shadowMap;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform float shadowStrength;
        uniform vec3 viewPos;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform vec3 skyTint;
        uniform float unlit;
        uniform float variation;
        uniform float water;
        uniform float time;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        out vec4 finalColor;

        float hash(vec2 q) { return fract(sin(dot(q, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 q)
        {
            vec2 i = floor(q), f = fract(q);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }

        // Lit share of one point, weighing the four texels around it by distance (bilinear), so
        // the edge is a ramp rather than a stair.
        float lookup(vec2 uv, float z)
        {
            vec2 t = uv / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 b = (floor(t) + 0.5) * shadowTexel;
            float a00 = step(z, texture(shadowMap, b).r);
            float a10 = step(z, texture(shadowMap, b + vec2(shadowTexel, 0.0)).r);
            float a01 = step(z, texture(shadowMap, b + vec2(0.0, shadowTexel)).r);
            float a11 = step(z, texture(shadowMap, b + vec2(shadowTexel)).r);
            return mix(mix(a00, a10, f.x), mix(a01, a11, f.x), f.y);
        }

        // Share of sunlight reaching the point: one bilinear lookup, and in the penumbra three
        // more around it, so the edge fades over a few texels.
        float sunShare()
        {
            if (shadowOn < 0.5 || fragSun.r + fragSun.g + fragSun.b <= 0.0) return 1.0;
            vec3 s = fragShadow;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float z = s.z - 0.0008;
            float r = shadowTexel * 1.2;
            float lit = lookup(s.xy + vec2(-0.6, -0.3) * r, z);
            float lit2 = lookup(s.xy + vec2(0.6, 0.3) * r, z);
            if (abs(lit - lit2) > 0.001 || (lit > 0.001 && lit < 0.999)) {
                lit += lit2 + lookup(s.xy + vec2(-0.3, 0.6) * r, z) + lookup(s.xy + vec2(0.3, -0.6) * r, z);
                lit *= 0.25;
            }
            // Fade out towards the edge of the fitted area rather than stopping at a line.
            vec2 e = min(s.xy, 1.0 - s.xy);
            float edge = clamp(min(e.x, e.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, edge);
        }

        void main()
        {
            vec4 tint = fragTint;
            if (variation > 0.0) {
                // Smaller patches and a faint fine grain on top of the broad ones from the vertices.
                float small = noise(fragPosition.xz * 0.45 + 17.0);
                float grain = hash(floor(fragPosition.xz * 6.0));
                tint.rgb *= 1.0 + ((small - 0.5) * 0.5 + (grain - 0.5) * 0.12) * variation;
            }
            float sun = sunShare();
            vec3 light = fragAmbient.rgb + fragSun.rgb * mix(1.0, sun, shadowStrength);
            vec3 col;
            if (water > 0.5) {
                // Ripples bend the normal; straight down the water looks deep and dark, at a
                // grazing angle it shows the sky.
                float w1 = noise(fragPosition.xz * 0.7 + vec2(time * 0.35, time * 0.2));
                float w2 = noise(fragPosition.xz * 1.9 - vec2(time * 0.5, -time * 0.3));
                vec3 n = normalize(vec3((w1 - 0.5) * 0.5 + (w2 - 0.5) * 0.3, 1.0, (w2 - 0.5) * 0.5 - (w1 - 0.5) * 0.3));
                vec3 v = normalize(viewPos - fragPosition);
                float fres = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                vec3 deep = tint.rgb * 0.45;
                vec3 base = mix(deep, tint.rgb, 0.35 + 0.3 * w1);
                // Dark water (a bog) mirrors less of the sky than a clear pond.
                float mirror = mix(0.35, 0.9, clamp(dot(tint.rgb, vec3(0.3, 0.5, 0.2)) * 2.5, 0.0, 1.0));
                col = mix(base * light, skyTint, clamp((0.12 + fres * 0.75) * mirror, 0.0, 0.9));
                vec3 h = normalize(v + normalize(vec3(0.3, 1.0, 0.2)));
                col += sunColor * pow(max(dot(n, h), 0.0), 60.0) * 0.6 * sun;
            } else {
                col = tint.rgb * light + sunColor * fragSun.a * sun;
            }
        """;

    private const string FragmentPoints = """
            if (unlit < 0.5) {
                vec3 n = normalize(fragNormal);
                vec3 extra = vec3(0.0);
                for (int i = 0; i < pointCount; i++) {
                    vec3 L = pointPos[i] - fragPosition;
                    float d = length(L);
                    float a = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                    extra += pointColor[i] * max(dot(n, L / max(d, 0.0001)), 0.0) * a * a;
                }
                col += tint.rgb * extra;
            }
        """;

    private const string FragmentTail = """
            col += fragGlow;
            finalColor = vec4(mix(fogColor, col, fragAmbient.a), tint.a);
        }
        """;

    private readonly int locViewPos, locSunDir, locSunColor, locBounce, locAmbient, locPointCount,
        locPointPos, locPointColor, locPointRange, locFogDensity, locFogColor, locUnlit, locEmission,
        locLightVP, locShadowMap, locShadowOn, locShadowTexel, locShadowStrength, locRim, locSkyTint,
        locVariation, locWater, locFlat, locTime;

    /// <param name="pointLights">The variant with per-pixel point lights.</param>
    public LitShader(bool pointLights)
    {
        PointLights = pointLights;
        Shader = Raylib.LoadShaderFromMemory(Vertex, FragmentHead + (pointLights ? FragmentPoints : "") + FragmentTail);
        Valid = Shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(Shader);
        locViewPos = Loc("viewPos");
        locSunDir = Loc("sunDir");
        locSunColor = Loc("sunColor");
        locBounce = Loc("bounceColor");
        locAmbient = Loc("ambientColor");
        locPointCount = Loc("pointCount");
        locPointPos = Loc("pointPos");
        locPointColor = Loc("pointColor");
        locPointRange = Loc("pointRange");
        locFogDensity = Loc("fogDensity");
        locFogColor = Loc("fogColor");
        locUnlit = Loc("unlit");
        locEmission = Loc("emission");
        locLightVP = Loc("lightVP");
        locShadowMap = Loc("shadowMap");
        locShadowOn = Loc("shadowOn");
        locShadowTexel = Loc("shadowTexel");
        locShadowStrength = Loc("shadowStrength");
        locRim = Loc("rimColor");
        locSkyTint = Loc("skyTint");
        locVariation = Loc("variation");
        locWater = Loc("water");
        locFlat = Loc("noRim");
        locTime = Loc("time");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public bool PointLights { get; }
    public Raylib_cs.Material Material;

    /// <summary>False when the GPU refused our shader (raylib then falls back to its default one).</summary>
    public bool Valid { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetView(Vector3 viewPos, float time)
    {
        Raylib.SetShaderValue(Shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locTime, time, ShaderUniformDataType.Float);
    }

    public void SetLighting(Vector3 sunDir, Vector3 sunColor, Vector3 bounce, Vector3 ambient, Vector3 rim, Vector3 sky)
    {
        Raylib.SetShaderValue(Shader, locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locBounce, bounce, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locRim, rim, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locSkyTint, sky, ShaderUniformDataType.Vec3);
    }

    /// <summary>The shadow map for this view, or none (<paramref name="texture"/> 0).</summary>
    public void SetShadow(uint texture, in Matrix4x4 lightViewProjection, float texel, float strength)
    {
        bool on = texture != 0;
        Rlgl.EnableShader(Shader.Id); // the matrix below goes to the bound program
        Raylib.SetShaderValue(Shader, locShadowOn, on ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locShadowTexel, texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locShadowStrength, strength, ShaderUniformDataType.Float);
        if (locLightVP >= 0) Rlgl.SetUniformMatrix(locLightVP, lightViewProjection);
        ShadowTexture = texture;
    }

    /// <summary>The shadow map bound with each draw (slot 1), 0 for none.</summary>
    public uint ShadowTexture { get; private set; }
    public int ShadowSamplerLocation => locShadowMap;

    public void SetPointLights(Span<Vector3> positions, Span<Vector3> colors, Span<float> ranges, int count)
    {
        Raylib.SetShaderValue(Shader, locPointCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(Shader, locPointPos, positions, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, locPointColor, colors, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, locPointRange, ranges, ShaderUniformDataType.Float, count);
    }

    public void SetFog(float density, Vector3 color)
    {
        Raylib.SetShaderValue(Shader, locFogDensity, density, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locFogColor, color, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(bool unlit, Vector3 emission, float variation, bool water, bool flat)
    {
        Raylib.SetShaderValue(Shader, locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locEmission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locVariation, variation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locWater, water ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locFlat, flat ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Unloads the material and with it our shader.</summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
