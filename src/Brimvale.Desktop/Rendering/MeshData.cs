using System.Numerics;

namespace Brimvale.Desktop.Rendering;

/// <summary>A mesh kept on the CPU: positions and normals in a unit box around the origin, and triangles.</summary>
internal sealed class MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
{
    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;
    public ushort[] Indices { get; } = indices;
    public int VertexCount => Positions.Length;
}
