/*
 * Checks the triangles that SpriteTessellator produces for partly filled quads, shapes and
 * gradients. No graphics device is needed: a test builds into a tessellator and inspects its
 * Triangles list, three vertices to a triangle. Area measures how much is covered and Covers tells
 * whether a point is, so the tests do not depend on how a shape is cut up.
 */
using System.Numerics;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;

namespace Brimvale.Game.Tests.Desktop;

public class SpriteTessellatorTests
{
    /// <summary>
    /// Sums half the absolute cross product of two edges, so winding does not matter. Overlapping
    /// triangles would count twice, which makes a surplus show up as well as a gap.
    /// </summary>
    private static float Area(IReadOnlyList<SpriteTessellator.Vertex> t)
    {
        float a = 0f;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            var p = t[i].P; var q = t[i + 1].P; var r = t[i + 2].P;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// A point is inside when the three edge tests do not disagree in sign, whichever way the
    /// triangle winds; a point on an edge counts as covered.
    /// </summary>
    private static bool Covers(IReadOnlyList<SpriteTessellator.Vertex> t, Vector2 point)
    {
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            var a = t[i].P; var b = t[i + 1].P; var c = t[i + 2].P;
            // In a triangle without area the edge tests can all come out near 0 for points along
            // its line, which would pass for covered.
            if (MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) < 1e-3f) continue; // clipping leaves slivers
            float d1 = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            float d2 = (c.X - b.X) * (point.Y - b.Y) - (c.Y - b.Y) * (point.X - b.X);
            float d3 = (a.X - c.X) * (point.Y - c.Y) - (a.Y - c.Y) * (point.X - c.X);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0)]
    [InlineData(FillMethod.Horizontal, 0.6f, 1)]
    [InlineData(FillMethod.Vertical, 0.3f, 0)]
    [InlineData(FillMethod.Radial360, 0.125f, 0)]
    [InlineData(FillMethod.Radial360, 0.5f, 2)]
    [InlineData(FillMethod.Radial360, 0.75f, 3)]
    // Radial fills turn by angle; on a square, steps of 45° are also exact shares of the area.
    public void A_partial_fill_covers_that_share_of_a_square(FillMethod fill, float amount, int origin)
    {
        var tess = new SpriteTessellator();
        // The square sits away from the origin, so a fill that ignored its position would be
        // noticed. An amount of 0.125 must cover 1250 of the 10000 units.
        var r = new RectF(10, 20, 100, 100);
        tess.BuildClippedQuad(r, r, fill, amount, origin, clockwise: true);
        Assert.Equal(amount * 100 * 100, Area(tess.Triangles), 1f);
    }

    [Theory]
    // Radial from the top (origin 2), a quarter clockwise on screen: the top-right quadrant.
    [InlineData(2, true, 80f, 30f, true)]
    [InlineData(2, true, 30f, 30f, false)]
    [InlineData(2, false, 30f, 30f, true)]
    // From the bottom (origin 0) clockwise on screen goes bottom → left.
    [InlineData(0, true, 30f, 80f, true)]
    [InlineData(0, true, 80f, 80f, false)]
    public void Radial_fills_start_at_their_origin_and_turn_the_asked_way(int origin, bool clockwise, float x, float y, bool covered)
    {
        var tess = new SpriteTessellator();
        var r = new RectF(0, 0, 100, 100);
        tess.BuildClippedQuad(r, r, FillMethod.Radial360, 0.25f, origin, clockwise);
        // Y grows downwards, so with the centre at (50, 50) the point (80, 30) lies in the
        // top-right quadrant and (30, 80) in the bottom-left.
        Assert.Equal(covered, Covers(tess.Triangles, new Vector2(x, y)));
    }

    /// <summary>
    /// 0.3 of the width keeps x from 0 to 30, between the two points tried.
    /// </summary>
    [Fact]
    public void Horizontal_fill_from_the_left_keeps_the_left_part()
    {
        var tess = new SpriteTessellator();
        var r = new RectF(0, 0, 100, 10);
        tess.BuildClippedQuad(r, r, FillMethod.Horizontal, 0.3f, 0, true);
        Assert.True(Covers(tess.Triangles, new Vector2(20, 5)));
        Assert.False(Covers(tess.Triangles, new Vector2(40, 5)));
    }

    [Theory]
    [InlineData(SpriteShape.Rectangle, 1f)]
    [InlineData(SpriteShape.Circle, MathF.PI / 4f)]
    [InlineData(SpriteShape.Diamond, 0.5f)]
    [InlineData(SpriteShape.Triangle, 0.5f)]
    public void Shapes_fill_their_area_and_fade_only_outside(SpriteShape shape, float share)
    {
        var tess = new SpriteTessellator();
        var sprite = new Sprite { Shape = shape, Fill = Color.White };
        tess.Build(new RectF(0, 0, 200, 200), sprite, Color.White);
        // Copied into a list because GetRange below needs one; the filter lets every vertex
        // through.
        var solid = tess.Triangles.Where((_, i) => true).ToList();
        float opaque = 0f;
        for (int i = 0; i + 2 < solid.Count; i += 3)
            if (solid[i].C.A == 1f && solid[i + 1].C.A == 1f && solid[i + 2].C.A == 1f)
                opaque += Area(solid.GetRange(i, 3));
        // The tolerance is 1 percent, as straight edges can only approximate a circle: about 31416
        // units here, give or take 314.
        Assert.Equal(share * 200 * 200, opaque, share * 200 * 200 * 0.01f);
    }

    [Fact]
    public void A_vertical_gradient_runs_from_fill_at_the_top_to_fill_bottom()
    {
        var tess = new SpriteTessellator();
        var sprite = new Sprite { Fill = Color.Red, FillBottom = Color.Blue };
        tess.Build(new RectF(0, 0, 10, 100), sprite, Color.White);
        foreach (var v in tess.Triangles)
        {
            // The share of blue equals the height fraction: at y = 25 the colour is 0.75 red and
            // 0.25 blue.
            float t = v.P.Y / 100f;
            Assert.Equal(1f - t, v.C.R, 3);
            Assert.Equal(t, v.C.B, 3);
        }
    }

    /// <summary>
    /// An amount of 0 must give no triangles at all, not ones of zero width.
    /// </summary>
    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        var tess = new SpriteTessellator();
        tess.Build(new RectF(0, 0, 10, 10), new Sprite(), Color.White, FillMethod.Horizontal, 0f);
        Assert.Empty(tess.Triangles);
    }
}
