/*
 * Checks how AudioSource and AudioSystem keep track of playback: clip length, volume limits,
 * looping, one-shots, time scale and warnings. Rig holds a world with one object and a log sink,
 * and its Run method steps the world so that playback time moves on. The tests then read the
 * source's own state and the audio system's Plays list, which records what was started. The clips
 * are silent buffers, since only their length and name matter.
 */
using Brimvale.Engine.Audio;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Tests.Animation;

namespace Brimvale.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Owns the world and disposes it, so create it with using. The log is handed over as a sink
    /// when the world is built, which lets a test count warnings.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly LogLines Log = new();
        public readonly GameWorld World;
        public readonly GameObject Go;

        public Rig()
        {
            World = new GameWorld(new GameWorldOptions { LogSinks = [Log] });
            Go = World.CreateObject("Enemy");
        }

        public AudioSystem Audio => World.GetSystem<AudioSystem>();
        public void Run(int frames, float dt = 0.1f) { for (int i = 0; i < frames; i++) World.Frame(dt); }
        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// At the default rate 0.25 s becomes 250 zero samples, and 250 / 1000 gives the length back.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int rate = 1000) => new(name, new float[(int)(seconds * rate)], rate);

    [Theory]
    [InlineData(44100, 44100, 1f)]
    [InlineData(11025, 22050, 0.5f)]
    [InlineData(0, 8000, 0f)]
    public void ClipLengthIsSamplesOverRate(int samples, int rate, float seconds)
        => Assert.Equal(seconds, new AudioClip("c", new float[samples], rate).Length, 4);

    [Fact]
    public void PlayRecordsAndEndsWithTheClipWhileLoopKeepsGoingAndStopEndsIt()
    {
        using var rig = new Rig();
        var src = rig.Go.AddComponent<AudioSource>();
        src.clip = Clip("swing", 0.25f);
        src.volume = 0.6f;
        src.Play();
        Assert.True(src.IsPlaying);
        var play = Assert.Single(rig.Audio.Plays);
        Assert.Equal((src, "swing", 0.6f, false), (play.Source, play.Clip.Name, play.Volume, play.OneShot));
        // Three frames of 0.1 s make 0.3 s, just past the end of the 0.25 s clip.
        rig.Run(3);
        Assert.False(src.IsPlaying);

        src.loop = true;
        src.Play();
        // Ten frames make 1 s, four times the clip's length, so the playback time has to wrap to
        // stay within 0.25.
        rig.Run(10);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.PlaybackTime, 0f, 0.25f);
        src.Stop();
        Assert.False(src.IsPlaying);
        // One entry for each call to Play: the repeats of the loop add none.
        Assert.Equal(2, rig.Audio.Plays.Count);
    }

    /// <summary>
    /// The expected volume is the source's volume times the scale, as in 0.5 * 0.5 = 0.25. A
    /// negative or NaN scale gives silence, and the play is still recorded.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 3f, 1f)]       // volume scale is capped at 1
    [InlineData(0.8f, -1f, 0f)]
    [InlineData(0.8f, float.NaN, 0f)]
    public void OneShotPlaysOverTheMainClipAtTheScaledVolume(float volume, float scale, float expected)
    {
        using var rig = new Rig();
        var src = rig.Go.AddComponent<AudioSource>();
        src.clip = Clip("music", 10f);
        src.volume = volume;
        src.loop = true;
        src.Play();
        src.PlayOneShot(Clip("hurt", 0.1f), scale);
        Assert.True(src.IsPlaying);
        var shot = rig.Audio.Plays[^1];
        Assert.True(shot.OneShot);
        Assert.Equal("hurt", shot.Clip.Name);
        Assert.Equal(expected, shot.Volume, 4);
    }

    /// <summary>
    /// NaN has its own case because every ordering comparison with it is false, so an ordinary
    /// clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeStaysBetweenZeroAndOne(float set, float expected)
    {
        using var rig = new Rig();
        var src = rig.Go.AddComponent<AudioSource>();
        src.volume = set;
        Assert.Equal(expected, src.volume);
    }

    [Fact]
    public void AddedAtRunTimeItDoesNotPlayOnStartButAContentSourceDoes()
    {
        using var rig = new Rig();
        var added = rig.Go.AddComponent<AudioSource>();
        added.clip = Clip("voice", 1f);
        Assert.False(added.playOnAwake);

        // A detached object can have its fields set before it enters the world, so the clip and
        // playOnAwake are in place by the time Adopt brings it in.
        var placed = rig.World.CreateDetached("Music");
        var music = placed.AddComponent<AudioSource>();
        music.clip = Clip("theme", 60f);
        music.playOnAwake = true;
        music.loop = true;
        rig.World.Adopt(placed);
        rig.Run(2);
        Assert.False(added.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.Equal(["theme"], rig.Audio.Plays.Select(p => p.Clip.Name));
    }

    [Fact]
    public void MusicPlaysOnWhileTheGameIsPaused()
    {
        using var rig = new Rig();
        var src = rig.Go.AddComponent<AudioSource>();
        src.clip = Clip("theme", 1f);
        src.Play();
        // A time scale of 0 stops scaled game time, yet five frames of 0.1 s must still move
        // playback on by 0.5 s.
        rig.World.Time.TimeScale = 0f;
        rig.Run(5);
        Assert.Equal(0.5f, src.PlaybackTime, 3);
    }

    [Fact]
    public void PlayWithoutAClipOrOnAnInactiveSourceWarnsAndPlaysNothing()
    {
        using var rig = new Rig();
        var src = rig.Go.AddComponent<AudioSource>();
        src.Play();
        src.PlayOneShot(null);
        src.clip = Clip("step", 0.5f);
        src.Enabled = false;
        src.Play();
        src.PlayOneShot(Clip("hit", 0.1f));
        Assert.False(src.IsPlaying);
        Assert.Empty(rig.Audio.Plays);
        // Four calls were made and three warnings are expected, so one of the calls is ignored
        // without a word.
        Assert.Equal(3, rig.Log.Count(LogLevel.Warning));

        src.Enabled = true;
        src.Play();
        Assert.True(src.IsPlaying);
        rig.Go.SetActive(false);
        Assert.False(src.IsPlaying); // switched off with its object
    }
}
