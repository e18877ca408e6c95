using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;

namespace Brimvale.Game.Tests.Combat;

/// <summary>A bare headless world for combat rules: characters made in code, frames stepped by hand.</summary>
internal sealed class CombatWorld : IDisposable
{
    public CombatWorld(int seed = 1)
    {
        World = new GameWorld(new GameWorldOptions { Seed = seed, LogSinks = [Log] });
        Host = new HeadlessHost(World);
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();

    public void Frames(int n = 1) => Host.Run(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>A character with a status, started (one frame run).</summary>
    public StatusC Character(string name = "Goblin", string tag = "Enemy", Action<StatusC>? setup = null)
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        var s = go.AddComponent<StatusC>();
        setup?.Invoke(s);
        Frames();
        return s;
    }

    /// <summary>A level controller with a kill target, started.</summary>
    public GamePlayHandler LevelController(int target)
    {
        var go = World.CreateObject("GameController");
        var h = go.AddComponent<GamePlayHandler>();
        h.GameCompletionScore = [target];
        Frames();
        return h;
    }

    /// <summary>Replaces the status's [0, 100) draws with these values, in order.</summary>
    public static void Draws(StatusC s, params int[] values)
    {
        var queue = new Queue<int>(values);
        s.PercentDraw = () => queue.Dequeue();
    }

    public void Dispose() => World.Dispose();
}
