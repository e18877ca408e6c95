using System.Numerics;

namespace Brimvale.Engine.Automation;

/// <summary>
/// Writes what a person did, in the input script format, so a run can be replayed with
/// <c>--input</c>: keys and buttons as press/release, pointer moves, wheel turns, typed text and the
/// gamepad stick. Lines reach the file at the end of each frame that had any.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter writer;
    private bool dirty;

    public InputRecorder(TextWriter writer, string? header = null)
    {
        this.writer = writer;
        if (header is not null)
            foreach (var line in header.Split('\n')) writer.WriteLine("# " + line);
    }

    public static InputRecorder Create(string path, string? header = null)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new InputRecorder(new StreamWriter(path, append: false), header);
    }

    public int LinesWritten { get; private set; }

    public void Key(int frame, string name, bool down)
        => Write(new ScriptAction { Frame = frame, Kind = down ? ScriptActionKind.Press : ScriptActionKind.Release, Name = name });

    public void Pointer(int frame, float x, float y)
        => Write(new ScriptAction { Frame = frame, Kind = ScriptActionKind.Pointer, X = x, Y = y });

    public void Scroll(int frame, float amount)
        => Write(new ScriptAction { Frame = frame, Kind = ScriptActionKind.Scroll, Value = amount });

    public void Text(int frame, string text)
        => Write(new ScriptAction { Frame = frame, Kind = ScriptActionKind.Type, Text = text });

    public void Stick(int frame, Vector2 value)
        => Write(new ScriptAction { Frame = frame, Kind = ScriptActionKind.Stick, X = value.X, Y = value.Y });

    public void RightStick(int frame, Vector2 value)
        => Write(new ScriptAction { Frame = frame, Kind = ScriptActionKind.Stick, X = value.X, Y = value.Y, Name = "right" });

    /// <summary>A console command typed in the window, so the replay does it on the same frame.</summary>
    public void Command(int frame, ScriptAction typed)
    {
        string line = InputScript.Format(typed);
        var atFrame = InputScript.ParseCommand(line[(line.IndexOf(' ') + 1)..], out _, frame);
        if (atFrame is not null) Write(atFrame);
    }

    public void Comment(string text) { writer.WriteLine("# " + text); dirty = true; }

    private void Write(ScriptAction a)
    {
        writer.WriteLine(InputScript.Format(a));
        LinesWritten++;
        dirty = true;
    }

    /// <summary>Ends a frame: whatever it wrote goes to the file.</summary>
    public void EndFrame()
    {
        if (!dirty) return;
        writer.Flush();
        dirty = false;
    }

    /// <summary>Values as the recorder writes them, so live input can be fed exactly as a replay will feed it.</summary>
    /// <remarks>k / 1000f is the float nearest k/1000, which is also what parsing the written "0.###" text gives.</remarks>
    public static float Round(float v) => float.IsFinite(v) ? MathF.Round(v * 1000f) / 1000f : 0f;

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }
}
