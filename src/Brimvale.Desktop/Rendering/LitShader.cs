using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Our shader for solid shapes: one directional light, a hemisphere ambient with a little
/// bounce from below, up to <see cref="MaxPointLights"/> point lights, a soft highlight, emission
/// and exponential-squared fog (written for GLSL 3.30). Vertices come already placed in the world
/// with their colour (see <see cref="MergedGeometry"/>).
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    // Sun, sky and bounce light are worked out per vertex (a software GL driver pays for every
    // value it interpolates per pixel). Without point lights fog is per vertex too and a single
    // colour is interpolated; with them, point lights and fog are per pixel.
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 bounceColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform vec3 emission;
        uniform float fogDensity;
        uniform vec3 fogColor;
        vec4 tint; vec3 worldPos; vec3 normal; vec3 light; vec3 highlight;
        void shade()
        {
            // Vertices arrive placed in the world already (merged on the CPU), with their colour.
            tint = vertexColor;
            worldPos = vertexPosition;
            normal = vertexNormal;
            if (unlit > 0.5) {
                light = vec3(1.0);
                highlight = emission;
            } else {
                light = ambientColor * (0.8 + 0.2 * normal.y) + bounceColor * clamp(-normal.y, 0.0, 1.0)
                      + sunColor * max(dot(normal, -sunDir), 0.0);
                vec3 v = normalize(viewPos - worldPos);
                highlight = sunColor * pow(max(dot(normal, normalize(v - sunDir)), 0.0), 24.0) * 0.1 + emission;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        float fogFactor(vec3 p)
        {
            if (fogDensity <= 0.0) return 1.0;
            float k = fogDensity * length(viewPos - p);
            return clamp(exp(-k * k), 0.0, 1.0);
        }
        """;

    private const string VertexSimple = VertexCommon + """
        out vec4 fragColor;
        void main()
        {
            shade();
            fragColor = vec4(mix(fogColor, tint.rgb * light + highlight, fogFactor(worldPos)), tint.a);
        }
        """;

    private const string FragmentSimple = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string VertexPoints = VertexCommon + """
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragTint;
        out vec3 fragLight;
        out vec3 fragHighlight;
        void main()
        {
            shade();
            fragPosition = worldPos;
            fragNormal = normal;
            fragTint = tint;
            fragLight = light;
            fragHighlight = highlight;
        }
        """;

    private const string FragmentPoints = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragTint;
        in vec3 fragLight;
        in vec3 fragHighlight;
        uniform vec3 viewPos;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform float fogDensity;
        uniform vec3 fogColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 light = fragLight;
            if (unlit < 0.5) {
                vec3 n = normalize(fragNormal);
                for (int i = 0; i < pointCount; i++) {
                    vec3 L = pointPos[i] - fragPosition;
                    float d = length(L);
                    float a = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, L / max(d, 0.0001)), 0.0) * a * a;
                }
            }
            vec3 col = fragTint.rgb * light + fragHighlight;
            if (fogDensity > 0.0) {
                float k = fogDensity * length(viewPos - fragPosition);
                col = mix(fogColor, col, clamp(exp(-k * k), 0.0, 1.0));
            }
            finalColor = vec4(col, fragTint.a);
        }
        """;

    private readonly int locViewPos, locSunDir, locSunColor, locBounce, locAmbient, locPointCount,
        locPointPos, locPointColor, locPointRange, locFogDensity, locFogColor, locUnlit, locEmission;

    /// <param name="pointLights">The variant with per-pixel point lights (else all per vertex).</param>
    public unsafe LitShader(bool pointLights)
    {
        PointLights = pointLights;
        Shader = pointLights
            ? Raylib.LoadShaderFromMemory(VertexPoints, FragmentPoints)
            : Raylib.LoadShaderFromMemory(VertexSimple, FragmentSimple);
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
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public bool PointLights { get; }
    public Raylib_cs.Material Material;

    /// <summary>False when the GPU refused our shader (raylib then falls back to its default one).</summary>
    public bool Valid { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetView(Vector3 viewPos) => Raylib.SetShaderValue(Shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);

    public void SetLighting(Vector3 sunDir, Vector3 sunColor, Vector3 bounce, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locBounce, bounce, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
    }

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

    public void SetSurface(bool unlit, Vector3 emission)
    {
        Raylib.SetShaderValue(Shader, locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locEmission, emission, ShaderUniformDataType.Vec3);
    }

    /// <summary>Unloads the material and with it our shader.</summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
