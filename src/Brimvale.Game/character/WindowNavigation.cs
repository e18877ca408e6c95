using System.Numerics;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Input;

namespace Brimvale.Game;

/// <summary>
/// Keyboard and gamepad use of an immediate-mode window: the arrow keys, WASD or the left stick
/// move a highlight to the nearest control in that direction, and "Submit" (Return, pad A) presses
/// it. The window registers its controls in drawing order each pass; the mouse keeps working and
/// hides the highlight until the next move.
/// </summary>
public sealed class WindowNavigation
{
    private readonly List<RectF> controls = new();
    private readonly List<RectF> drawn = new();
    private int focus = -1;
    private int press = -1;
    private bool shown;
    private int lastX, lastY;

    private readonly GuiStyle edge = new() { backgroundColor = new Color(1f, 0.85f, 0.3f, 1f), padding = 0f };

    /// <summary>Reads the navigation input for this frame (call from Update while the window is open).</summary>
    public void ReadInput(InputService input)
    {
        if (focus < 0) focus = home;
        int x = Step(input.GetAxisRaw("Horizontal"));
        int y = Step(input.GetAxisRaw("Vertical"));
        int moveX = x != lastX ? x : 0, moveY = y != lastY ? y : 0;
        lastX = x;
        lastY = y;
        if (moveX != 0 || moveY != 0)
        {
            if (shown) Move(new Vector2(moveX, -moveY)); // window y grows downwards
            shown = true;
        }
        if (input.GetButtonDown("Submit") && shown && focus < drawn.Count) press = focus;
        if (input.GetMouseButtonDown(0)) shown = false;
    }

    private static int Step(float v) => v > 0.5f ? 1 : v < -0.5f ? -1 : 0;

    /// <summary>Forgets the controls of the last pass (call at the start of the window's body).</summary>
    public void Begin() => controls.Clear();

    /// <summary>
    /// Registers a control drawn at <paramref name="rect"/> (window coordinates); true when the
    /// keyboard or pad pressed it. Draws the highlight around the focused one.
    /// </summary>
    public bool Control(GuiSystem gui, RectF rect)
    {
        int index = controls.Count;
        controls.Add(rect);
        if (shown && index == focus)
        {
            const float t = 2f;
            gui.Box(new RectF(rect.X - t, rect.Y - t, rect.Width + 2 * t, t), "", edge);
            gui.Box(new RectF(rect.X - t, rect.Y + rect.Height, rect.Width + 2 * t, t), "", edge);
            gui.Box(new RectF(rect.X - t, rect.Y, t, rect.Height), "", edge);
            gui.Box(new RectF(rect.X + rect.Width, rect.Y, t, rect.Height), "", edge);
        }
        if (index != press) return false;
        press = -1;
        return true;
    }

    /// <summary>Ends the pass: the registered controls become what the next moves choose from.</summary>
    public void End()
    {
        drawn.Clear();
        drawn.AddRange(controls);
        if (focus < 0) focus = home;
        if (focus >= drawn.Count) focus = Math.Max(0, drawn.Count - 1);
        if (press >= drawn.Count) press = -1;
    }

    /// <summary>Index of the control the focus starts on (after the close button and tabs).</summary>
    public int home;

    /// <summary>The focus goes back to <see cref="home"/> (the window opened or a page changed).</summary>
    public void Reset()
    {
        focus = home;
        press = -1;
        shown = false;
    }

    private void Move(Vector2 dir)
    {
        if (focus >= drawn.Count) return;
        var from = Centre(drawn[focus]);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < drawn.Count; i++)
        {
            if (i == focus) continue;
            var d = Centre(drawn[i]) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) focus = best;
    }

    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}
