/*
 * Lays out its scene from loop indices and constants, with no random numbers, so two runs measure
 * the same load. DemoScenes registers Build under "Stress"; it makes its objects through one
 * DemoBuilder, and the shapes then move by the DemoSpin each one carries. A shape's place, kind,
 * colour and label all follow from its index.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>
/// "Stress": 500 moving shapes of every kind and several materials, fog, labels, particles, an
/// orbiting main camera and a corner map, under a canvas that covers the whole window
/// (see <see cref="DemoOverlay"/>). Used to measure frame times with --report-frames.
/// </summary>
internal static class StressScene
{
    public const int ShapeCount = 500;

    private static readonly string[] Palette =
        ["#E05A4A", "#F0A040", "#F2D84A", "#7CC85A", "#3AA88A", "#4AA0E0", "#5A6AE0", "#A05AE0", "#E05AB0", "#C8C0B0", "#8A6A4A", "#4A5A6A"];

    public static void Build(GameWorld world, List<GameObject> roots)
    {
        var b = new DemoBuilder(world, roots);
        b.Settings(DemoBuilder.Hex("#58606E"), DemoBuilder.Hex("#6A9AD8"), fog: true, DemoBuilder.Hex("#A8B8C8"), 0.009f);
        b.Sun(new Vector3(45f, 30f, 0f), DemoBuilder.Hex("#FFF2DE"), 1f);
        b.Solid("Ground", ShapeKind.Plane, Vector3.Zero, new Vector3(200f, 1f, 200f), DemoBuilder.Hex("#4E7A3A"));

        var materials = new[]
        {
            new Material { Name = "Metal", Color = DemoBuilder.Hex("#B8C0C8") },
            new Material { Name = "Glow", Color = DemoBuilder.Hex("#80F0FF"), Unlit = true },
            new Material { Name = "Glass", Color = DemoBuilder.Hex("#A0D0FF99") },
        };
        var kinds = Enum.GetValues<ShapeKind>();
        const int cols = 25;
        for (int i = 0; i < ShapeCount; i++)
        {
            // Shape 37 is column 12, row 1. 500 shapes fill 20 rows, and the 10 in the z offset is
            // half of that, so z runs from -30 to 27; another ShapeCount needs another offset to
            // stay centred.
            int cx = i % cols, cz = i / cols;
            var kind = kinds[i % kinds.Length];
            var pos = new Vector3((cx - cols / 2f) * 3f, 1.2f, (cz - 10f) * 3f);
            var size = kind switch
            {
                ShapeKind.Capsule => new Vector3(0.9f, 1.9f, 0.9f),
                ShapeKind.Plane => new Vector3(1.8f, 1f, 1.8f),
                ShapeKind.Cylinder => new Vector3(1.1f, 1.6f, 1.1f),
                _ => new Vector3(1.3f, 1.3f, 1.3f),
            };
            // One shape in seven takes a shared material, and i / 7 steps through them: 3 is
            // Metal, 10 Glow, 17 Glass, 24 Metal again. These are passed white instead of a
            // palette colour.
            Material? mat = i % 7 == 3 ? materials[(i / 7) % materials.Length] : null;
            // 5 and 12 share no factor, so twelve shapes in a row use all twelve colours: 0, 5,
            // 10, 3 and so on.
            var color = DemoBuilder.Hex(Palette[(i * 5) % Palette.Length]);
            var go = b.Solid("Shape " + i, kind, pos, size, mat is null ? color : Color.White, new Vector3(i * 7f % 360f, i * 13f % 360f, 0f), mat);
            var spin = go.AddComponent<DemoSpin>();
            spin.degreesPerSecond = new Vector3(20f + i % 40, 35f + i % 60, 0f);
            // With zero, DemoSpin leaves the position alone, so two shapes in three only turn.
            spin.bobHeight = i % 3 == 0 ? 0.5f : 0f;
            // Column 12 of each row, giving Marker 0 to Marker 19.
            if (i % 25 == 12) b.Label(go, "Marker " + i / 25, Color.White, 1.8f, 16f);
        }
        for (int i = 0; i < 4; i++)
        {
            var e = b.Root("Fountain " + i, new Vector3(-20f + i * 13f, 0.5f, 0f));
            var burst = e.AddComponent<ParticleBurst>();
            burst.count = 30; burst.speed = 5f; burst.lifetime = 1.2f; burst.size = 0.25f; burst.gravity = 0.5f;
            e.AddComponent<DemoEmitter>().interval = 0.3f;
        }

        var main = b.Camera("Main Camera", new Vector3(0f, 30f, -55f), new Vector3(30f, 0f, 0f), main: true);
        main.farClipPlane = 400f;
        var orbit = b.Root("Camera Pivot", Vector3.Zero);
        main.GameObject.AddComponent<DemoOrbit>().pivot = orbit.Transform;

        b.MinimapCamera(new Vector3(0f, 80f, 0f), 38f, DemoOverlay.StressMinimapRect, "#1A2430");
    }
}
