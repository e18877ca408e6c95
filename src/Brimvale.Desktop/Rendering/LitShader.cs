using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Our shader for solid shapes: one directional light with a soft shadow map, a hemisphere
/// ambient with a little bounce from below, a rim light on edges seen side-on, up to
/// <see cref="MaxPointLights"/> point lights, a soft highlight, emission, colour variation on
/// ground, moving water and exponential-squared fog (GLSL 3.30). Vertices come already placed in
/// the world with their colour (see <see cref="MergedGeometry"/>).
/// <para>
/// Each object is one variant of the source, built for one kind of surface, with or without
/// point lights and the shadow lookup. A software GL runs both sides of every branch for every
/// pixel, so a branch on a uniform costs as much as the code it skips: water ripples, ground
/// patterns and shadow taps are compiled only into the variants that draw them.
/// </para>
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    /// <summary>What a run of triangles is made of, as far as the shader's code is concerned.</summary>
    public enum Surface { Lit, Ground, Water, Unlit }

    // Light is worked out per vertex as far as it can be (a software GL driver pays for every
    // value it interpolates and every instruction per pixel); per pixel stay the shadow lookup,
    // ground and water patterns, and, in the variants with them, point lights.
    private const string Vertex = """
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
        uniform float noRim;
        uniform float variation;
        uniform float time;
        uniform vec3 emission;
        uniform float fogDensity;
        out vec4 fragTint;     // surface colour
        out vec4 fragGlow;     // rgb: emission and rim, never shadowed; a: fog factor
        #ifndef UNLIT
        out vec3 fragAmbient;  // light that shadows leave alone
        out vec4 fragSun;      // rgb: sunlight reaching the surface; a: highlight strength
        #endif
        #ifdef NEEDS_POSITION
        out vec3 fragPosition;
        #endif
        #ifdef POINTS
        out vec3 fragNormal;
        #endif
        #ifdef SHADOWS
        out vec3 fragShadow;   // position in the shadow map (xy) and depth (z)
        #endif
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
            #ifdef WATER
            p.y += 0.05 * sin(p.x * 0.9 + time * 1.7) + 0.04 * sin(p.z * 1.3 - time * 1.3);
            #endif
            fragTint = vertexColor;
            #ifdef GROUND
            // Broad worn and lush patches, per vertex (the ground is a fine enough grid).
            float big = vnoise(p.xz * 0.08);
            fragTint.rgb *= 1.0 + (big - 0.5) * 0.9 * variation;
            fragTint.rgb = mix(fragTint.rgb, fragTint.rgb * vec3(1.08, 1.02, 0.8), clamp((big - 0.55) * 3.0, 0.0, 1.0) * variation);
            #endif
            #ifdef NEEDS_POSITION
            fragPosition = p;
            #endif
            #ifdef POINTS
            fragNormal = n;
            #endif
            #ifdef UNLIT
            fragGlow.rgb = emission;
            #else
            vec3 v = normalize(viewPos - p);
            fragAmbient = ambientColor * (0.8 + 0.2 * n.y) + bounceColor * clamp(-n.y, 0.0, 1.0);
            float ndl = max(dot(n, -sunDir), 0.0);
            fragSun.rgb = sunColor * ndl;
            fragSun.a = pow(max(dot(n, normalize(v - sunDir)), 0.0), 24.0) * 0.1 * step(0.001, ndl);
            float rim = noRim > 0.5 ? 0.0 : pow(1.0 - max(dot(n, v), 0.0), 3.0);
            fragGlow.rgb = emission + rimColor * rim;
            #endif
            float k = fogDensity * length(viewPos - p);
            fragGlow.a = clamp(exp(-k * k), 0.0, 1.0);
            #ifdef SHADOWS
            // Looked up a little off the surface along its normal: no self-shadow speckles on walls the sun grazes.
            vec4 s = lightVP * vec4(p + n * 0.07, 1.0);
            fragShadow = s.xyz * 0.5 + 0.5;
            #endif
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string Fragment = """
        in vec4 fragTint;
        in vec4 fragGlow;
        #ifndef UNLIT
        in vec3 fragAmbient;
        in vec4 fragSun;
        #endif
        #ifdef NEEDS_POSITION
        in vec3 fragPosition;
        #endif
        #ifdef POINTS
        in vec3 fragNormal;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointInvRange[8]; // 1 / range
        #endif
        #ifdef SHADOWS
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        uniform float shadowStrength;
        #endif
        uniform vec3 viewPos;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform vec3 skyTint;
        uniform float variation;
        uniform float time;
        out vec4 finalColor;

        float hash(vec2 q) { return fract(sin(dot(q, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 q)
        {
            vec2 i = floor(q), f = fract(q);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }

        #ifdef SHADOWS
        // Share of sunlight reaching the point: four depth-compared lookups around it, each
        // filtered between its four texels by the sampler, so the edge fades over a few texels.
        float sunShare()
        {
            vec3 s = fragShadow;
            float z = s.z - 0.0008;
            float r = shadowTexel * 1.2;
            float lit = texture(shadowMap, vec3(s.xy + vec2(-0.6, -0.3) * r, z))
                + texture(shadowMap, vec3(s.xy + vec2(0.6, 0.3) * r, z))
                + texture(shadowMap, vec3(s.xy + vec2(-0.3, 0.6) * r, z))
                + texture(shadowMap, vec3(s.xy + vec2(0.3, -0.6) * r, z));
            // Fade out towards the edge of the fitted area rather than stopping at a line; past it
            // (and beyond its far side) everything is lit.
            vec2 e = min(s.xy, 1.0 - s.xy);
            float edge = s.z >= 1.0 ? 0.0 : clamp(min(e.x, e.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit * 0.25, edge);
        }
        #endif

        void main()
        {
            vec4 tint = fragTint;
            #ifdef GROUND
            // Smaller patches and a faint fine grain on top of the broad ones from the vertices.
            float small = noise(fragPosition.xz * 0.45 + 17.0);
            float grain = hash(floor(fragPosition.xz * 6.0));
            tint.rgb *= 1.0 + ((small - 0.5) * 0.5 + (grain - 0.5) * 0.12) * variation;
            #endif
            #ifdef UNLIT
            vec3 col = tint.rgb;
            #else
            #ifdef SHADOWS
            float sun = sunShare();
            vec3 light = fragAmbient + fragSun.rgb * mix(1.0, sun, shadowStrength);
            #else
            float sun = 1.0;
            vec3 light = fragAmbient + fragSun.rgb;
            #endif
            #ifdef WATER
            // Ripples bend the normal; straight down the water looks deep and dark, at a
            // grazing angle it shows the sky.
            float w1 = noise(fragPosition.xz * 0.7 + vec2(time * 0.35, time * 0.2));
            float w2 = noise(fragPosition.xz * 1.9 - vec2(time * 0.5, -time * 0.3));
            vec3 wn = normalize(vec3((w1 - 0.5) * 0.5 + (w2 - 0.5) * 0.3, 1.0, (w2 - 0.5) * 0.5 - (w1 - 0.5) * 0.3));
            vec3 v = normalize(viewPos - fragPosition);
            float fres = pow(1.0 - max(dot(wn, v), 0.0), 3.0);
            vec3 deep = tint.rgb * 0.45;
            vec3 base = mix(deep, tint.rgb, 0.35 + 0.3 * w1);
            // Dark water (a bog) mirrors less of the sky than a clear pond.
            float mirror = mix(0.35, 0.9, clamp(dot(tint.rgb, vec3(0.3, 0.5, 0.2)) * 2.5, 0.0, 1.0));
            vec3 col = mix(base * light, skyTint, clamp((0.12 + fres * 0.75) * mirror, 0.0, 0.9));
            vec3 h = normalize(v + normalize(vec3(0.3, 1.0, 0.2)));
            col += sunColor * pow(max(dot(wn, h), 0.0), 60.0) * 0.6 * sun;
            #else
            vec3 col = tint.rgb * light + sunColor * fragSun.a * sun;
            #endif
            #ifdef POINTS
            vec3 n = normalize(fragNormal);
            vec3 extra = vec3(0.0);
            for (int i = 0; i < pointCount; i++) {
                // One inverse square root gives both the distance and the direction.
                vec3 L = pointPos[i] - fragPosition;
                float d2 = max(dot(L, L), 1e-8);
                float inv = inversesqrt(d2);
                float a = clamp(1.0 - d2 * inv * pointInvRange[i], 0.0, 1.0);
                extra += pointColor[i] * (max(dot(n, L), 0.0) * inv * a * a);
            }
            col += tint.rgb * extra;
            #endif
            #endif
            col += fragGlow.rgb;
            finalColor = vec4(mix(fogColor, col, fragGlow.a), tint.a);
        }
        """;

    private readonly int locViewPos, locSunDir, locSunColor, locBounce, locAmbient, locPointCount,
        locPointPos, locPointColor, locPointRange, locFogDensity, locFogColor, locEmission,
        locLightVP, locShadowMap, locShadowTexel, locShadowStrength, locRim, locSkyTint,
        locVariation, locFlat, locTime;

    /// <param name="surface">The kind of surface this variant draws.</param>
    /// <param name="pointLights">With per-pixel point lights (ignored for unlit surfaces).</param>
    /// <param name="shadows">With the shadow map lookup (ignored for unlit surfaces).</param>
    public LitShader(Surface surface, bool pointLights, bool shadows)
    {
        bool lit = surface != Surface.Unlit;
        SurfaceKind = surface;
        PointLights = lit && pointLights;
        Shadows = lit && shadows;
        var defines = "#version 330\n";
        if (surface == Surface.Unlit) defines += "#define UNLIT\n";
        if (surface == Surface.Ground) defines += "#define GROUND\n";
        if (surface == Surface.Water) defines += "#define WATER\n";
        if (PointLights) defines += "#define POINTS\n";
        if (Shadows) defines += "#define SHADOWS\n";
        if (surface is Surface.Ground or Surface.Water || PointLights) defines += "#define NEEDS_POSITION\n";
        Shader = Raylib.LoadShaderFromMemory(defines + Vertex, defines + Fragment);
        Valid = Shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(Shader);
        locViewPos = Loc("viewPos");
        locSunDir = Loc("sunDir");
        locSunColor = Loc("sunColor");
        locBounce = Loc("bounceColor");
        locAmbient = Loc("ambientColor");
        locPointCount = Loc("pointCount");
        locPointPos = Loc("pointPos");
        locPointColor = Loc("pointColor");
        locPointRange = Loc("pointInvRange");
        locFogDensity = Loc("fogDensity");
        locFogColor = Loc("fogColor");
        locEmission = Loc("emission");
        locLightVP = Loc("lightVP");
        locShadowMap = Loc("shadowMap");
        locShadowTexel = Loc("shadowTexel");
        locShadowStrength = Loc("shadowStrength");
        locRim = Loc("rimColor");
        locSkyTint = Loc("skyTint");
        locVariation = Loc("variation");
        locFlat = Loc("noRim");
        locTime = Loc("time");
    }

    public Shader Shader { get; }
    public Surface SurfaceKind { get; }
    public bool PointLights { get; }
    public bool Shadows { get; }

    /// <summary>False when the GPU refused our shader (raylib then falls back to its default one).</summary>
    public bool Valid { get; }

    /// <summary>The view whose lighting this variant holds (see <see cref="LitShaderSet"/>).</summary>
    internal int ViewStamp = -1;

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    private void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }

    /// <summary>Everything that stays the same for a whole view: camera, sun, sky, fog, shadow map and point lights.</summary>
    public void SetView(in LitShaderSet.ViewLighting v)
    {
        Rlgl.EnableShader(Shader.Id); // the matrix below goes to the bound program
        Set(locViewPos, v.ViewPos);
        Set(locTime, v.Time);
        Set(locSunDir, v.SunDir);
        Set(locSunColor, v.SunColor);
        Set(locBounce, v.Bounce);
        Set(locAmbient, v.Ambient);
        Set(locRim, v.Rim);
        Set(locSkyTint, v.Sky);
        Set(locFogDensity, v.FogDensity);
        Set(locFogColor, v.FogColor);
        if (Shadows)
        {
            Set(locShadowTexel, v.ShadowTexel);
            Set(locShadowStrength, v.ShadowStrength);
            if (locLightVP >= 0) Rlgl.SetUniformMatrix(locLightVP, v.LightViewProjection);
        }
        if (PointLights && locPointCount >= 0)
        {
            Raylib.SetShaderValue(Shader, locPointCount, v.PointCount, ShaderUniformDataType.Int);
            if (v.PointCount > 0)
            {
                Raylib.SetShaderValueV(Shader, locPointPos, v.PointPositions, ShaderUniformDataType.Vec3, v.PointCount);
                Raylib.SetShaderValueV(Shader, locPointColor, v.PointColors, ShaderUniformDataType.Vec3, v.PointCount);
                Raylib.SetShaderValueV(Shader, locPointRange, v.PointInverseRanges, ShaderUniformDataType.Float, v.PointCount);
            }
        }
    }

    /// <summary>What changes from run to run.</summary>
    public void SetSurface(Vector3 emission, float variation, bool flat)
    {
        Set(locEmission, emission);
        Set(locVariation, variation);
        Set(locFlat, flat ? 1f : 0f);
    }

    /// <summary>The shadow map's sampler, or -1 when this variant has none.</summary>
    public int ShadowSamplerLocation => Shadows ? locShadowMap : -1;

    public void Dispose()
    {
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
    }
}
