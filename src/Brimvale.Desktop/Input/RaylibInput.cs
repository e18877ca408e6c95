using System.Numerics;
using System.Text;
using Brimvale.Engine;
using Brimvale.Engine.Automation;
using Brimvale.Engine.Input;
using Raylib_cs;

namespace Brimvale.Desktop.Input;

/// <summary>
/// Feeds the world's input service from the window each frame: keys, mouse buttons, the pointer
/// (window pixels, flipped by the service), the wheel (0.1 a notch), typed characters, and the
/// first gamepad's left stick and buttons. Whatever it feeds it can also hand to a recorder, with
/// values rounded the way the recorder writes them, so a replay feeds exactly the same numbers.
/// It also makes the real cursor follow the service's lock and visibility.
/// </summary>
internal sealed class RaylibInput
{
    private const float RestNoise = 0.02f;
    private const float WheelNotch = 0.1f;

    private readonly bool[] keyDown = new bool[KeyMap.Keys.Length];
    private readonly bool[] mouseDown = new bool[KeyMap.MouseButtons.Length];
    private readonly bool[] padDown = new bool[KeyMap.PadButtons.Length];
    // Keys held when the console let go of the keyboard: the game sees them only once they come up.
    private readonly bool[] swallowed = new bool[KeyMap.Keys.Length];
    private readonly StringBuilder typed = new();
    private readonly HashSet<int> tapped = new();
    private bool polled;
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private Vector2 lastStick, lastRightStick;
    private CursorLockMode appliedLock = CursorLockMode.None;
    private bool appliedVisible = true;

    public InputRecorder? Recorder { get; set; }

    public void Feed(GameWorld world, int frame)
    {
        var input = world.Input;
        input.ScreenHeight = world.Screen.Height;

        PollTaps();
        for (int i = 0; i < KeyMap.Keys.Length; i++)
        {
            var (key, name) = KeyMap.Keys[i];
            if (swallowed[i])
            {
                if (Raylib.IsKeyDown(key)) continue;
                swallowed[i] = false;
            }
            Edge(input, name, ref keyDown[i], Raylib.IsKeyDown(key), Raylib.IsKeyPressed(key) || tapped.Contains((int)key), frame);
        }
        for (int i = 0; i < KeyMap.MouseButtons.Length; i++)
        {
            var (button, name) = KeyMap.MouseButtons[i];
            Edge(input, name, ref mouseDown[i], Raylib.IsMouseButtonDown(button), Raylib.IsMouseButtonPressed(button), frame);
        }

        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(InputRecorder.Round(mouse.X), InputRecorder.Round(mouse.Y));
        if (pointer != lastPointer)
        {
            lastPointer = pointer;
            input.SetPointerWindow(pointer.X, pointer.Y);
            Recorder?.Pointer(frame, pointer.X, pointer.Y);
        }

        float wheel = InputRecorder.Round(Raylib.GetMouseWheelMove() * WheelNotch);
        if (wheel != 0f)
        {
            input.AddScroll(wheel);
            Recorder?.Scroll(frame, wheel);
        }

        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && Rune.IsValid(c)) typed.Append(new Rune(c).ToString());
        if (typed.Length > 0)
        {
            var text = typed.ToString();
            input.AddText(text);
            Recorder?.Text(frame, text);
        }

        FeedPad(input, frame);
        Recorder?.EndFrame();
        polled = false;
    }

    /// <summary>
    /// True when the key went down since the last frame, also for a tap that went down and up
    /// between two frames (raylib's own "pressed" misses those). Valid until this frame's feed.
    /// </summary>
    public bool WasPressed(KeyboardKey key)
    {
        PollTaps();
        return Raylib.IsKeyPressed(key) || tapped.Contains((int)key);
    }

    // Raylib queues every key press, so a tap that went down and up between two frames is still seen.
    private void PollTaps()
    {
        if (polled) return;
        polled = true;
        tapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) tapped.Add(k);
    }

    private void FeedPad(InputService input, int frame)
    {
        bool present = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < KeyMap.PadButtons.Length; i++)
        {
            var (button, name) = KeyMap.PadButtons[i];
            bool down = present && (Raylib.IsGamepadButtonDown(0, button) || TriggerDown(button));
            bool pressed = present && Raylib.IsGamepadButtonPressed(0, button);
            Edge(input, name, ref padDown[i], down, pressed, frame);
        }
        // The sticks as the pad reports them (y up); the bindings' dead zones apply in the input service.
        var left = present ? ReadStick(GamepadAxis.LeftX, GamepadAxis.LeftY) : Vector2.Zero;
        if (left != lastStick)
        {
            lastStick = left;
            input.SetStick(left);
            Recorder?.Stick(frame, left);
        }
        var right = present ? ReadStick(GamepadAxis.RightX, GamepadAxis.RightY) : Vector2.Zero;
        if (right != lastRightStick)
        {
            lastRightStick = right;
            input.SetRightStick(right);
            Recorder?.RightStick(frame, right);
        }
    }

    /// <summary>Pads that report the triggers only as axes (-1 at rest, 1 fully in) still press them as buttons.</summary>
    private static bool TriggerDown(GamepadButton button) => button switch
    {
        GamepadButton.LeftTrigger2 => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0f,
        GamepadButton.RightTrigger2 => Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0f,
        _ => false,
    };

    private static Vector2 ReadStick(GamepadAxis x, GamepadAxis y)
    {
        // Pads report y down; ours is up. Tiny resting noise is cut so an idle pad records nothing.
        var raw = new Vector2(Raylib.GetGamepadAxisMovement(0, x), -Raylib.GetGamepadAxisMovement(0, y));
        if (raw.Length() < RestNoise) return Vector2.Zero;
        return new Vector2(InputRecorder.Round(Math.Clamp(raw.X, -1f, 1f)), InputRecorder.Round(Math.Clamp(raw.Y, -1f, 1f)));
    }

    private void Edge(InputService input, string name, ref bool state, bool down, bool pressed, int frame)
    {
        if (down != state)
        {
            state = down;
            input.SetKey(name, down);
            Recorder?.Key(frame, name, down);
        }
        else if (!down && pressed)
        {
            // Pressed and let go between two frames: still a press.
            input.SetKey(name, true);
            input.SetKey(name, false);
            Recorder?.Key(frame, name, true);
            Recorder?.Key(frame, name, false);
        }
    }

    /// <summary>
    /// A frame in which the game gets no keys (the designer console is open): whatever was held is
    /// let go (and recorded so), and what was typed stays with the console.
    /// </summary>
    public void Withhold(GameWorld world, int frame)
    {
        var input = world.Input;
        input.ScreenHeight = world.Screen.Height;
        for (int i = 0; i < KeyMap.Keys.Length; i++)
        {
            Edge(input, KeyMap.Keys[i].Name, ref keyDown[i], false, false, frame);
            swallowed[i] = Raylib.IsKeyDown(KeyMap.Keys[i].Key);
        }
        for (int i = 0; i < KeyMap.MouseButtons.Length; i++) Edge(input, KeyMap.MouseButtons[i].Name, ref mouseDown[i], false, false, frame);
        for (int i = 0; i < KeyMap.PadButtons.Length; i++) Edge(input, KeyMap.PadButtons[i].Name, ref padDown[i], false, false, frame);
        if (lastStick != Vector2.Zero)
        {
            lastStick = Vector2.Zero;
            input.SetStick(Vector2.Zero);
            Recorder?.Stick(frame, Vector2.Zero);
        }
        if (lastRightStick != Vector2.Zero)
        {
            lastRightStick = Vector2.Zero;
            input.SetRightStick(Vector2.Zero);
            Recorder?.RightStick(frame, Vector2.Zero);
        }
        Recorder?.EndFrame();
        polled = false;
    }

    /// <summary>Forgets what it last saw, so keys still held are fed as new presses (a script handing over).</summary>
    public void Reset()
    {
        Array.Clear(keyDown);
        Array.Clear(mouseDown);
        Array.Clear(padDown);
        lastPointer = new(float.NaN, float.NaN);
        lastStick = lastRightStick = Vector2.Zero;
        // Characters and keys typed while a script played are not the person's input for the game.
        while (Raylib.GetCharPressed() != 0) { }
        while (Raylib.GetKeyPressed() != 0) { }
        tapped.Clear();
        polled = false;
    }

    /// <summary>Locks, frees, hides or shows the real cursor when the game asks.</summary>
    public void ApplyCursor(InputService input)
    {
        if (input.CursorLock != appliedLock)
        {
            appliedLock = input.CursorLock;
            if (appliedLock == CursorLockMode.Locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            appliedVisible = !Raylib.IsCursorHidden();
        }
        bool visible = input.CursorVisible && appliedLock != CursorLockMode.Locked;
        if (visible != appliedVisible)
        {
            appliedVisible = visible;
            if (visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }
}
