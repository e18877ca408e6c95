using System.Numerics;
using System.Runtime.InteropServices;
using Brimvale.Engine;
using Raylib_cs;
using Material = Brimvale.Engine.Rendering.Material;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// One camera's visible parts, transformed on the CPU into a few large vertex buffers (one run per
/// material, split where 16-bit indices run out) and drawn with a call each. A software GL driver
/// spends several microseconds per instance of an instanced draw, far more than the transform costs here.
/// </summary>
internal sealed unsafe class MergedGeometry : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    internal struct GpuVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color; // RGBA bytes
    }

    /// <summary>A run of triangles sharing a surface, in one GPU chunk.</summary>
    internal readonly record struct Run(int Chunk, int FirstIndex, int IndexCount, Material? Material, bool Unlit, bool Transparent, bool NoRim = false);

    private sealed class Chunk : IDisposable
    {
        public uint Vao, Vbo, Ibo;
        public int VertexCapacity, IndexCapacity;
        public readonly GpuVertex[] Vertices = new GpuVertex[ushort.MaxValue + 1];
        public ushort[] Indices = new ushort[6 * 1024];
        public int VertexCount, IndexCount;

        public void Upload()
        {
            if (VertexCount == 0) return;
            if (Vao == 0 || VertexCount > VertexCapacity || IndexCount > IndexCapacity) Allocate();
            Rlgl.EnableVertexArray(Vao); // the element buffer binding belongs to our vertex array
            fixed (GpuVertex* v = Vertices) Rlgl.UpdateVertexBuffer(Vbo, v, VertexCount * sizeof(GpuVertex), 0);
            fixed (ushort* i = Indices) Rlgl.UpdateVertexBufferElements(Ibo, i, IndexCount * sizeof(ushort), 0);
            Rlgl.DisableVertexArray();
        }

        private void Allocate()
        {
            Dispose();
            VertexCapacity = Math.Max(VertexCount, 4096);
            IndexCapacity = Math.Max(IndexCount * 2, 8192);
            Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vao);
            Vbo = Rlgl.LoadVertexBuffer(null, (ushort.MaxValue + 1) * sizeof(GpuVertex), true);
            // Attribute slots raylib binds our shader's inputs to: position 0, normal 2, colour 3.
            Rlgl.SetVertexAttribute(0, 3, 0x1406, false, sizeof(GpuVertex), 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 3, 0x1406, false, sizeof(GpuVertex), 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, 0x1401, true, sizeof(GpuVertex), 24);
            Rlgl.EnableVertexAttribute(3);
            Ibo = Rlgl.LoadVertexBufferElement(null, IndexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            VertexCapacity = ushort.MaxValue + 1;
        }

        public void Dispose()
        {
            if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
            if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
            if (Ibo != 0) Rlgl.UnloadVertexBuffer(Ibo);
            Vao = Vbo = Ibo = 0;
        }
    }

    private readonly List<Chunk> chunks = new();
    private readonly List<Run> runs = new();
    private int current;

    public IReadOnlyList<Run> Runs => runs;
    public int Vertices { get; private set; }

    public void Begin()
    {
        foreach (var c in chunks) { c.VertexCount = 0; c.IndexCount = 0; }
        runs.Clear();
        current = 0;
        Vertices = 0;
        if (chunks.Count == 0) chunks.Add(new Chunk());
    }

    private int runStart = -1;
    private Material? runMaterial;
    private bool runUnlit, runTransparent, runNoRim;

    /// <summary>Starts a run of parts sharing a surface.</summary>
    public void BeginRun(Material? material, bool unlit, bool transparent, bool noRim = false)
    {
        EndRun();
        runMaterial = material;
        runUnlit = unlit;
        runTransparent = transparent;
        runNoRim = noRim;
        runStart = chunks[current].IndexCount;
    }

    public void EndRun()
    {
        if (runStart < 0) return;
        int count = chunks[current].IndexCount - runStart;
        if (count > 0) runs.Add(new Run(current, runStart, count, runMaterial, runUnlit, runTransparent, runNoRim));
        runStart = -1;
    }

    /// <summary>Appends one part: its mesh placed by a raylib-space model matrix (colour in the last column).</summary>
    public void Add(MeshData mesh, in Matrix4x4 model)
    {
        var chunk = chunks[current];
        if (chunk.VertexCount + mesh.VertexCount > chunk.Vertices.Length)
        {
            // This chunk is full: close the run here and carry on in the next one.
            NextChunk();
            chunk = chunks[current];
        }
        uint color = PackColor(model.M14, model.M24, model.M34, model.M44);
        var r0 = new Vector3(model.M11, model.M12, model.M13);
        var r1 = new Vector3(model.M21, model.M22, model.M23);
        var r2 = new Vector3(model.M31, model.M32, model.M33);
        var t = new Vector3(model.M41, model.M42, model.M43);
        // Normals go through the cofactors of the linear part (the inverse-transpose up to scale).
        var n0 = Vector3.Cross(r1, r2);
        var n1 = Vector3.Cross(r2, r0);
        var n2 = Vector3.Cross(r0, r1);
        int baseVertex = chunk.VertexCount;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var dst = chunk.Vertices;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            ref var v = ref dst[baseVertex + i];
            v.Position = p.X * r0 + p.Y * r1 + p.Z * r2 + t;
            var wn = n.X * n0 + n.Y * n1 + n.Z * n2;
            float len = wn.Length();
            v.Normal = len > 1e-12f ? wn / len : Vector3.UnitY;
            v.Color = color;
        }
        chunk.VertexCount += positions.Length;
        var src = mesh.Indices;
        if (chunk.IndexCount + src.Length > chunk.Indices.Length)
            Array.Resize(ref chunk.Indices, Math.Max(chunk.Indices.Length * 2, chunk.IndexCount + src.Length));
        var idx = chunk.Indices;
        int at = chunk.IndexCount;
        for (int i = 0; i < src.Length; i++) idx[at + i] = (ushort)(src[i] + baseVertex);
        chunk.IndexCount += src.Length;
        Vertices += positions.Length;
    }

    private void NextChunk()
    {
        var (mat, unlit, tr, noRim) = (runMaterial, runUnlit, runTransparent, runNoRim);
        EndRun();
        current++;
        if (current == chunks.Count) chunks.Add(new Chunk());
        BeginRun(mat, unlit, tr, noRim);
    }

    /// <summary>Appends a mesh already in raylib world space with its own vertex colours (baked scenery).</summary>
    public void AddBaked(MeshData mesh)
    {
        var chunk = chunks[current];
        if (chunk.VertexCount + mesh.VertexCount > chunk.Vertices.Length)
        {
            NextChunk();
            chunk = chunks[current];
        }
        int baseVertex = chunk.VertexCount;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors!;
        var dst = chunk.Vertices;
        for (int i = 0; i < positions.Length; i++)
        {
            ref var v = ref dst[baseVertex + i];
            v.Position = positions[i];
            v.Normal = normals[i];
            v.Color = colors[i];
        }
        chunk.VertexCount += positions.Length;
        var src = mesh.Indices;
        if (chunk.IndexCount + src.Length > chunk.Indices.Length)
            Array.Resize(ref chunk.Indices, Math.Max(chunk.Indices.Length * 2, chunk.IndexCount + src.Length));
        var idx = chunk.Indices;
        int at = chunk.IndexCount;
        for (int i = 0; i < src.Length; i++) idx[at + i] = (ushort)(src[i] + baseVertex);
        chunk.IndexCount += src.Length;
        Vertices += positions.Length;
    }

    internal static uint PackColor(float r, float g, float b, float a)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(r) | B(g) << 8 | B(b) << 16 | B(a) << 24;
    }

    public void Upload()
    {
        EndRun();
        for (int i = 0; i <= current && i < chunks.Count; i++) chunks[i].Upload();
    }

    /// <summary>Whether <paramref name="next"/> starts where <paramref name="run"/> ends, in the same buffer (one draw can take both).</summary>
    public static bool Continues(in Run run, in Run next) => run.Chunk == next.Chunk && run.FirstIndex + run.IndexCount == next.FirstIndex;

    /// <summary>Draws one run with the current shader and matrices.</summary>
    public void Draw(in Run run, Shader shader, uint shadowTexture = 0, int shadowSampler = -1)
    {
        var chunk = chunks[run.Chunk];
        if (chunk.Vao == 0) return;
        Rlgl.EnableShader(shader.Id);
        if (shadowSampler >= 0)
        {
            // The shadow map on texture unit 1 (unit 0 stays raylib's).
            int unit = 1;
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowTexture != 0 ? shadowTexture : Rlgl.GetTextureIdDefault());
            Rlgl.SetUniform(shadowSampler, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }
        int mvpLoc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.EnableVertexArray(chunk.Vao);
        Rlgl.DrawVertexArrayElements(run.FirstIndex, run.IndexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (var c in chunks) c.Dispose();
        chunks.Clear();
    }
}
