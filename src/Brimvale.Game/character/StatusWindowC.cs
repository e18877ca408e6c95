using System.Globalization;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Input;

namespace Brimvale.Game;

/// <summary>
/// The immediate-mode status window (C, pad d-pad down), beside the canvas one: only one of them
/// answers the key, this one while <see cref="useLegacyUi"/> is set. It opens only when nothing else
/// paused the game, and spends status points with its "+" buttons (mouse, or arrows and Return).
/// </summary>
public sealed class StatusWindowC : Component
{
    /// <summary>True while the window is open.</summary>
    public bool show;
    public GuiStyle? textStyle;
    public GuiStyle? textStyle2;
    public GuiSkin? skin;
    public RectF windowRect = new(180, 170, 240, 320);
    public RectF originalRect;
    public bool useLegacyUi;

    /// <summary>Game button that opens and closes the window (a setting, default C).</summary>
    public string menuKey = "C";

    private Action<int>? drawWindow;
    private readonly WindowNavigation nav = new() { home = 1 }; // after the close button

    protected override void Start() => originalRect = windowRect;

    protected override void Update()
    {
        if (!useLegacyUi) return;
        if (World.Input.GetButtonDown(menuKey)) OnOffMenu();
        else if (show)
        {
            if (World.Input.GetKeyDown("Escape")) OnOffMenu();
            else nav.ReadInput(World.Input);
        }
    }

    public void OnOffMenu()
    {
        var input = World.Input;
        if (show)
        {
            show = false;
            Time.TimeScale = 1f;
            input.CursorLock = CursorLockMode.Locked;
            input.CursorVisible = false;
        }
        else if (Time.TimeScale != 0f)
        {
            show = true;
            Time.TimeScale = 0f;
            ResetPosition();
            nav.Reset();
            input.CursorLock = CursorLockMode.None;
            input.CursorVisible = true;
        }
    }

    /// <summary>A window dragged (or left) off the screen comes back where the designer put it.</summary>
    public void ResetPosition()
    {
        var screen = World.Screen;
        if (windowRect.X >= screen.Width - 30 || windowRect.Y >= screen.Height - 30 || windowRect.X <= -70 || windowRect.Y <= -70)
            windowRect = originalRect;
    }

    protected override void OnGUI()
    {
        if (!useLegacyUi) return;
        var gui = Gui;
        if (skin is not null) gui.Skin = skin;
        if (!show) return;
        drawWindow ??= StatWindow;
        windowRect = gui.Window(0, windowRect, drawWindow, "Status");
    }

    private static readonly (string Caption, float Y)[] StatRows = [("STR", 70), ("DEF", 100), ("MATK", 130), ("MDEF", 160)];

    public void StatWindow(int windowID)
    {
        var gui = Gui;
        var s = GetComponent<StatusC>();
        nav.Begin();
        bool close = Pressed(gui, new RectF(200, 5, 30, 30), "X");
        if (s is not null)
        {
            bool canSpend = s.statusPoint >= 1;
            int spend = -1;
            Row(gui, "Level", 20, 40, 100, Num(s.level), 70);
            int[] values = [s.atk, s.def, s.matk, s.mdef];
            for (int i = 0; i < StatRows.Length; i++)
            {
                Row(gui, StatRows[i].Caption, 20, StatRows[i].Y, 100, Num(values[i]), 70);
                if (canSpend && Pressed(gui, new RectF(200, StatRows[i].Y, 25, 25), "+")) spend = i;
            }
            Row(gui, "EXP", 20, 220, 100, Num(s.exp), 95);
            Row(gui, "Next LV", 20, 250, 100, Num(Calc.Sub(s.maxExp, s.exp)), 95);
            Row(gui, "Status Point", 20, 280, 120, Num(s.statusPoint), 130);
            if (spend >= 0) s.SpendStatusPoint(spend);
        }
        nav.End();
        gui.DragWindow();
        if (close) OnOffMenu();
    }

    private bool Pressed(GuiSystem gui, RectF rect, string text)
    {
        bool clicked = gui.Button(rect, text);
        return nav.Control(gui, rect) || clicked;
    }

    private void Row(GuiSystem gui, string caption, float x, float y, float w, string value, float valueX)
    {
        gui.Label(new RectF(x, y, w, 50), caption, textStyle);
        gui.Label(new RectF(valueX, y, 100, 50), value, textStyle2);
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
