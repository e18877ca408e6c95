/*
 * Checks which names InputService accepts for scripted input, and how keys and sticks fed to it
 * answer once BeginFrame has run.
 */
using Brimvale.Engine.Input;

namespace Brimvale.Engine.Tests.Automation;

public class InputNamesTests
{
    /// <summary>
    /// Aliases come back as the name that is fed, and virtual buttons such as Jump pass unchanged.
    /// Null marks a refusal, as for an axis name or a letter in the wrong case.
    /// </summary>
    [Theory]
    [InlineData("E", "E")]
    [InlineData("Alpha3", "3")]
    [InlineData("Enter", "Return")]
    [InlineData("Esc", "Escape")]
    [InlineData("Jump", "Jump")]
    [InlineData("JoystickButton7", "JoystickButton7")]
    [InlineData("KeypadEnter", "KeypadEnter")]
    [InlineData("Spacebar", null)]
    [InlineData("Horizontal", null)]
    [InlineData("e", null)]
    public void Names_scripts_can_press_are_the_ones_backends_feed(string name, string? canonical)
        => Assert.Equal(canonical, InputService.CanonicalName(name));

    [Fact]
    public void A_virtual_button_pressed_by_name_answers_like_its_keys()
    {
        var input = new InputService();
        input.SetKey("Fire1", true);
        input.BeginFrame(1f / 60f);
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.True(input.GetButton("Fire1"));
        // Pressing the virtual name does not press the mouse button bound to it.
        Assert.False(input.GetMouseButton(0));
    }

    [Fact]
    public void Releasing_everything_lets_go_of_held_keys_and_the_stick()
    {
        var input = new InputService();
        input.SetKey("W", true);
        input.SetStick(new System.Numerics.Vector2(1, 0));
        // W has to be seen as held for one frame, or there would be no release for GetKeyUp to
        // report.
        input.BeginFrame(1f / 60f);
        input.ReleaseAll();
        input.BeginFrame(1f / 60f);
        Assert.True(input.GetKeyUp("W"));
        Assert.False(input.GetKey("W"));
        Assert.Equal(System.Numerics.Vector2.Zero, input.Stick);
        Assert.False(input.IsRawDown("W"));
    }
}
