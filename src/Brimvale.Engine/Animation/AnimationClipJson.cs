/*
 * Turns the JSON of one clip into an AnimationClip and reports problems as text in the caller's
 * list. Parse settles the frame rate first, then passes the sections to ReadParts and ReadEvents,
 * which append to lists it owns; ReadParts reads its channels through ReadVectors. The clip is
 * built after all sections are read, because its constructor settles the length and the order of
 * events. Bad input costs only the piece it sits in, such as one key, one channel or one event. No
 * state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Brimvale.Engine.Animation;

/// <summary>
/// Reads content/clips/NAME.json:
/// <code>
/// {
///   "length": 1.0,                 // seconds; optional, defaults to the last key
///   "frameRate": 30,               // optional; lets times be written in frames ("15f")
///   "wrapMode": "Loop",            // Once (default), Loop, PingPong, ClampForever
///   "parts": {
///     "Body":      { "position": { "0": [0, 1, 0], "0.5": [0, 1.05, 0], "1": [0, 1, 0] } },
///     "Body/ArmL": { "rotation": { "0": [-30, 0, 0], "15f": [30, 0, 0], "1": [-30, 0, 0] } },
///     "Weapon":    { "scale": { "0": 1, "0.2": 1.2 } }
///   },
///   "events": [ { "time": 0.35, "function": "HitFrame", "arg": 1 } ]
/// }
/// </code>
/// Part paths are child names below the animated object. Each channel maps key times to values:
/// positions and scales in metres / factors ([x, y, z], a scale may be one number), rotations in
/// Euler degrees. Between keys values move linearly (rotations along the shortest arc, so keep
/// neighbouring keys less than 180° apart). An event calls the named method once each time the
/// playhead passes its time; "arg" (text, whole number or decimal number) is optional.
/// Keys starting with "_" are notes and are ignored. Problems go to <c>errors</c>; what can be
/// read is still returned.
/// </summary>
public static class AnimationClipJson
{
    /// <summary>
    /// Null comes back only when the root is not an object. In other cases the caller gets a clip,
    /// possibly with no curves, so a non-null result does not mean that errors stayed empty.
    /// </summary>
    public static AnimationClip? Parse(string name, JsonElement json, List<string> errors)
    {
        string where = $"clip '{name}'";
        if (json.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{where}: expected an object with \"parts\", got {JsonRead.Kind(json)}");
            return null;
        }

        float frameRate = 30f;
        // Read ahead of the loop because times in frames need it and the key may stand anywhere in
        // the object: "15f" is 0.5 s at 30 frames per second but 0.25 s at 60.
        if (json.TryGetProperty("frameRate", out var fr) && !(JsonRead.Number(fr, out frameRate) && frameRate > 0f))
        {
            errors.Add($"{where}: \"frameRate\" must be a number above 0, got {JsonRead.Kind(fr)}");
            // The out argument has already overwritten the default, so a rate of 0 would otherwise
            // go on into the time conversions.
            frameRate = 30f;
        }

        // Stays 0 when the key is absent, which makes the AnimationClip constructor take the time
        // of the last key.
        float length = 0f;
        var wrap = WrapMode.Default;
        var curves = new List<PartCurve>();
        var events = new List<AnimationEvent>();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                // Handled above; the case only keeps it from being reported as an unknown key.
                case "frameRate": break;
                case "length":
                    if (!JsonRead.Time(p.Value, frameRate, out length))
                        errors.Add($"{where}: \"length\" must be seconds (1.5) or frames (\"45f\"), got {JsonRead.Kind(p.Value)}");
                    break;
                case "wrapMode":
                    if (!JsonRead.Enum(p.Value, out wrap))
                        errors.Add($"{where}: \"wrapMode\" must be one of Once, Loop, PingPong, ClampForever, got {JsonRead.Kind(p.Value)}");
                    break;
                case "parts": ReadParts(where, p.Value, frameRate, curves, errors); break;
                case "events": ReadEvents(where, p.Value, frameRate, events, errors); break;
                default:
                    if (!JsonRead.IsNote(p.Name))
                        errors.Add($"{where}: unknown key \"{p.Name}\" (expected length, frameRate, wrapMode, parts, events)");
                    break;
            }
        }
        if (curves.Count == 0 && !json.TryGetProperty("parts", out _))
            errors.Add($"{where}: no \"parts\": the clip moves nothing");
        var clip = new AnimationClip(name, curves, length, wrap, frameRate, events);
        // Checked on the finished clip, since Length may come from the last key. The small margin
        // absorbs float rounding. With a length of 1 s, an event at "31f" and 30 frames per second
        // lies at about 1.033 s and is reported, yet it stays in the clip.
        foreach (var e in clip.Events)
            if (e.Time > clip.Length + 1e-4f)
                errors.Add($"{where}: event {e.Function} at {e.Time} s comes after the end of the clip ({clip.Length} s)");
        return clip;
    }

    /// <summary>
    /// Adds one PartCurve for each part that has at least one usable channel. An unknown channel is
    /// reported without losing the part's other channels, and a channel written twice keeps the
    /// later reading.
    /// </summary>
    private static void ReadParts(string where, JsonElement parts, float frameRate, List<PartCurve> into, List<string> errors)
    {
        if (parts.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{where}: \"parts\" must map part paths to channels, got {JsonRead.Kind(parts)}");
            return;
        }
        foreach (var part in parts.EnumerateObject())
        {
            if (JsonRead.IsNote(part.Name)) continue;
            string at = $"{where}: parts.{part.Name}";
            if (part.Value.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{at}: expected an object with position, rotation or scale, got {JsonRead.Kind(part.Value)}");
                continue;
            }
            VectorKeys? pos = null, scl = null;
            RotationKeys? rot = null;
            foreach (var ch in part.Value.EnumerateObject())
            {
                switch (ch.Name)
                {
                    case "position": pos = ReadVectors($"{at}.position", ch.Value, frameRate, false, errors); break;
                    case "scale": scl = ReadVectors($"{at}.scale", ch.Value, frameRate, true, errors); break;
                    case "rotation":
                        var r = ReadVectors($"{at}.rotation", ch.Value, frameRate, false, errors);
                        // Rotations are read as plain vectors of degrees and converted key by key,
                        // so the values stay aligned with the times ReadVectors has sorted.
                        if (r is not null) rot = new RotationKeys(r.Times, r.Values.Select(Quat.Euler).ToArray());
                        break;
                    default:
                        if (!JsonRead.IsNote(ch.Name))
                            errors.Add($"{at}: unknown channel \"{ch.Name}\" (expected position, rotation, scale)");
                        break;
                }
            }
            // Each channel is null when absent or without a readable key; a part with none of the
            // three would move nothing.
            if (pos is null && rot is null && scl is null) continue;
            into.Add(new PartCurve(part.Name) { Position = pos, Rotation = rot, Scale = scl });
        }
    }

    /// <summary>
    /// Returns the keys in ascending time, or null when the value is not an object or no key could
    /// be read, which ReadParts treats like an absent channel. With uniform set, a single number is
    /// accepted as well as three.
    /// </summary>
    private static VectorKeys? ReadVectors(string at, JsonElement keys, float frameRate, bool uniform, List<string> errors)
    {
        if (keys.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{at}: expected keys as {{ \"time\": value }}, got {JsonRead.Kind(keys)}");
            return null;
        }
        var list = new List<(float t, Vector3 v)>();
        foreach (var k in keys.EnumerateObject())
        {
            if (JsonRead.IsNote(k.Name)) continue;
            if (!JsonRead.Time(k.Name, frameRate, out float t))
            {
                errors.Add($"{at}: key \"{k.Name}\" is not a time (seconds like \"0.5\" or frames like \"15f\")");
                continue;
            }
            if (!JsonRead.Vector(k.Value, uniform, out var v))
            {
                errors.Add($"{at}.\"{k.Name}\": expected [x, y, z]{(uniform ? " or one number" : "")}, got {JsonRead.Kind(k.Value)}");
                continue;
            }
            // Compares parsed times, not their text: at 30 frames per second "0.5" and "15f" are
            // the same key. The first one read is kept.
            if (list.Exists(x => x.t == t))
            {
                errors.Add($"{at}: two keys at {t} s");
                continue;
            }
            list.Add((t, v));
        }
        if (list.Count == 0) return null;
        // Keys may be written in any order: "1", "0", "0.5" becomes 0, 0.5, 1. Times are unique
        // here, so the unstable sort cannot make the result vary. Times and values are then split
        // into arrays that share an index.
        list.Sort((a, b) => a.t.CompareTo(b.t));
        return new VectorKeys(list.Select(x => x.t).ToArray(), list.Select(x => x.v).ToArray());
    }

    /// <summary>
    /// Unlike a part, an event is taken whole or not at all: any problem in it, even an unknown
    /// key, clears ok and drops it, while the events after it are still read.
    /// </summary>
    private static void ReadEvents(string where, JsonElement events, float frameRate, List<AnimationEvent> into, List<string> errors)
    {
        if (events.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{where}: \"events\" must be a list, got {JsonRead.Kind(events)}");
            return;
        }
        int i = 0;
        foreach (var e in events.EnumerateArray())
        {
            // Counts rejected entries too, so the number in a message is the entry's zero-based
            // place in the JSON list.
            string at = $"{where}: events[{i++}]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{at}: expected {{ \"time\": 0.3, \"function\": \"Name\" }}, got {JsonRead.Kind(e)}");
                continue;
            }
            // A negative time marks one that was not given; the check after the loop relies on it.
            float time = -1f;
            string? function = null;
            object? arg = null;
            bool ok = true;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "time":
                        if (!JsonRead.Time(p.Value, frameRate, out time)) { errors.Add($"{at}: \"time\" must be seconds or frames (\"9f\"), got {JsonRead.Kind(p.Value)}"); ok = false; }
                        break;
                    case "function":
                        function = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        if (string.IsNullOrWhiteSpace(function)) { errors.Add($"{at}: \"function\" must name a method"); ok = false; }
                        break;
                    case "arg":
                        // Whole numbers are tried first, so 1 arrives as an int and 1.5 as a
                        // float. A whole number beyond the int range, such as 3000000000, falls
                        // through to float. Other kinds, including true and an explicit null, give
                        // null and reject the event.
                        arg = p.Value.ValueKind switch
                        {
                            JsonValueKind.String => p.Value.GetString(),
                            JsonValueKind.Number when p.Value.TryGetInt32(out int n) => n,
                            JsonValueKind.Number when JsonRead.Number(p.Value, out float f) => f,
                            _ => null,
                        };
                        if (arg is null) { errors.Add($"{at}: \"arg\" must be text or a number, got {JsonRead.Kind(p.Value)}"); ok = false; }
                        break;
                    default:
                        if (!JsonRead.IsNote(p.Name)) { errors.Add($"{at}: unknown key \"{p.Name}\" (expected time, function, arg)"); ok = false; }
                        break;
                }
            }
            // Missing fields are looked for only while ok holds, so an entry already reported for
            // a bad value does not get a second message about the same field.
            if (time < 0f && ok) { errors.Add($"{at}: \"time\" is missing"); ok = false; }
            if (function is null && ok) { errors.Add($"{at}: \"function\" is missing"); ok = false; }
            // Needs no sorting here: AnimationClip.AddEvent inserts by time and puts events of
            // equal time in the order they were written.
            if (ok) into.Add(new AnimationEvent(time, function!, arg));
        }
    }
}
