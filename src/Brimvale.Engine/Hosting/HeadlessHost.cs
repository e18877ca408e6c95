namespace Brimvale.Engine.Hosting;

/// <summary>
/// Runs a world without a window at a fixed frame time (1/60 s by default). Tests drive it frame by
/// frame, inject input between frames through <see cref="GameWorld.Input"/>, and inspect state.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameWorld world, float frameTime = 1f / 60f)
    {
        World = world;
        FrameTime = frameTime;
    }

    public GameWorld World { get; }
    public float FrameTime { get; set; }

    /// <summary>Called before every frame (input scripts feed the input service here).</summary>
    public Action<GameWorld>? BeforeFrame { get; set; }

    /// <summary>Called after every frame.</summary>
    public Action<GameWorld>? AfterFrame { get; set; }

    public void Step()
    {
        BeforeFrame?.Invoke(World);
        World.Frame(FrameTime);
        AfterFrame?.Invoke(World);
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; stops early when the game quits.</summary>
    public int Run(int frames)
    {
        int n = 0;
        while (n < frames && !World.QuitRequested) { Step(); n++; }
        return n;
    }

    /// <summary>Runs until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<GameWorld, bool> condition, int maxFrames = 10_000)
    {
        for (int n = 0; n < maxFrames && !World.QuitRequested; n++)
        {
            Step();
            if (condition(World)) return true;
        }
        return condition(World);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime));
}
