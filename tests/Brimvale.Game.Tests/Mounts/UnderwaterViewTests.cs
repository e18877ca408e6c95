using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Mounts;

/// <summary>Two lakes and one view: the water the player is in owns the fog, and the level's comes back.</summary>
public class UnderwaterViewTests : IDisposable
{
    private readonly GameWorld world = new(new GameWorldOptions { Seed = 1 });
    private readonly HeadlessHost host;
    private readonly GameObject cam, player;
    private readonly UnderwaterC high, low;

    public UnderwaterViewTests()
    {
        host = new HeadlessHost(world);
        var settings = world.Shared<RenderSettings>();
        settings.fog = true;
        settings.fogDensity = 0.02f;
        settings.fogColor = new Color(0.5f, 0.5f, 0.5f);
        cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        player = world.CreateObject("Player");
        player.Tag = "Player";
        // A high lake over x 0..10 and a low one beside it over x 10..20.
        high = Lake("High", new Vector3(5f, 0f, 0f), 0.04f);
        low = Lake("Low", new Vector3(15f, -5f, 0f), 0.08f);
        host.Run(1);
    }

    private UnderwaterC Lake(string name, Vector3 at, float density)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        var area = go.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = new Vector3(10f, 20f, 10f);
        var water = go.AddComponent<UnderwaterC>();
        water.fogDensity = density;
        return water;
    }

    private void Place(Vector3 camera, Vector3 swimmer)
    {
        cam.Transform.Position = camera;
        player.Transform.Position = swimmer;
        host.Run(2);
    }

    [Fact]
    public void The_water_the_camera_is_under_tints_the_view_and_the_level_fog_returns_after()
    {
        var settings = world.Shared<RenderSettings>();
        Place(new Vector3(5f, -1f, 0f), new Vector3(5f, 5f, 0f));
        Assert.Equal(0.04f, settings.fogDensity);
        Assert.True(high.TintsView);

        // Above the low lake's surface but below the high one's level: only the lake it is over counts.
        Place(new Vector3(15f, -2f, 0f), new Vector3(15f, 5f, 0f));
        Assert.False(high.TintsView);
        Assert.False(low.TintsView);
        Assert.Equal(0.02f, settings.fogDensity);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), settings.fogColor);
    }

    [Fact]
    public void With_the_camera_under_both_the_lake_the_player_is_in_wins_whatever_the_order()
    {
        // Overlapping reaches: widen the high lake over the low one.
        high.GetComponent<BoxCollider>()!.size = new Vector3(40f, 20f, 10f);
        host.Run(1);
        var settings = world.Shared<RenderSettings>();
        Place(new Vector3(12f, -6f, 0f), new Vector3(15f, -7f, 0f));
        Assert.True(low.TintsView);
        Assert.Equal(0.08f, settings.fogDensity);
        for (int i = 0; i < 5; i++)
        {
            host.Run(1);
            Assert.Equal(0.08f, settings.fogDensity);
        }
        Place(new Vector3(12f, 6f, 0f), new Vector3(15f, 6f, 0f));
        Assert.Equal(0.02f, settings.fogDensity);
    }

    [Fact]
    public void A_lake_switched_off_while_it_tints_the_view_gives_the_fog_back()
    {
        var settings = world.Shared<RenderSettings>();
        Place(new Vector3(5f, -1f, 0f), new Vector3(5f, 5f, 0f));
        Assert.Equal(0.04f, settings.fogDensity);
        high.GameObject.SetActive(false);
        host.Run(1);
        Assert.Equal(0.02f, settings.fogDensity);
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 0f, 1f, 0f)]       // Jump alone rises at full speed, not twice it
    [InlineData(0.7f, 0f, 0.7f, 0.693f, 0f, 0.693f)] // a diagonal keeps min(1, length) squared
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Swim_input_is_capped_and_shaped(float h, float up, float v, float ex, float ey, float ez)
    {
        var d = UnderwaterControllerC.SwimDirection(h, up, v);
        Assert.Equal(ex, d.X, 2);
        Assert.Equal(ey, d.Y, 2);
        Assert.Equal(ez, d.Z, 2);
    }

    [Theory]
    [InlineData(-5f, -1f, -1f, 15f, true)]   // deep: any forward or back input follows the camera
    [InlineData(-5f, -1f, 0f, 60f, false)]
    [InlineData(-0.5f, -1f, 1f, 15f, false)] // near the surface looking level: stays flat
    [InlineData(-0.5f, -1f, 1f, 40f, true)]  // near the surface looking down: dives
    [InlineData(-0.5f, -1f, -1f, 40f, false)]
    public void The_swimmer_follows_the_camera_deep_down_and_near_the_surface_only_looking_down(float height, float exit, float vertical, float pitch, bool follows)
        => Assert.Equal(follows, UnderwaterControllerC.ShouldFaceCamera(height, exit, vertical, pitch));

    public void Dispose()
    {
        world.Dispose();
        GC.SuppressFinalize(this);
    }
}
