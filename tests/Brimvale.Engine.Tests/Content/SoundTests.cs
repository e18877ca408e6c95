using System.Text.Json;
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Tests.Content;

public sealed class SoundTests
{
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

    [Theory]
    [InlineData("\"H4\"")]
    [InlineData("\"C\"")]
    [InlineData("\"C4:0\"")]
    [InlineData("\"C4:x\"")]
    [InlineData("60")]
    public void Bad_notes_are_refused(string json)
        => Assert.False(SoundParser.TryNote(JsonDocument.Parse(json).RootElement, out _, out _));

    [Theory]
    [InlineData(0.05f, 0.5f)]   // halfway up the attack
    [InlineData(0.15f, 0.75f)]  // halfway down the decay to 0.5
    [InlineData(0.6f, 0.5f)]    // held
    [InlineData(1.1f, 0.25f)]   // halfway through the release
    [InlineData(1.3f, 0f)]      // done
    public void The_envelope_rises_falls_holds_and_fades(float t, float level)
        => Assert.Equal(level, new Envelope(0.1f, 0.1f, 0.5f, 0.2f).Level(t, gate: 1f), 0.001f);
}
