using System.Runtime.InteropServices;
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Raylib_cs;

namespace Brimvale.Desktop.Audio;

/// <summary>
/// Turns the audio system's state into sound through raylib's device. Each source that plays its
/// main clip gets a voice (a sound, or a gapless stream when it loops) whose volume and pitch
/// follow the source every frame, so the menu's music slider is heard at once; one-shots play on a
/// small pool of voices per clip. Without a device the game runs silent and says so once.
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    private const int OneShotVoicesPerClip = 6;

    private sealed class Voice : IDisposable
    {
        public required AudioClip Clip;
        public required int Version;
        public Sound Alias;
        public bool HasAlias;
        public LoopStream? Loop;

        public void Update(AudioSource s)
        {
            if (Loop is not null) { Loop.Update(s.volume, s.pitch); return; }
            Raylib.SetSoundVolume(Alias, s.volume);
            Raylib.SetSoundPitch(Alias, Math.Clamp(s.pitch, 0.05f, 8f));
        }

        public void Dispose()
        {
            Loop?.Dispose();
            if (HasAlias)
            {
                Raylib.StopSound(Alias);
                Raylib.UnloadSoundAlias(Alias);
            }
        }
    }

    private readonly GameWorld world;
    private readonly bool ready;
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<AudioClip, List<Sound>> oneShots = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioPlay> plays = new();
    private readonly List<AudioSource> ended = new();

    public RaylibAudio(GameWorld world)
    {
        this.world = world;
        // Tried, not guessed: a sound server may listen where no check would look. A failed try only
        // leaves the sound library's complaints, which stay out of the terminal.
        using (new QuietStandardError())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!ready)
        {
            world.Log.Warning("No audio device: the game runs silent");
            world.GetSystem<AudioSystem>().Silent = true;
        }
    }

    public bool Ready => ready;

    /// <summary>Seconds over which the sound fades out when the game ends, so the music stops without a click.</summary>
    public const float QuitFadeSeconds = 0.06f;

    /// <summary>After the frame: starts new plays and keeps every voice in step with its source.</summary>
    public void Update()
    {
        var system = world.FindSystem<AudioSystem>();
        if (system is null) return;
        plays.Clear();
        system.TakeNewPlays(plays);
        if (!ready) return;

        foreach (var p in plays)
        {
            if (p.Clip.Samples.Length == 0) continue;
            if (p.OneShot) PlayOneShot(p);
            else Start(p.Source, p.Clip);
        }

        ended.Clear();
        foreach (var (source, voice) in voices)
        {
            bool live = source.IsAlive() && source.IsActiveAndEnabled && source.IsPlaying
                        && source.clip == voice.Clip && source.PlayVersion == voice.Version;
            if (!live) { voice.Dispose(); ended.Add(source); continue; }
            voice.Update(source);
        }
        foreach (var s in ended) voices.Remove(s);
    }

    private void Start(AudioSource source, AudioClip clip)
    {
        if (voices.Remove(source, out var old)) old.Dispose();
        var voice = new Voice { Clip = clip, Version = source.PlayVersion };
        if (source.loop) voice.Loop = new LoopStream(clip);
        else
        {
            voice.Alias = Raylib.LoadSoundAlias(SoundFor(clip));
            voice.HasAlias = true;
        }
        voice.Update(source);
        if (voice.HasAlias) Raylib.PlaySound(voice.Alias);
        voices[source] = voice;
    }

    private void PlayOneShot(AudioPlay p)
    {
        if (!oneShots.TryGetValue(p.Clip, out var pool)) oneShots[p.Clip] = pool = new List<Sound>();
        Sound? free = null;
        foreach (var s in pool)
            if (!Raylib.IsSoundPlaying(s)) { free = s; break; }
        if (free is null)
        {
            if (pool.Count >= OneShotVoicesPerClip) return; // enough of this sound at once
            free = Raylib.LoadSoundAlias(SoundFor(p.Clip));
            pool.Add(free.Value);
        }
        Raylib.SetSoundVolume(free.Value, p.Volume);
        Raylib.SetSoundPitch(free.Value, Math.Clamp(p.Source.IsAlive() ? p.Source.pitch : 1f, 0.05f, 8f));
        Raylib.PlaySound(free.Value);
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        int n = clip.Samples.Length;
        var data = (float*)NativeMemory.Alloc((nuint)n, sizeof(float));
        try
        {
            clip.Samples.AsSpan().CopyTo(new Span<float>(data, n));
            var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        finally { NativeMemory.Free(data); }
        sounds[clip] = sound;
        return sound;
    }

    /// <summary>
    /// Lowers the whole mix to silence in small steps (the voices' buffers keep playing meanwhile),
    /// so quitting never cuts a wave in the middle.
    /// </summary>
    private void FadeOut()
    {
        if (!ready || voices.Count == 0 && !oneShots.Values.Any(p => p.Any(s => Raylib.IsSoundPlaying(s)))) return;
        const int Steps = 12;
        float start = Raylib.GetMasterVolume();
        for (int i = 1; i <= Steps; i++)
        {
            Raylib.SetMasterVolume(start * (1f - i / (float)Steps));
            Thread.Sleep((int)(QuitFadeSeconds * 1000f / Steps));
        }
    }

    public void Dispose()
    {
        FadeOut();
        foreach (var v in voices.Values) v.Dispose();
        voices.Clear();
        if (ready)
        {
            foreach (var pool in oneShots.Values)
                foreach (var s in pool) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
            foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        }
        oneShots.Clear();
        sounds.Clear();
        if (ready) Raylib.CloseAudioDevice();
    }
}
