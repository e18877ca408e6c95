using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Our shader for solid shapes: one directional light, a hemisphere ambient with a little
/// bounce from below, up to <see cref="MaxPointLights"/> point lights, a soft highlight, emission
/// and exponential-squared fog. Drawn instanced; each instance carries its colour in the spare
/// bottom row of its model matrix (see <see cref="RlConvert.PackColor"/>).
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // Inverse-transpose of the model's 3x3 up to scale: its cofactors, three cross products.
            vec3 c0 = m[0].xyz, c1 = m[1].xyz, c2 = m[2].xyz;
            fragNormal = vertexNormal.x * cross(c1, c2) + vertexNormal.y * cross(c2, c0) + vertexNormal.z * cross(c0, c1);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 bounceColor;
        uniform vec3 ambientColor;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform float fogDensity;
        uniform vec3 fogColor;
        uniform float unlit;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 base = fragTint.rgb;
            vec3 col;
            if (unlit > 0.5) {
                col = base;
            } else {
                vec3 light = ambientColor * (0.8 + 0.2 * n.y) + bounceColor * clamp(-n.y, 0.0, 1.0);
                light += sunColor * max(dot(n, -sunDir), 0.0);
                for (int i = 0; i < pointCount; i++) {
                    vec3 L = pointPos[i] - fragPosition;
                    float d = length(L);
                    float a = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, L / max(d, 0.0001)), 0.0) * a * a;
                }
                vec3 V = normalize(viewPos - fragPosition);
                vec3 H = normalize(V - sunDir);
                float spec = pow(max(dot(n, H), 0.0), 24.0) * 0.12;
                col = base * light + sunColor * spec;
            }
            col += emission;
            if (fogDensity > 0.0) {
                float k = fogDensity * length(viewPos - fragPosition);
                col = mix(fogColor, col, clamp(exp(-k * k), 0.0, 1.0));
            }
            finalColor = vec4(col, fragTint.a);
        }
        """;

    private readonly int locViewPos, locSunDir, locSunColor, locBounce, locAmbient, locPointCount,
        locPointPos, locPointColor, locPointRange, locFogDensity, locFogColor, locUnlit, locEmission;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Valid = Shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(Shader);
        // Instanced draws send each model matrix to the attribute in the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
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
