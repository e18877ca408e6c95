using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;
using Brimvale.Engine.UI;
using Brimvale.Game;

namespace Brimvale.Game.Tests;

/// <summary>One headless run of the real game on the shipped content, in its own data folder.</summary>
internal sealed class GameRun : IDisposable
{
    public GameRun(string dataDir, string? scene = null, Action<GameWorld>? beforeFirstFrame = null, int width = 1280, int height = 720)
    {
        var args = new List<string> { "--headless", "--data-dir", dataDir, "--seed", "1" };
        if (scene is not null) { args.Add("--scene"); args.Add(scene); }
        var options = LaunchOptions.Parse(args, out var err) ?? throw new InvalidOperationException(err);
        World = GameBootstrap.CreateWorld(options, out var error, [Log]) ?? throw new InvalidOperationException(error);
        World.Screen.Width = width;
        World.Screen.Height = height;
        beforeFirstFrame?.Invoke(World);
        Host = new HeadlessHost(World);
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();

    public void Frames(int n) => Host.Run(n);

    /// <summary>Runs until the named scene is active and started.</summary>
    public void UntilScene(string name, int maxFrames = 600)
    {
        Assert.True(Host.RunUntil(w => w.Scenes.ActiveName == name, maxFrames), $"scene {name} never loaded; active: {World.Scenes.ActiveName}");
        Frames(2);
    }

    public GameObject Object(string path) => World.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    /// <summary>Clicks the centre of a UI element with the mouse, through the real pointer routing.</summary>
    public void Click(string path)
    {
        var rt = Object(path).GetComponent<RectTransform>()!;
        var r = rt.ScreenRect;
        Pointer(r.Center.X, r.Center.Y);
        World.Input.SetKey("Mouse0", true);
        Frames(1);
        World.Input.SetKey("Mouse0", false);
        Frames(1);
    }

    /// <summary>The pointer in window pixels from the top left.</summary>
    public void Pointer(float x, float y) => World.Input.SetPointerWindow(x, y);

    public void Dispose() => World.Dispose();
}

/// <summary>A fresh data folder per test, removed afterwards.</summary>
public abstract class DataFolderTest : IDisposable
{
    protected DataFolderTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "brimvale-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    protected string DataDir { get; }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
