/*
 * Turns the JSON of one sound into a flat list of tones and has SoundSynthesizer make an AudioClip
 * from it. Parse calls Describe, which adds a Tone for each entry of "tones", then walks each
 * track's notes with TryNote and a running start time. Both kinds share one list, one seed counter
 * and one end time. Problems go into the caller's errors list while reading goes on, so a
 * description can come back alongside errors; null means the JSON is no object or the sound passes
 * a limit.
 */
using System.Globalization;
using System.Text.Json;
using Brimvale.Engine.Audio;

namespace Brimvale.Engine.Content;

/// <summary>
/// Reads content/sounds/NAME.json into a <see cref="SoundDescription"/> and renders it. A sound is
/// "tones" placed at start times (effects) and/or "tracks" of notes played one after another at a
/// tempo (music). See the README for the keys.
/// </summary>
public static class SoundParser
{
    /// <summary>
    /// The order must match Waveform, because Wave casts the index found here to the enum.
    /// </summary>
    private static readonly string[] WaveNames = ["sine", "square", "triangle", "saw", "noise"];

    public static AudioClip? Parse(string name, JsonElement json, List<string> errors)
    {
        var sound = Describe(json, errors);
        return sound is null ? null : SoundSynthesizer.Render(name, sound);
    }

    public static SoundDescription? Describe(JsonElement json, List<string> errors)
    {
        int before = errors.Count;
        var r = new AssetReader(json, errors);
        if (!r.IsObject) return null;
        int rate = r.Int("sampleRate", 22050, 8000, 48000);
        float volume = r.Float("volume", 1f, 0f, 4f);
        bool loop = r.Bool("loop");
        float tempo = r.Float("tempo", 120f, 1f, 1000f);
        var tones = new List<Tone>();
        // Each tone takes its own seed, so the noise tones of one sound do not all hiss alike.
        int seed = 1;
        // Latest end of a tone or track in seconds, release tails left out. It becomes LoopLength,
        // so the tail of a loop's last note wraps to the start.
        float end = 0f;

        foreach (var t in r.Objects("tones"))
        {
            if (!t.IsObject) continue;
            var wave = Wave(t);
            var env = ReadEnvelope(t, Envelope.Default);
            float start = t.Float("start", 0f, 0f, SoundSynthesizer.MaxSeconds);
            float duration = t.Float("duration", 0.2f, 0f, SoundSynthesizer.MaxSeconds);
            // Noise defaults to the sample rate: the phase then moves by 1 a sample, and each
            // sample draws a new random value.
            float freq = t.Float("frequency", wave == Waveform.Noise ? rate : 440f, 1f, 48000f);
            float slide = t.Float("slideTo", freq, 1f, 48000f);
            float vol = t.Float("volume", 0.5f, 0f, 4f);
            t.Finish();
            tones.Add(new Tone(wave, start, duration, freq, slide, vol, env, seed++));
            end = MathF.Max(end, start + duration);
        }

        float beat = 60f / tempo;
        foreach (var tr in r.Objects("tracks"))
        {
            if (!tr.IsObject) continue;
            var wave = Wave(tr);
            var env = ReadEnvelope(tr, Envelope.Default);
            float vol = tr.Float("volume", 0.3f, 0f, 4f);
            float gate = tr.Float("gate", 0.9f, 0.01f, 1f);
            // Every track starts at 0, so tracks sound together while the notes inside one follow
            // each other.
            float at = 0f;
            if (tr.Element("notes") is { } notes && notes.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var note in notes.EnumerateArray())
                {
                    if (!TryNote(note, out float freq, out float beats))
                        tr.Error($"notes[{i}]", JsonText.Expected("a note like \"C4\", \"F#3:0.5\", \"-:2\" (rest) or \"440:1\" (Hz)", note));
                    else
                    {
                        // At tempo 120 a beat is 0.5 s, so "C4:2" moves the time on by 1 s and,
                        // with gate 0.9, is held for 0.9 s. A rest moves the time and adds no
                        // tone; a note that fails to parse does neither.
                        float len = beats * beat;
                        if (freq > 0f) tones.Add(new Tone(wave, at, len * gate, freq, freq, vol, env, seed++));
                        at += len;
                    }
                    i++;
                }
            }
            else tr.Error("notes", "expected an array of notes");
            tr.Finish();
            end = MathF.Max(end, at);
        }
        r.Finish();

        // Reported only when nothing else went wrong. It does not refuse the sound, since the
        // count for the limits is taken after it.
        if (tones.Count == 0 && errors.Count == before) errors.Add("no tones and no notes: the sound would be silent");
        int beforeLimits = errors.Count;
        if (end > SoundSynthesizer.MaxSeconds) errors.Add($"the sound is {end:0.#} s long; at most {SoundSynthesizer.MaxSeconds} s");
        if (tones.Count > SoundSynthesizer.MaxTones) errors.Add($"the sound has {tones.Count} tones and notes; at most {SoundSynthesizer.MaxTones}");
        // Overlapping tones count in full, as each is mixed on its own: ten 3 s tones at once make
        // 30 s plus their releases.
        float voiced = 0f;
        foreach (var tone in tones) voiced += tone.Duration + tone.Envelope.Release;
        if (voiced > SoundSynthesizer.MaxToneSeconds)
            errors.Add(string.Create(CultureInfo.InvariantCulture,
                $"the tones last {voiced:0} s together; at most {SoundSynthesizer.MaxToneSeconds:0} s (split the sound, or shorten its tones)"));
        // Past the limits nothing is rendered: such a sound would stall the game when played.
        if (errors.Count > beforeLimits) return null;
        return new SoundDescription { SampleRate = rate, Volume = volume, Loop = loop, LoopLength = end, Tones = tones };
    }

    private static Waveform Wave(AssetReader r)
    {
        string? w = r.String("wave", "sine");
        int i = Array.IndexOf(WaveNames, w);
        if (i >= 0) return (Waveform)i;
        r.Error("wave", $"expected one of {string.Join(", ", WaveNames)}, got \"{w}\"");
        return Waveform.Sine;
    }

    private static Envelope ReadEnvelope(AssetReader r, Envelope d) => new(
        r.Float("attack", d.Attack, 0f, 60f),
        r.Float("decay", d.Decay, 0f, 60f),
        r.Float("sustain", d.Sustain, 0f, 1f),
        r.Float("release", d.Release, 0f, 60f));

    /// <summary>"C4", "F#3:0.5", "Bb2:2", "-:1" (rest), "440:1" (a frequency in Hz); beats default to 1.</summary>
    internal static bool TryNote(JsonElement note, out float frequency, out float beats)
    {
        frequency = 0f;
        beats = 1f;
        if (note.ValueKind != JsonValueKind.String) return false;
        string text = note.GetString()!.Trim();
        int colon = text.IndexOf(':');
        string pitch = colon < 0 ? text : text[..colon];
        if (colon >= 0 && (!float.TryParse(text[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0f || beats > 1000f))
            return false;
        // The frequency stays 0, which is how Describe tells a rest from a note.
        if (pitch == "-") return true;
        if (pitch.Length > 0 && char.IsDigit(pitch[0]))
            return float.TryParse(pitch, NumberStyles.Float, CultureInfo.InvariantCulture, out frequency) && frequency is > 0f and <= 48000f;
        if (pitch.Length < 2) return false;
        int semitone = char.ToUpperInvariant(pitch[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
        };
        // Checked before the accidental, because a flat may rightly take C down to -1: "Cb4"
        // becomes 59, the B just below C4.
        if (semitone < 0) return false;
        int k = 1;
        if (pitch[k] == '#') { semitone++; k++; }
        else if (pitch[k] == 'b') { semitone--; k++; }
        // NumberStyles.None lets no sign or space through, so octaves run from 0 to 9.
        if (!int.TryParse(pitch.AsSpan(k), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 9) return false;
        // C4 gives 60, nine semitones below A4 at 69, so its pitch is 440 * 2^(-9/12), about 261.6
        // Hz.
        int midi = (octave + 1) * 12 + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }
}
