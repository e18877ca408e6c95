using System.Text;
using Brimvale.Desktop.Input;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.Automation;
using Brimvale.Engine.Logging;
using Raylib_cs;

namespace Brimvale.Desktop;

/// <summary>
/// The designer console in the window: ` (BackQuote, the "Console" binding) opens and closes it;
/// it shows the log's last lines and a prompt. Return runs the line (inspect, set, spawn, expect,
/// send), Up and Down recall earlier lines, Escape closes. While it is open the game gets no keys;
/// the host feeds it nothing.
/// </summary>
internal sealed class DesignerConsoleOverlay : IDisposable
{
    private const int FontSize = 16;
    private const int MaxHistory = 50;

    private readonly GameWorld world;
    private readonly ConsoleCommands commands;
    private readonly RaylibInput keys;
    private readonly RecentLogSink recent = new(200);
    private readonly TextDrawer text;
    private readonly StringBuilder line = new();
    private readonly List<string> history = new();
    private int recall = -1;

    public DesignerConsoleOverlay(GameWorld world, ConsoleCommands commands, FontLibrary fonts, RaylibInput keys)
    {
        this.keys = keys;
        this.world = world;
        this.commands = commands;
        text = new TextDrawer(fonts);
        world.Log.AddSink(recent);
    }

    public bool IsOpen { get; private set; }

    /// <summary>Hears each command carried out (the recording writes it down).</summary>
    public Action<ScriptAction>? Typed { get; set; }

    /// <summary>Call once a frame before the game's input is fed; true while the console has the keyboard.</summary>
    public bool Update()
    {
        bool toggle = false;
        foreach (var key in ToggleKeys()) toggle |= keys.WasPressed(key);
        if (!IsOpen)
        {
            if (!toggle) return false;
            IsOpen = true;
            Drain(); // the character of the key that opened it is not typed anywhere
            return true;
        }
        if (toggle || keys.WasPressed(KeyboardKey.Escape))
        {
            IsOpen = false;
            Drain();
            return true; // the closing key is not the game's either
        }
        TakeTyping();
        return true;
    }

    /// <summary>The keys of the "Console" binding (content/input.json), BackQuote without one.</summary>
    private KeyboardKey[] ToggleKeys()
    {
        var bindings = world.Input.Bindings;
        if (!ReferenceEquals(bindings, toggleFrom))
        {
            toggleFrom = bindings;
            var named = bindings.Button("Console")?.Keys ?? ["BackQuote"];
            toggleKeys = KeyMap.KeyboardKeysOf(named);
            if (toggleKeys.Length == 0) toggleKeys = [KeyboardKey.Grave];
        }
        return toggleKeys;
    }

    private object? toggleFrom;
    private KeyboardKey[] toggleKeys = [KeyboardKey.Grave];

    private void TakeTyping()
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && Rune.IsValid(c)) line.Append(new Rune(c).ToString());
        if (Pressed(KeyboardKey.Backspace) && line.Length > 0)
        {
            int cut = line.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(line[cut])) cut--;
            line.Length = cut;
        }
        if (keys.WasPressed(KeyboardKey.Up) && history.Count > 0) Recall(recall < 0 ? history.Count - 1 : Math.Max(0, recall - 1));
        if (keys.WasPressed(KeyboardKey.Down) && recall >= 0)
        {
            if (recall + 1 < history.Count) Recall(recall + 1);
            else { recall = -1; line.Clear(); }
        }
        if (keys.WasPressed(KeyboardKey.Enter) || keys.WasPressed(KeyboardKey.KpEnter)) Submit();
    }

    private bool Pressed(KeyboardKey key) => keys.WasPressed(key) || Raylib.IsKeyPressedRepeat(key);

    private void Recall(int index)
    {
        recall = index;
        line.Clear().Append(history[index]);
    }

    private void Submit()
    {
        string typed = line.ToString().Trim();
        line.Clear();
        recall = -1;
        if (typed.Length == 0) return;
        if (history.Count == 0 || history[^1] != typed) history.Add(typed);
        if (history.Count > MaxHistory) history.RemoveAt(0);
        if (commands.RunTyped(world, typed) is { } action) Typed?.Invoke(action);
    }

    /// <summary>Characters typed with the toggle key stay out of the line and out of the game.</summary>
    private static void Drain()
    {
        while (Raylib.GetCharPressed() != 0) { }
    }

    /// <summary>Draws the panel over the frame (inside BeginDrawing).</summary>
    public void Draw(int width, int height)
    {
        if (!IsOpen) return;
        float lineHeight = FontSize + 4;
        int panelHeight = Math.Max((int)(lineHeight * 4), height * 2 / 5);
        Raylib.DrawRectangle(0, 0, width, panelHeight, new Raylib_cs.Color(12, 14, 20, 225));
        Raylib.DrawRectangle(0, panelHeight - (int)lineHeight - 6, width, (int)lineHeight + 6, new Raylib_cs.Color(30, 34, 46, 240));

        int rows = (int)((panelHeight - lineHeight - 10) / lineHeight);
        int first = Math.Max(0, recent.Count - rows);
        float y = panelHeight - lineHeight * 2 - 8;
        for (int i = recent.Count - 1; i >= first; i--, y -= lineHeight)
        {
            var (level, message) = recent[i];
            var colour = level switch
            {
                LogLevel.Error => new Raylib_cs.Color(255, 120, 110, 255),
                LogLevel.Warning => new Raylib_cs.Color(255, 210, 110, 255),
                _ => new Raylib_cs.Color(215, 220, 230, 255),
            };
            text.DrawDirect(Shorten(message, width - 16), new RectF(8, y, width - 16, lineHeight), FontSize, colour, TextAnchor.UpperLeft, bold: false);
        }
        bool caret = (int)(Raylib.GetTime() * 2) % 2 == 0;
        text.DrawDirect("> " + line + (caret ? "_" : ""), new RectF(8, panelHeight - lineHeight - 3, width - 16, lineHeight), FontSize,
            new Raylib_cs.Color(140, 230, 160, 255), TextAnchor.UpperLeft, bold: false);
    }

    /// <summary>One screen line: a long JSON line keeps its start, with an ellipsis.</summary>
    private string Shorten(string message, float maxWidth)
    {
        var face = text.Fonts.Regular;
        message = message.Replace('\n', ' ');
        if (face.Measure(message, FontSize).X <= maxWidth) return message;
        int lo = 0, hi = message.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (face.Measure(message.AsSpan(0, mid), FontSize).X + face.Measure("…", FontSize).X <= maxWidth) lo = mid;
            else hi = mid - 1;
        }
        return message[..lo] + "…";
    }

    public void Dispose() => world.Log.RemoveSink(recent);
}
