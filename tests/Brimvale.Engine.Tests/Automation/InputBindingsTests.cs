/*
 * Checks how InputService turns keys, pad buttons, sticks and pointer moves into named keys,
 * buttons and axes by way of an InputBindings map. Raw state is set first and BeginFrame then
 * takes it in, so queries come after that call; the Frame helper does both for keys. Tests that
 * need another map replace text in InputBindings.DefaultJson and parse the result, so their search
 * strings must match that JSON to the letter.
 */
using System.Numerics;
using Brimvale.Engine.Input;

namespace Brimvale.Engine.Tests.Automation;

public class InputBindingsTests
{
    /// <summary>
    /// The keys stay held until SetKey releases them, so repeated calls on one service add up. The
    /// same service is returned, which allows a query to be chained.
    /// </summary>
    private static InputService Frame(InputService input, params string[] down)
    {
        foreach (var k in down) input.SetKey(k, true);
        input.BeginFrame(1f / 60f);
        return input;
    }

    [Fact]
    public void The_pad_plays_the_games_own_keys()
    {
        var input = Frame(new InputService(), "JoystickButton2", "JoystickButton7", "JoystickButton15", "JoystickButton8");
        Assert.True(input.GetKeyDown("E"));         // X acts
        Assert.True(input.GetKeyDown("Escape"));    // start pauses
        Assert.True(input.GetButtonDown("Fire1"));  // RT attacks
        Assert.True(input.GetKey("LeftShift"));     // left stick click sprints
        Assert.False(input.GetKeyDown("F"));
        Assert.False(input.GetKey("JoystickButton3"));
    }

    [Fact]
    public void A_shoulder_with_the_dpad_is_a_skill_and_the_dpad_alone_a_menu()
    {
        var input = Frame(new InputService(), "JoystickButton10");
        Assert.True(input.GetKeyDown("I"));
        Assert.False(input.GetKeyDown("1"));

        // The d-pad button is let go and the shoulder pressed one frame earlier, so that the next
        // press counts as a new key-down with the shoulder already held.
        input.SetKey("JoystickButton10", false);
        Frame(input, "JoystickButton4");
        Frame(input, "JoystickButton10");
        Assert.True(input.GetKeyDown("1"));
        Assert.True(input.GetKeyDown("Alpha1"));
        Assert.False(input.GetKeyDown("I"));
        Assert.False(input.GetKeyDown("5"));

        // JoystickButton4 is still held from the frames before, so this press makes both shoulders
        // down.
        Frame(input, "JoystickButton5");
        Assert.True(input.GetKeyDown("H")); // both shoulders: the tip
    }

    [Theory]
    [InlineData(CursorLockMode.Locked, 1f)]
    [InlineData(CursorLockMode.None, 0f)]
    public void The_pointer_looks_round_only_while_the_cursor_is_held_and_the_right_stick_always(CursorLockMode lockMode, float fromPointer)
    {
        var input = new InputService { ScreenHeight = 720, CursorLock = lockMode };
        // The first frame only gives the pointer a starting place. The move from 100 to 110 in the
        // second frame is what the axis reports, as 1 when the cursor is locked.
        input.SetPointerWindow(100, 100);
        input.BeginFrame(1f / 60f);
        input.SetPointerWindow(110, 100);
        input.BeginFrame(1f / 60f);
        Assert.Equal(fromPointer, input.GetAxis("Mouse X"), 3);
        input.SetRightStick(new Vector2(1, 0));
        // The pointer has not moved since the last frame, so the 1 read now comes from the stick
        // in both cases.
        input.BeginFrame(1f / 60f);
        Assert.Equal(1f, input.GetAxis("Mouse X"), 3);
    }

    [Fact]
    public void The_dpad_answers_to_its_names_too()
    {
        var input = Frame(new InputService(), "JoystickButton12");
        Assert.True(input.GetKeyDown("DpadDown"));
        Assert.Equal("JoystickButton13", InputService.CanonicalName("DpadLeft"));
        var errors = new List<string>();
        // The file says DpadUp, yet the parsed binding holds JoystickButton10: names are made
        // canonical while parsing.
        var map = InputBindings.Parse(InputBindings.DefaultJson.Replace("\"JoystickButton4+JoystickButton10\"", "\"JoystickButton4+DpadUp\""), "input.json", errors);
        Assert.Empty(errors);
        Assert.Equal(["JoystickButton4+JoystickButton10"], map!.Button("1")!.Gamepad);
    }

    [Fact]
    public void Keys_still_answer_and_a_rebound_name_follows_the_file()
    {
        var errors = new List<string>();
        // Only the start of the entry is replaced, so the rest of it, with its pad binding, stays
        // as it was.
        var json = InputBindings.DefaultJson.Replace("\"E\": { \"keys\": [\"E\"]", "\"E\": { \"keys\": [\"G\", \"Mouse2\"]");
        var map = InputBindings.Parse(json, "input.json", errors);
        Assert.Empty(errors);
        var input = new InputService { Bindings = map! };
        Frame(input, "G");
        Assert.True(input.GetKeyDown("E"));
        // A new service still uses the default map, so the rebinding above belongs to the one
        // service it was set on.
        Assert.True(Frame(new InputService(), "E").GetKeyDown("E"));
    }

    [Fact]
    public void Fire1_without_the_mouse_still_answers_to_its_other_bindings()
    {
        // With Mouse0 left out nothing else holds Fire1, so the answer is false. The pad button
        // and the virtual name pressed directly still count.
        Assert.False(Frame(new InputService(), "Mouse0").GetButtonExcept("Fire1", "Mouse0"));
        Assert.True(Frame(new InputService(), "Mouse0").GetButton("Fire1"));
        Assert.True(Frame(new InputService(), "JoystickButton15").GetButtonExcept("Fire1", "Mouse0"));
        Assert.True(Frame(new InputService(), "Fire1").GetButtonExcept("Fire1", "Mouse0"));
        Assert.False(Frame(new InputService(), "Mouse0").GetKey("Fire1")); // a key query of a virtual name is its own name only
    }

    /// <summary>
    /// Beyond the dead zone the rest of the travel is stretched to the full range: (0.575 - 0.15) /
    /// (1 - 0.15) = 0.5. A tilt of exactly 0.15 still reads 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Sticks_read_zero_inside_the_dead_zone_and_full_at_full_tilt(float tilt, float expected)
    {
        var input = new InputService();
        input.SetStick(new Vector2(tilt, 0));
        // The right stick is tilted the other way, so one run covers both signs.
        input.SetRightStick(new Vector2(0, -tilt));
        input.BeginFrame(1f / 60f);
        Assert.Equal(expected, input.GetAxis("Horizontal"), 3);
        Assert.Equal(-expected, input.GetAxis("Mouse Y"), 3);
    }

    [Fact]
    public void Key_axes_move_at_the_files_sensitivity_and_fall_back_at_its_gravity()
    {
        var json = InputBindings.DefaultJson.Replace("\"deadZone\": 0.15, \"sensitivity\": 3, \"gravity\": 3, \"snap\": true }",
            "\"deadZone\": 0.15, \"sensitivity\": 6, \"gravity\": 1.5, \"snap\": true }");
        var errors = new List<string>();
        var input = new InputService { Bindings = InputBindings.Parse(json, "input.json", errors)! };
        Assert.Empty(errors);
        input.SetKey("D", true);
        // Five frames at a sensitivity of 6 per second give 6 * 5 / 60 = 0.5.
        for (int i = 0; i < 5; i++) input.BeginFrame(1f / 60f);
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 3);
        input.SetKey("D", false);
        // Ten frames at a gravity of 1.5 per second take off 1.5 * 10 / 60 = 0.25, which leaves
        // 0.25.
        for (int i = 0; i < 10; i++) input.BeginFrame(1f / 60f);
        Assert.Equal(0.25f, input.GetAxis("Horizontal"), 3);
    }

    [Theory]
    [InlineData("\"Jump\": { \"keys\": [\"Space\"]", "\"Jump\": { \"keys\": [\"Spacebar\"]", "buttons.Jump.keys: 'Spacebar' is not a key")]
    [InlineData("\"E\": { \"keys\": [\"E\"], \"gamepad\": [\"JoystickButton2\"]", "\"E\": { \"keys\": [\"E\"], \"gamepad\": [\"JoystickButton16\"]", "buttons.E.gamepad: 'JoystickButton16' is not a pad button")]
    [InlineData("\"Escape\": { \"keys\": [\"Escape\"], \"gamepad\": [\"JoystickButton7\"] }", "\"Escape\": { \"keys\": [\"JoystickButton7\"] }", "buttons.Escape.keys: 'JoystickButton7' is not a key or mouse button name (pad buttons go under \"gamepad\")")]
    [InlineData("\"deadZone\": 0.15, \"sensitivity\": 3", "\"deadZone\": 1.5, \"sensitivity\": 3", "axes.Horizontal.deadZone: expected a number from 0 to 0.95")]
    [InlineData("\"gamepad\": \"LeftStickX\"", "\"gamepad\": \"MouseX\"", "axes.Horizontal.gamepad: expected one of LeftStickX")]
    [InlineData("\"Q\": { \"keys\": [\"Q\"], \"gamepad\": [\"JoystickButton6\"] },", "", "buttons: \"Q\" is missing")]
    [InlineData("\"Fire1\": { \"keys\"", "\"Fire1\": { \"keyz\"", "buttons.Fire1.keyz: unknown key")]
    public void A_bad_map_names_the_entry_and_what_was_expected(string from, string to, string error)
    {
        // Replace returns the text unchanged when it finds no match, so this catches a search
        // string that no longer fits the default map.
        Assert.Contains(from, InputBindings.DefaultJson);
        var errors = new List<string>();
        Assert.Null(InputBindings.Parse(InputBindings.DefaultJson.Replace(from, to), "input.json", errors));
        // One matching entry is enough, so a bad map may report other errors beside it.
        Assert.Contains(errors, e => e.Contains("input.json: " + error, StringComparison.Ordinal));
    }
}
