/*
 * Checks how sounds are read from JSON: the note notation, the envelope's level over time, the
 * limits on size, and rendering on first use. The parser and the envelope are called directly,
 * without a world or content folder. Parse gives each call a fresh error list and returns it with
 * the clip, which is null when a sound is refused.
 */
using System.Text.Json;
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Tests.Content;

public sealed class SoundTests
{
    /// <summary>
    /// The length after the colon defaults to one beat. Named pitches are in equal temperament
    /// around A4 = 440 Hz: C4 lies nine semitones lower, 440 × 2^(-9/12) = 261.63. A dash gives
    /// frequency 0, and a plain number is taken as the frequency itself.
    /// </summary>
    [Theory]
    [InlineData("\"A4\"", 440f, 1f)]
    [InlineData("\"C4\"", 261.6256f, 1f)]
    [InlineData("\"F#3:0.5\"", 184.9972f, 0.5f)]
    [InlineData("\"Bb2:2\"", 116.5409f, 2f)]
    [InlineData("\"-:3\"", 0f, 3f)]
    [InlineData("\"330:0.25\"", 330f, 0.25f)]
    public void Notes_name_a_pitch_and_a_length_in_beats(string json, float frequency, float beats)
    {
        Assert.True(SoundParser.TryNote(JsonDocument.Parse(json).RootElement, out float f, out float b));
        Assert.Equal(frequency, f, 0.01f);
        Assert.Equal(beats, b);
    }

    /// <summary>
    /// In turn: a letter that is no note, a missing octave, a length of zero, a length that is no
    /// number, and a JSON number where a string is required.
    /// </summary>
    [Theory]
    [InlineData("\"H4\"")]
    [InlineData("\"C\"")]
    [InlineData("\"C4:0\"")]
    [InlineData("\"C4:x\"")]
    [InlineData("60")]
    public void Bad_notes_are_refused(string json)
        => Assert.False(SoundParser.TryNote(JsonDocument.Parse(json).RootElement, out _, out _));

    /// <summary>
    /// The envelope has attack 0.1, decay 0.1, sustain 0.5 and release 0.2, with the gate closing
    /// at 1. At 1.1 half the release has passed, so 0.5 has dropped to 0.25; from 1.2 on the level
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.5f)]   // halfway up the attack
    [InlineData(0.15f, 0.75f)]  // halfway down the decay to 0.5
    [InlineData(0.6f, 0.5f)]    // held
    [InlineData(1.1f, 0.25f)]   // halfway through the release
    [InlineData(1.3f, 0f)]      // done
    public void The_envelope_rises_falls_holds_and_fades(float t, float level)
        => Assert.Equal(level, new Envelope(0.1f, 0.1f, 0.5f, 0.2f).Level(t, gate: 1f), 0.001f);

    private static (Brimvale.Engine.Audio.AudioClip? Clip, List<string> Errors) Parse(string json)
    {
        var errors = new List<string>();
        return (SoundParser.Parse("s", JsonDocument.Parse(json).RootElement, errors), errors);
    }

    /// <summary>
    /// Each tone counts 0.05 s more than its duration: 200 × 300.05 = 60010. The lengths are summed
    /// although all the tones start at 0. The second case adds up to only about 300 s, so it meets
    /// the count limit alone.
    /// </summary>
    [Theory]
    [InlineData(200, 300f, "the tones last 60010 s together; at most 1200 s")]
    [InlineData(5001, 0.01f, "the sound has 5001 tones and notes; at most 5000")]
    public void Sounds_beyond_sensible_limits_are_refused_before_any_rendering(int tones, float seconds, string error)
    {
        // The invariant culture keeps the decimal point; a comma from the machine's locale would
        // break the JSON.
        var list = string.Join(",", Enumerable.Range(0, tones).Select(i =>
            $"{{\"wave\": \"sine\", \"start\": 0, \"duration\": {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}"));
        var (clip, errors) = Parse($"{{\"tones\": [{list}]}}");
        Assert.Null(clip);
        Assert.Contains(errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_is_rendered_when_first_used_not_when_loaded()
    {
        // Duration 0.1 plus release 0.05 makes 0.15 s, which at 8000 samples per second is 1200
        // samples. IsRendered has to be checked before Samples is read, since that read triggers
        // the rendering.
        var (clip, errors) = Parse("{\"sampleRate\": 8000, \"tones\": [{\"duration\": 0.1, \"release\": 0.05}]}");
        Assert.Empty(errors);
        Assert.False(clip!.IsRendered);
        Assert.Equal(0.15f, clip.Length, 3);
        Assert.Equal(1200, clip.Samples.Length);
        Assert.True(clip.IsRendered);
    }
}
