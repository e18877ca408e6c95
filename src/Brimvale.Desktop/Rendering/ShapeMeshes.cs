using Brimvale.Engine;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Mesh data per drawable part, each fitted into a unit box centred on the origin (the renderer
/// scales it to the shape's size), in three levels of detail picked by size on screen. Capsules are
/// drawn as a cylinder and two spheres. Under a software GL driver vertices are a main cost, so far
/// and small things get few.
/// </summary>
internal sealed class ShapeMeshes
{
    public const int PartCount = 6;
    public const int ParticlePart = 5;
    public const int Levels = 3;

    private readonly MeshData[,] meshes = new MeshData[PartCount, Levels];

    public ShapeMeshes()
    {
        (int rings, int segs)[] sphere = [(12, 20), (6, 10), (2, 4)];
        int[] round = [20, 9, 4];
        var box = MeshBuilder.Box();
        // Planes are usually ground: a grid, so lighting, fog and colour patches worked out per vertex stay smooth.
        var grid = MeshBuilder.Plane(16);
        var quad = MeshBuilder.Plane(1);
        MeshData[] particle = [MeshBuilder.Sphere(3, 6), MeshBuilder.Sphere(2, 4), MeshBuilder.Sphere(2, 4)];
        var farBox = MeshBuilder.CornerBox();
        for (int l = 0; l < Levels; l++)
        {
            meshes[Part(ShapeKind.Box), l] = l == 2 ? farBox : box;
            meshes[Part(ShapeKind.Sphere), l] = MeshBuilder.Sphere(sphere[l].rings, sphere[l].segs);
            meshes[Part(ShapeKind.Cylinder), l] = MeshBuilder.Cylinder(round[l], cone: false);
            meshes[Part(ShapeKind.Plane), l] = l == 2 ? quad : grid;
            meshes[Part(ShapeKind.Cone), l] = MeshBuilder.Cylinder(round[l], cone: true);
            meshes[ParticlePart, l] = particle[l];
        }
    }

    /// <summary>The mesh slot for a shape kind (capsules use the cylinder and sphere slots).</summary>
    public static int Part(ShapeKind kind) => kind switch
    {
        ShapeKind.Box => 0,
        ShapeKind.Sphere => 1,
        ShapeKind.Cylinder => 2,
        ShapeKind.Capsule => 2,
        ShapeKind.Plane => 3,
        ShapeKind.Cone => 4,
        _ => 0,
    };

    /// <summary>Level of detail for a part about <paramref name="pixels"/> across on screen.</summary>
    public static int LevelFor(float pixels) => pixels >= 110f ? 0 : pixels >= 28f ? 1 : 2;

    public MeshData Get(int part, int level) => meshes[part, level];
}
