/*
 * Checks the camera's conversions between world, screen and viewport, and how cameras are chosen
 * and ordered. MakeCamera places a camera in a fresh GameWorld, and the expected pixels assume the
 * default window of 1280 by 720. Screen x and y count from the lower left corner, and z is the
 * depth in front of the camera in world units. With no rotation the camera looks along +Z.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Leaving out the rect keeps the one the camera starts with, and the tag matters only to the
    /// test that looks for the main camera.
    /// </summary>
    private static Camera MakeCamera(GameWorld world, Vector3 position, Vector3 euler, RectF? rect = null, bool ortho = false, string tag = "Untagged")
    {
        var go = world.CreateObject("Camera");
        go.Tag = tag;
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        if (rect is { } r) cam.rect = r;
        cam.orthographic = ortho;
        return cam;
    }

    [Fact]
    public void A_point_ahead_lands_in_the_middle_right_is_right_and_up_is_up()
    {
        using var world = new GameWorld();
        var cam = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The middle of the window: half of 1280, then half of 720 on the next line.
        Assert.Equal(640f, ahead.X, 3);
        Assert.Equal(360f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 4);
        var rightUp = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(rightUp.X > 640f, "+X shows to the right");
        Assert.True(rightUp.Y > 360f, "+Y shows higher (y counts from the bottom)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f, "behind the camera has negative depth");
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_up()
    {
        using var world = new GameWorld();
        var cam = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        // Half of the 60 degree view is 30 degrees, so at depth 10 the upper edge is at tan(30°) ×
        // 10, about 5.77. That point must land on the top row, y = 720.
        float up = MathF.Tan(30f * Quat.Deg2Rad) * 10f; // fov 60 by default
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, up, 10)).Y, 2);
    }

    /// <summary>
    /// Name, position, rotation in degrees, viewport rect and whether the camera is orthographic.
    /// The cases mix full and partial rects with both projections, and the name appears only in
    /// failure messages.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, RectF, bool> Cameras => new()
    {
        { "full window", new Vector3(0, 2, -10), new Vector3(10, 0, 0), new RectF(0, 0, 1, 1), false },
        { "turned and tilted", new Vector3(5, 8, 3), new Vector3(35, 120, 5), new RectF(0, 0, 1, 1), false },
        { "corner minimap", new Vector3(1, 50, 2), new Vector3(90, 0, 0), new RectF(0.75f, 0.7f, 0.25f, 0.3f), true },
        { "perspective in a corner", new Vector3(-3, 4, 7), new Vector3(20, -40, 0), new RectF(0.1f, 0.05f, 0.4f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Screen_points_go_to_the_world_and_back(string name, Vector3 position, Vector3 euler, RectF rect, bool ortho)
    {
        using var world = new GameWorld();
        var cam = MakeCamera(world, position, euler, rect, ortho);
        var px = cam.PixelRect;
        foreach (var (fx, fy, depth) in new[] { (0.5f, 0.5f, 5f), (0.1f, 0.9f, 20f), (0.95f, 0.2f, 1f) })
        {
            // The fractions are taken inside the camera's own rect, so the sample points stay
            // within its view even in a corner.
            var screen = new Vector3(px.X + fx * px.Width, px.Y + fy * px.Height, depth);
            var worldPoint = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(worldPoint);
            // The distance covers x and y in pixels and the depth together, so a wrong depth fails
            // as well.
            Assert.True(Vector3.Distance(screen, back) < 0.02f, $"{name}: {screen} came back as {back}");

            // The ray through that pixel passes through the same world point.
            var ray = cam.ScreenPointToRay(screen);
            // Finds how far along the ray the point lies by projecting it onto the direction. The
            // depth can't serve as t, because the ray need not start at the camera and may be
            // slanted.
            float t = Vector3.Dot(worldPoint - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(t), worldPoint) < 1e-3f, $"{name}: ray misses {worldPoint}");
            Assert.Equal(1f, ray.Direction.Length(), 4);
        }
    }

    [Fact]
    public void A_viewport_rect_camera_maps_its_own_centre_and_starts_rays_on_the_near_plane()
    {
        using var world = new GameWorld();
        var cam = MakeCamera(world, Vector3.Zero, Vector3.Zero, new RectF(0.75f, 0.7f, 0.25f, 0.3f));
        var px = cam.PixelRect;
        // The rect is in fractions of the window: 0.75 × 1280 = 960, 0.7 × 720 = 504, 0.25 × 1280
        // = 320 and 0.3 × 720 = 216.
        Assert.Equal(960f, px.X, 3);
        Assert.Equal(504f, px.Y, 3);
        Assert.Equal(320f, px.Width, 3);
        Assert.Equal(216f, px.Height, 3);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(px.X + px.Width / 2, centre.X, 2);
        Assert.Equal(px.Y + px.Height / 2, centre.Y, 2);
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(new Vector3(0, 0, cam.nearClipPlane), ray.Origin);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        // Viewport x and y run from 0 to 1 inside the camera's rect, but z is still a depth in
        // world units, here 4.
        Assert.Equal(new Vector3(0, 0, 4), cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 4)));
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        using var world = new GameWorld();
        Assert.Null(Camera.Main(world));
        var other = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        var main = MakeCamera(world, Vector3.One, Vector3.Zero, tag: Camera.MainCameraTag);
        // The untagged camera was made first and is still passed over.
        Assert.Same(main, Camera.Main(world));
        Assert.Same(main, world.GetSystem<CameraSystem>().Main);
        main.Enabled = false;
        // There is no fallback: the other camera is enabled, but without the tag the result is
        // null.
        Assert.Null(Camera.Main(world));
        main.Enabled = true;
        // An inactive object hides its camera just as disabling the component does.
        main.GameObject.SetActive(false);
        Assert.Null(Camera.Main(world));
        Assert.NotNull(other);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_ties_keep_their_order()
    {
        using var world = new GameWorld();
        var a = MakeCamera(world, Vector3.Zero, Vector3.Zero); a.depth = 1;
        var b = MakeCamera(world, Vector3.Zero, Vector3.Zero); b.depth = -1;
        var c = MakeCamera(world, Vector3.Zero, Vector3.Zero); c.depth = 1;
        var order = new List<Camera>();
        world.GetSystem<CameraSystem>().GetDrawOrder(order);
        // Lower depth draws first, so b at -1 leads. a and c tie at 1 and stay in the order they
        // were made.
        Assert.Equal(new[] { b, a, c }, order);
    }

    [Fact]
    public void A_culling_mask_picks_layers()
    {
        using var world = new GameWorld();
        var cam = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        // Every bit is set except bit 5, which hides that one layer.
        cam.cullingMask = ~(1 << 5);
        Assert.True(cam.SeesLayer(0));
        Assert.False(cam.SeesLayer(5));
    }
}
