using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// One GPU buffer holding every instance matrix of a set of batches, uploaded once per frame; each
/// batch then draws from its slice. (Raylib's own instanced draw makes and frees a buffer per call,
/// which a software GL driver pays for with a stall each time.)
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private uint vbo;
    private int capacity; // matrices

    public uint Id => vbo;

    /// <summary>Uploads the batches' matrices back to back; returns each batch's first index in <paramref name="starts"/>.</summary>
    public void Upload(IReadOnlyList<CameraBatches.Batch> batches, List<int> starts)
    {
        starts.Clear();
        int total = 0;
        foreach (var b in batches) { starts.Add(total); total += b.Count; }
        if (total == 0) return;
        if (total > capacity)
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            capacity = Math.Max(total, capacity * 2);
            capacity = Math.Max(capacity, 256);
            vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
        }
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0) continue;
            fixed (Matrix4x4* p = b.Transforms)
                Rlgl.UpdateVertexBuffer(vbo, p, b.Count * sizeof(Matrix4x4), starts[i] * sizeof(Matrix4x4));
        }
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of a mesh with the current shader and matrices,
    /// reading model matrices from this buffer starting at instance <paramref name="first"/>.
    /// </summary>
    public void Draw(Mesh mesh, Shader shader, int first, int count)
    {
        if (count <= 0 || vbo == 0) return;
        Rlgl.EnableShader(shader.Id);
        int mvpLoc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        int instLoc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return; // meshes are uploaded with a vertex array
        Rlgl.EnableVertexBuffer(vbo);
        if (instLoc >= 0)
            for (uint k = 0; k < 4; k++)
            {
                uint loc = (uint)instLoc + k;
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)k * 16);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
        if (mesh.Indices != null)
        {
            Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
