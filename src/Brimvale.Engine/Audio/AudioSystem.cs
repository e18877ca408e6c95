namespace Brimvale.Engine.Audio;

/// <summary>One play of a clip, as recorded for tests and handed to the audio backend.</summary>
public readonly record struct AudioPlay(AudioSource Source, AudioClip Clip, float Volume, bool OneShot, int Frame);

/// <summary>
/// Keeps the record of plays and advances playing sources in unscaled time (music plays on
/// while the game is paused). A backend drains <see cref="TakeNewPlays"/> each frame.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioPlay> plays = new();
    private readonly List<AudioPlay> fresh = new();
    private readonly List<AudioSource> active = new();

    /// <summary>Enabled sources on active objects, for the backend's voices.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => active;

    internal void Register(AudioSource s) { if (!active.Contains(s)) active.Add(s); }
    internal void Unregister(AudioSource s) => active.Remove(s);

    /// <summary>
    /// The plays of this world (tests read this): the newest <see cref="MaxRecorded"/> at most, and
    /// after a scene load only those whose source still exists. Each play holds its source, so an
    /// unbounded record would keep every level ever played reachable.
    /// </summary>
    public IReadOnlyList<AudioPlay> Plays => plays;

    public const int MaxRecorded = 10_000;

    // Without a backend draining them (headless runs) new plays pile up; a backend takes them
    // every frame, far below this.
    private const int MaxFresh = 1024;

    /// <summary>Set by a backend that has no audio device; nothing changes but the log line.</summary>
    public bool Silent { get; set; }

    internal void Record(AudioSource source, AudioClip clip, float volume, bool oneShot)
    {
        var p = new AudioPlay(source, clip, volume, oneShot, World.Time.FrameCount);
        if (plays.Count >= MaxRecorded) plays.RemoveRange(0, MaxRecorded / 2);
        plays.Add(p);
        if (fresh.Count >= MaxFresh) fresh.RemoveRange(0, MaxFresh / 2);
        fresh.Add(p);
    }

    protected internal override void SceneLoaded(Scene scene)
    {
        plays.RemoveAll(p => !p.Source.Exists());
        fresh.RemoveAll(p => !p.Source.Exists());
    }

    /// <summary>Plays started since the last call, for the backend.</summary>
    public List<AudioPlay> TakeNewPlays(List<AudioPlay> into)
    {
        into.AddRange(fresh);
        fresh.Clear();
        return into;
    }

    protected internal override void AfterUpdate()
    {
        float dt = World.Time.UnscaledDeltaTime;
        for (int i = 0; i < active.Count; i++) active[i].Advance(dt);
    }
}
