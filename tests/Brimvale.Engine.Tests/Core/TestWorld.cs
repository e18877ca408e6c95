/*
 * Gives the tests a game world without a window and a component that records its hooks. TestWorld
 * passes its own log sink to the world and advances it through a headless host, so a test steps
 * frames and then reads the log; disposing it disposes the world.
 */
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;

namespace Brimvale.Engine.Tests.Core;

/// <summary>A headless world with its log captured in memory.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(string? dataFolder = null, int seed = 1)
    {
        // The Log property's initializer runs before the constructor body, so the sink already
        // exists when it is handed over here.
        World = new GameWorld(new GameWorldOptions { DataFolder = dataFolder, Seed = seed, LogSinks = [Log] });
        Host = new HeadlessHost(World);
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();

    public void Step(int frames = 1) => Host.Run(frames);

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal class Probe : Component
{
    public List<string>? journal;
    public string label = "";

    /// <summary>
    /// Without a journal nothing is recorded, so hooks that run before one is assigned leave no
    /// trace.
    /// </summary>
    private void Note(string hook) => journal?.Add($"{label}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnGUI() => Note("OnGUI");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
