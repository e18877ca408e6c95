using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// Plays the real game headless for a stretch of game time on random input: keys, the mouse
/// (pointer, clicks anywhere and on live buttons, the wheel) and the pad (buttons and both sticks).
/// Every <see cref="StopSeconds"/> it moves on to the next stop of a tour over every scene and every
/// level, so a long run visits all of them many times over. When the random input quits the game
/// (the exit panel), the game is started again in the same data folder, as a player would.
/// Memory is sampled at the start of each tour, in the main menu after a second without input
/// and a full collection.
/// </summary>
internal sealed class SoakRun
{
    public const float StopSeconds = 10f;
    private const float FrameTime = 1f / 60f;

    private static readonly string[] Keys =
    [
        "W", "A", "S", "D", "UpArrow", "DownArrow", "LeftArrow", "RightArrow", "Space", "LeftShift",
        "Mouse0", "Mouse1", "LeftControl", "LeftAlt", "E", "F", "Q", "I", "K", "C", "M", "H", "R",
        "Alpha1", "Alpha2", "Alpha3", "Alpha4", "Alpha5", "Alpha6", "Alpha7", "Alpha8",
        "Return", "Escape", "Tab", "Backspace", "BackQuote",
        "JoystickButton0", "JoystickButton1", "JoystickButton2", "JoystickButton3", "JoystickButton4",
        "JoystickButton5", "JoystickButton6", "JoystickButton7", "JoystickButton8", "JoystickButton9",
        "JoystickButton10", "JoystickButton11", "JoystickButton12", "JoystickButton13",
        "JoystickButton14", "JoystickButton15",
    ];

    /// <summary>The tour: every scene of the build list, and GamePlay once per level.</summary>
    private static readonly (string Scene, int Level)[] Tour =
    [
        ("Splash", -1), ("Tutorial", -1), ("MainMenu", -1),
        ("GamePlay", 0), ("GamePlay", 1), ("GamePlay", 2), ("GamePlay", 3), ("GamePlay", 4),
        ("HorseMode", -1), ("Title", -1), ("Level1", -1), ("MainMenu", -1),
    ];

    public static float TourSeconds => Tour.Length * StopSeconds;

    private readonly string dataDir;
    private readonly Random random;
    private readonly ErrorSink errors = new();
    private readonly HashSet<string> held = [];
    private GameWorld world = null!;

    public SoakRun(string dataDir, int seed)
    {
        this.dataDir = dataDir;
        random = new Random(seed);
    }

    public long Frames { get; private set; }
    public int Restarts { get; private set; }
    public IReadOnlyList<string> Errors => errors.Lines;
    public int ErrorCount => errors.Count;
    /// <summary>(game seconds, managed bytes after a full collection) at the start of each tour.</summary>
    public List<(double Seconds, long Bytes)> Memory { get; } = [];
    public HashSet<string> Visited { get; } = [];

    public void Run(double gameSeconds, Action<string>? progress = null)
    {
        Start();
        long total = (long)(gameSeconds / FrameTime);
        long perStop = (long)(StopSeconds / FrameTime);
        try
        {
            for (long f = 0; f < total; f++)
            {
                if (f % perStop == 0)
                {
                    int stop = (int)(f / perStop % Tour.Length);
                    if (stop == 0)
                    {
                        Settle();
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                        GC.Collect();
                        Memory.Add((f * FrameTime, GC.GetTotalMemory(forceFullCollection: true)));
                        progress?.Invoke($"{f * FrameTime / 60:F1} min: {Memory[^1].Bytes / 1024} KB managed, {errors.Count} errors, {Restarts} restarts; {Census()}");
                    }
                    GoTo(Tour[stop]);
                }
                RandomInput();
                world.Frame(FrameTime);
                Frames++;
                Visited.Add(world.Scenes.ActiveName);
                if (world.QuitRequested)
                {
                    world.Dispose();
                    Restarts++;
                    Start();
                }
            }
        }
        finally
        {
            world.Dispose();
        }
    }

    private void Start()
    {
        var options = LaunchOptions.Parse(["--headless", "--data-dir", dataDir, "--seed", random.Next().ToString()], out var err)
            ?? throw new InvalidOperationException(err);
        world = GameBootstrap.CreateWorld(options, out var error, [errors]) ?? throw new InvalidOperationException(error);
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        held.Clear();
        WarmSounds();
    }

    /// <summary>
    /// Sounds are synthesised when first played and then kept, so a game's memory climbs until
    /// every sound has been heard once. Rendering them all at start takes that bounded climb out of
    /// the samples; what is left to grow is a leak.
    /// </summary>
    private void WarmSounds()
    {
        var content = world.Content()!;
        foreach (var name in content.AssetNames("sounds"))
            _ = content.GetAsset<Brimvale.Engine.Audio.AudioClip>(name)?.Samples;
    }

    private string Census()
    {
        int Count(GameObject go) { int n = 1; for (int i = 0; i < go.Transform.ChildCount; i++) n += Count(go.Transform.GetChild(i).GameObject); return n; }
        return string.Join(", ", world.Scenes.LoadedScenes().Select(sc => $"{sc.Name}: {sc.RootObjects.Count} roots, {sc.RootObjects.Sum(Count)} objects ({string.Join(" ", sc.RootObjects.Take(12).Select(r => r.Name))})"));
    }

    private void GoTo((string Scene, int Level) stop)
    {
        ReleaseAll();
        if (stop.Level >= 0)
        {
            world.Prefs.SetInt("level", stop.Level);
            world.Prefs.SetInt("ClearLevels", Math.Max(world.Prefs.GetInt("ClearLevels", 1), 5));
        }
        world.Time.TimeScale = 1f;
        world.Scenes.LoadScene(stop.Scene);
    }

    /// <summary>The same still state before every memory sample: a fresh main menu, a second without input.</summary>
    private void Settle()
    {
        ReleaseAll();
        world.Time.TimeScale = 1f;
        world.Scenes.LoadScene("MainMenu");
        for (int i = 0; i < 60; i++) world.Frame(FrameTime);
    }

    private void ReleaseAll()
    {
        foreach (var key in held) world.Input.SetKey(key, false);
        held.Clear();
        world.Input.SetStick(Vector2.Zero);
        world.Input.SetRightStick(Vector2.Zero);
    }

    private void RandomInput()
    {
        var input = world.Input;
        // Keys: a few changes a second, held for a while, as a restless player would.
        if (random.NextDouble() < 0.15)
        {
            var key = Keys[random.Next(Keys.Length)];
            if (held.Remove(key)) input.SetKey(key, false);
            else { held.Add(key); input.SetKey(key, true); }
        }
        if (held.Count > 4 && random.NextDouble() < 0.2)
        {
            var key = held.First();
            held.Remove(key);
            input.SetKey(key, false);
        }
        if (random.NextDouble() < 0.05)
            input.SetPointerWindow(random.NextSingle() * 1280, random.NextSingle() * 720);
        if (random.NextDouble() < 0.02) ClickAButton();
        if (random.NextDouble() < 0.03) input.SetStick(RandomStick());
        if (random.NextDouble() < 0.03) input.SetRightStick(RandomStick());
        if (random.NextDouble() < 0.01) input.SetAxis("Mouse ScrollWheel", random.NextSingle() * 2 - 1);
        else if (random.NextDouble() < 0.05) input.SetAxis("Mouse ScrollWheel", 0);
        if (random.NextDouble() < 0.005) input.AddText("soak " + random.Next(100));
    }

    private Vector2 RandomStick() => random.Next(4) == 0 ? Vector2.Zero : new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);

    /// <summary>Points at a live button (or anywhere) and presses Mouse0 there; released on a later frame.</summary>
    private void ClickAButton()
    {
        // The exit panel's Yes is left out (a random point still finds it now and then), so most
        // of the run is one game and a leak within it would show in the samples.
        var buttons = world.FindObjectsOfType<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy && !b.GameObject.Name.Contains("Yes", StringComparison.OrdinalIgnoreCase)).ToList();
        if (buttons.Count > 0 && random.Next(4) != 0)
        {
            var r = buttons[random.Next(buttons.Count)].GetComponent<RectTransform>()!.ScreenRect;
            var c = r.Center;
            world.Input.SetPointerWindow(c.X, c.Y);
        }
        held.Add("Mouse0");
        world.Input.SetKey("Mouse0", true);
    }

    /// <summary>Counts error lines and keeps the first ones; never grows with the run.</summary>
    private sealed class ErrorSink : ILogSink
    {
        public readonly List<string> Lines = [];
        public int Count;

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            Count++;
            if (Lines.Count < 50) Lines.Add(message);
        }
    }
}
