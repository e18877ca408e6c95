using System.Numerics;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// A mesh kept on the CPU: positions and normals (in a unit box around the origin for shape
/// meshes, in the world for baked scenery), triangles, and for baked scenery a colour per vertex.
/// </summary>
internal sealed class MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices, uint[]? colors = null)
{
    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;
    public ushort[] Indices { get; } = indices;
    public uint[]? Colors { get; } = colors;
    public int VertexCount => Positions.Length;
}
