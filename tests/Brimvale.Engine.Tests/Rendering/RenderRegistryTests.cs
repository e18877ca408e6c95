/*
 * Exercises the render system through real game worlds rather than mocks. A test builds a
 * GameWorld, adds components to new objects, then reads what the system or the shared settings
 * expose. The cases cover which shapes are listed, which light counts as the main one, when scene
 * settings take effect, and where a world label lands on screen. Each test owns its world and
 * disposes of it, so registrations cannot leak between tests.
 */
using Brimvale.Engine;

namespace Brimvale.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Shapes_lights_and_labels_are_listed_while_active_and_enabled()
    {
        using var world = new GameWorld();
        var render = world.GetSystem<RenderSystem>();
        var a = world.CreateObject("A").AddComponent<ShapeRenderer>();
        var b = world.CreateObject("B").AddComponent<ShapeRenderer>();
        var c = world.CreateObject("C").AddComponent<ShapeRenderer>();
        Assert.Equal(3, render.Shapes.Count);
        a.Enabled = false;
        b.GameObject.SetActive(false);
        // Only c is left: a dropped out through its own Enabled flag, b through its inactive
        // object.
        Assert.Equal(new[] { c }, render.Shapes);
        b.GameObject.SetActive(true);
        a.Enabled = true;
        // Distinct proves that three different renderers are back; a doubled entry would show only
        // in the plain count of 2 further down.
        Assert.Equal(3, render.Shapes.Distinct().Count());
        world.Destroy(c.GameObject);
        // A frame runs before the check, so removal may wait until then.
        world.Frame(1f / 60f);
        Assert.Equal(2, render.Shapes.Count);
        Assert.DoesNotContain(c, render.Shapes);
    }

    [Fact]
    public void The_main_light_is_the_brightest_directional_one()
    {
        using var world = new GameWorld();
        var dim = world.CreateObject("Dim").AddComponent<Light>();
        dim.intensity = 0.5f;
        var sun = world.CreateObject("Sun").AddComponent<Light>();
        sun.intensity = 1.2f;
        var lamp = world.CreateObject("Lamp").AddComponent<Light>();
        // The point light has the highest intensity, 5, yet must lose, so the choice is between
        // 1.2 and 0.5. The other two rely on the default light type being directional.
        lamp.lightType = LightType.Point;
        lamp.intensity = 5f;
        Assert.Same(sun, world.GetSystem<RenderSystem>().MainLight);
    }

    [Fact]
    public void A_scene_sets_the_render_settings_when_it_loads_and_materials_tint_colours()
    {
        using var world = new GameWorld();
        var go = world.CreateDetached("Settings");
        var rs = go.AddComponent<RenderSettingsComponent>();
        rs.fog = true;
        rs.fogDensity = 0.1f;
        rs.skyColor = Color.Red;
        // While the object is detached its values stay out of the shared settings; Adopt is the
        // step that applies them.
        Assert.False(world.Shared<RenderSettings>().fog);
        world.Adopt(go);
        var s = world.Shared<RenderSettings>();
        Assert.True(s.fog);
        Assert.Equal(Color.Red, s.skyColor);
        Assert.Equal(1f, s.FogFactor(0f));
        // Density 0.1 times distance 10 is 1, so the factor is e to the minus 1, about 0.368.
        Assert.Equal(MathF.Exp(-1f), s.FogFactor(10f), 5);

        var shape = world.CreateObject("Part").AddComponent<ShapeRenderer>();
        shape.color = new Color(0.5f, 1f, 1f);
        shape.material = new Material { Color = new Color(1f, 0.5f, 1f) };
        // Colours multiply per channel: 0.5 x 1, 1 x 0.5 and 1 x 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1f), shape.DrawColor);
    }

    [Fact]
    public void World_labels_find_their_spot_on_screen_and_hide_behind_the_camera()
    {
        using var world = new GameWorld();
        var camGo = world.CreateObject("Cam");
        var cam = camGo.AddComponent<Camera>();
        var label = world.CreateObject("Npc").AddComponent<WorldText>();
        label.offset = new System.Numerics.Vector3(0, 0, 10);
        Assert.True(label.TryGetWindowPoint(cam, out var p));
        Assert.Equal(640f, p.X, 2);
        Assert.Equal(360f, p.Y, 2);
        label.offset = new System.Numerics.Vector3(0, 0, -10);
        Assert.False(label.TryGetWindowPoint(cam, out _));
        world.Screen.Height = 1440;
        // The font scales with screen height: the expected centre y of 360 implies a height of
        // 720, and 1440 doubles it.
        Assert.Equal(label.fontSize * 2f, label.ScaledFontSize, 3);
    }
}
