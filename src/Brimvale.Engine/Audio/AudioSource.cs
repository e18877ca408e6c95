namespace Brimvale.Engine.Audio;

/// <summary>
/// Plays clips. Headless, nothing is heard, but every play is recorded in <see cref="AudioSystem.Plays"/>
/// so tests can assert it; the desktop host turns the same state into sound.
/// Added at run time, <see cref="playOnAwake"/> is off; sources placed by content keep the content value.
/// </summary>
public sealed class AudioSource : Component
{
    private float vol = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public float pitch = 1f;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float volume
    {
        get => vol;
        set => vol = Calc.Clamp01(float.IsFinite(value) ? value : 0f);
    }

    /// <summary>True while the main clip plays (a one-shot does not count).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Bumped on every Play so a backend restarts its voice.</summary>
    public int PlayVersion { get; private set; }

    protected internal override void OnEnable() => Audio.Register(this);

    protected internal override void Start()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public void Play()
    {
        if (clip is null) { Log.Warning($"{this}: Play without a clip"); return; }
        // A switched-off source is never advanced, so it would count as playing for ever.
        if (!IsActiveAndEnabled) { Log.Warning($"{this}: cannot play '{clip.Name}' on a disabled source"); return; }
        IsPlaying = true;
        PlaybackTime = 0f;
        PlayVersion++;
        Audio.Record(this, clip, volume, oneShot: false);
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Plays a clip over whatever is playing, at this source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        if (!IsActiveAndEnabled) { Log.Warning($"{this}: cannot play '{oneShot.Name}' on a disabled source"); return; }
        Audio.Record(this, oneShot, volume * Calc.Clamp01(float.IsFinite(volumeScale) ? volumeScale : 0f), oneShot: true);
    }

    private AudioSystem Audio => World.GetSystem<AudioSystem>();

    internal void Advance(float dt)
    {
        if (!IsPlaying || clip is null) return;
        PlaybackTime += dt * pitch;
        if (PlaybackTime < clip.Length) return;
        if (loop && clip.Length > 0f) PlaybackTime %= clip.Length;
        else { IsPlaying = false; PlaybackTime = 0f; }
    }

    protected internal override void OnDisable()
    {
        IsPlaying = false;
        Audio.Unregister(this);
    }
}
