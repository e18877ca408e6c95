/*
 * Turns the argument list into a set of options in one left-to-right pass. Parse fills a fresh
 * instance through its private setters and returns it only when the whole list was accepted; the
 * first bad argument ends the pass with null and an error. Its local function Value takes an
 * option's operand and moves the loop index past it, while PositiveInt checks counts and sizes. A
 * repeated option overwrites its earlier value.
 */
using System.Globalization;

namespace Brimvale.Engine.Hosting;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means no seed was given; 0 and negative seeds are accepted, so no number could mark
    /// that.
    /// </summary>
    public int? Seed { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string? InputScript { get; private set; }
    public string? RecordFile { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public bool ReportFrames { get; private set; }
    public bool CheckContent { get; private set; }
    public string? ContentDir { get; private set; }
    public bool Help { get; private set; }

    public const string Usage =
        "usage: Brimvale [--headless] [--frames N] [--scene NAME] [--data-dir DIR] [--seed N]\n" +
        "                [--width N] [--height N] [--input FILE] [--record FILE] [--screenshot FILE]\n" +
        "                [--report-frames] [--check-content] [--content DIR] [--help]";

    /// <summary>Parses the arguments; on a bad one returns null with a one-line error naming it.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i only on success, so the loop's own i++ lands on the next option: in
            // "--frames 60 --headless", i goes from 0 to 1 here and to 2 in the loop. At the end
            // of the list or before an argument starting with "--" it returns null, so "--scene
            // --headless" is an error; a single dash passes, which lets "--seed -5" work.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--report-frames": o.ReportFrames = true; break;
                case "--check-content": o.CheckContent = true; break;
                // Does not end the pass: a bad argument after --help still makes Parse return
                // null.
                case "--help" or "-h": o.Help = true; break;
                case "--frames":
                    if (!PositiveInt(Value(), out int frames)) { error = $"--frames needs a whole number of frames above 0"; return null; }
                    o.Frames = frames; break;
                case "--seed":
                    var sv = Value();
                    if (sv is null || !int.TryParse(sv, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed; break;
                case "--width":
                    if (!PositiveInt(Value(), out int w) || w < 320 || w > 16384) { error = "--width needs a number of pixels from 320 to 16384"; return null; }
                    o.Width = w; break;
                case "--height":
                    if (!PositiveInt(Value(), out int h) || h < 200 || h > 16384) { error = "--height needs a number of pixels from 200 to 16384"; return null; }
                    o.Height = h; break;
                case "--scene": if ((o.Scene = Value()) is null) { error = "--scene needs a scene name"; return null; } break;
                case "--data-dir":
                    o.DataDir = Value();
                    // Blank text is refused as well as a missing value, since DataFolder.Resolve
                    // takes an empty option as not given.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    if (File.Exists(o.DataDir)) { error = $"--data-dir {o.DataDir} is a file, not a folder"; return null; }
                    break;
                case "--input": if ((o.InputScript = Value()) is null) { error = "--input needs a script file"; return null; } break;
                case "--record": if ((o.RecordFile = Value()) is null) { error = "--record needs a file"; return null; } break;
                case "--screenshot": if ((o.ScreenshotFile = Value()) is null) { error = "--screenshot needs a PNG file"; return null; } break;
                case "--content": if ((o.ContentDir = Value()) is null) { error = "--content needs a folder"; return null; } break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail, as do null and values
    /// above int.MaxValue; "0" parses but fails the last test.
    /// </summary>
    private static bool PositiveInt(string? s, out int value)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
