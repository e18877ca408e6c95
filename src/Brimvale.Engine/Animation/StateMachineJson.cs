/*
 * Builds an AnimatorController from JSON by descending from the root to layers, states,
 * transitions and conditions, with one reader for each level. All readers append to the caller's
 * error list and carry on, so one run reports many mistakes, each prefixed with its place in the
 * document. A bad optional value usually falls back to its default, while an element that can't be
 * used is dropped. States and parameters are still plain names when AnimatorController.TryCreate
 * receives the finished lists. The overload with an asset lookup runs the other one first and then
 * attaches the clips.
 */
using System.Globalization;
using System.Text.Json;
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Animation;

/// <summary>
/// Reads content/statemachines/NAME.json:
/// <code>
/// {
///   "parameters": { "run": false, "speed": 0.0, "weaponType": 0, "attack": "trigger" },
///   "layers": [
///     {
///       "name": "Base",
///       "default": "Idle",
///       "states": {
///         "Idle":   { "clip": "hero_idle", "transitions": [ { "to": "Run", "when": "run" } ] },
///         "Run":    { "clip": "hero_run", "speed": 1.2, "transitions": [ { "to": "Idle", "when": "!run" } ] },
///         "Attack": { "clip": "hero_swing", "transitions": [ { "to": "Idle", "exitTime": 0.9, "duration": 0.1 } ] }
///       },
///       "anyState": [ { "to": "Attack", "when": "attack", "duration": 0.05 } ]
///     },
///     { "name": "Upper", "weight": 1, "mask": ["Body/ArmL", "Body/ArmR"], "states": { "Empty": {} } }
///   ]
/// }
/// </code>
/// Parameters: true/false is a bool, a whole number (0) an int, a decimal number (0.0) a float,
/// "trigger" a trigger; "bool", "int" and "float" give that kind starting at zero.
/// A machine with one layer may put "default", "states" and "anyState" at the top instead of "layers".
/// A state: "clip" (a clip name; leave it out for an empty state), "speed" (1), "loop" (true or
/// false; else the clip's own wrap mode) and "transitions". A transition: "to", "when" (one
/// condition or a list, all must hold: "run", "!run", "speed > 0.1", "speed &lt; 0.1",
/// "weaponType == 2", "weaponType != 2"), "exitTime" (normalised: 0.9 = at 90 % of the clip),
/// "duration" (cross-fade seconds, 0.2), "offset" (normalised start in the new state), and for
/// any-state transitions "self": true to let them restart the state they lead to.
/// Keys starting with "_" are notes.
/// </summary>
public static class StateMachineJson
{
    /// <summary>Reads a state machine and finds its clips among <paramref name="assets"/>; a clip that is not there is an error.</summary>
    public static AnimatorController? Parse(string name, JsonElement json, List<string> errors, IAssetLookup assets)
    {
        // The shorter overload does the reading; a null from it is passed on, and whatever it
        // reported is already in the list.
        var controller = Parse(name, json, errors);
        if (controller is null) return null;
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
            {
                // A state without a clip is a valid empty state, so it isn't looked up and causes
                // no error.
                if (state.Clip is null) continue;
                // A clip that isn't found adds an error but doesn't stop the loop or turn the
                // result into null, so a caller has to look at the error list as well as the
                // returned controller.
                state.ResolvedClip = assets.Find<AnimationClip>(state.Clip);
                if (state.ResolvedClip is null)
                    errors.Add($"state machine '{name}': layer '{layer.Name}', state '{state.Name}': no clip named '{state.Clip}' (expected clips/{state.Clip}.json)");
            }
        return controller;
    }

    /// <summary>Reads a state machine whose clips are found by name when an animator starts using it.</summary>
    public static AnimatorController? Parse(string name, JsonElement json, List<string> errors)
    {
        string where = $"state machine '{name}'";
        if (json.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{where}: expected an object with \"parameters\" and \"layers\" (or \"states\"), got {JsonRead.Kind(json)}");
            return null;
        }
        var parameters = new List<AnimatorParameter>();
        var layers = new List<AnimatorLayer>();
        // Looked up before the loop because keys can come in any order: "layers" may be met before
        // "states", and the clash between them must be known by then.
        bool flat = json.TryGetProperty("states", out _);
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "parameters": ReadParameters(where, p.Value, parameters, errors); break;
                case "layers":
                    // When both are given, "layers" is skipped and the top-level "states" are
                    // still read below, so mistakes in those are reported in the same run.
                    if (flat) { errors.Add($"{where}: give either \"layers\" or top-level \"states\", not both"); break; }
                    if (p.Value.ValueKind != JsonValueKind.Array) { errors.Add($"{where}: \"layers\" must be a list, got {JsonRead.Kind(p.Value)}"); break; }
                    int i = 0;
                    foreach (var l in p.Value.EnumerateArray())
                    {
                        var layer = ReadLayer($"{where}: layers[{i}]", l, $"Layer {i}", errors);
                        if (layer is not null) layers.Add(layer);
                        // Counts rejected entries too, so the index in a message and the fallback
                        // name match the position in the list: an unnamed third entry is "Layer 2"
                        // even if the second was dropped.
                        i++;
                    }
                    break;
                // Known keys, accepted here without reading; ReadLayer takes them from the root
                // object when the machine is flat.
                case "states": case "default": case "anyState": break;
                default:
                    if (!JsonRead.IsNote(p.Name)) errors.Add($"{where}: unknown key \"{p.Name}\" (expected parameters, layers, or states, default, anyState)");
                    break;
            }
        }
        if (flat)
        {
            // The root object itself serves as the layer. With topLevel set, ReadLayer passes over
            // keys such as "parameters" that belong to the machine.
            var layer = ReadLayer(where, json, "Base", errors, topLevel: true);
            if (layer is not null) layers.Add(layer);
        }
        // Runs even when errors were found above, with the elements that survived and the same
        // error list.
        return AnimatorController.TryCreate(name, parameters, layers, errors);
    }

    /// <summary>
    /// Adds the parameters in document order. An entry that can't be read is reported and skipped,
    /// and the rest are still read; repeated names are not merged here.
    /// </summary>
    private static void ReadParameters(string where, JsonElement e, List<AnimatorParameter> into, List<string> errors)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{where}: \"parameters\" must map names to starting values, got {JsonRead.Kind(e)}");
            return;
        }
        foreach (var p in e.EnumerateObject())
        {
            if (JsonRead.IsNote(p.Name)) continue;
            var v = p.Value;
            // The order of the number cases decides the type. 3 fits an int and has no dot, so it
            // is an Int; 3.0 has a dot and becomes a Float, as does 3000000000, which is too large
            // for an int. 1e40 passes neither case and is reported. The kind words are matched
            // without regard to case and leave the starting value at 0.
            AnimatorParameter? param = v.ValueKind switch
            {
                JsonValueKind.True => new(p.Name, AnimatorParameterType.Bool, 1f),
                JsonValueKind.False => new(p.Name, AnimatorParameterType.Bool, 0f),
                JsonValueKind.Number when v.TryGetInt32(out int n) && !v.GetRawText().Contains('.') => new(p.Name, AnimatorParameterType.Int, n),
                JsonValueKind.Number when JsonRead.Number(v, out float f) => new(p.Name, AnimatorParameterType.Float, f),
                JsonValueKind.String => v.GetString()!.ToLowerInvariant() switch
                {
                    "trigger" => new(p.Name, AnimatorParameterType.Trigger),
                    "bool" => new(p.Name, AnimatorParameterType.Bool),
                    "int" => new(p.Name, AnimatorParameterType.Int),
                    "float" => new(p.Name, AnimatorParameterType.Float),
                    _ => null,
                },
                _ => null,
            };
            if (param is null)
                errors.Add($"{where}: parameter \"{p.Name}\": expected true/false, a number, \"trigger\", \"bool\", \"int\" or \"float\", got {JsonRead.Kind(v)}");
            else into.Add(param);
        }
    }

    /// <summary>
    /// Reads one layer, either an entry of "layers" or, with topLevel, the root object. Returns
    /// null, after reporting why, when the element isn't an object or yields no state; other
    /// mistakes leave the layer usable with defaults.
    /// </summary>
    private static AnimatorLayer? ReadLayer(string at, JsonElement e, string fallbackName, List<string> errors, bool topLevel = false)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{at}: expected a layer object, got {JsonRead.Kind(e)}");
            return null;
        }
        string name = fallbackName;
        float weight = 1f;
        string? def = null;
        var mask = new List<string>();
        var states = new List<AnimatorState>();
        var any = new List<AnimatorTransition>();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // At the top level this guard, like those on "weight" and "mask", sends the key to
                // the default case, which stays silent because the caller's loop has already
                // reported it as unknown.
                case "name" when !topLevel:
                    if (p.Value.ValueKind == JsonValueKind.String) name = p.Value.GetString()!;
                    else errors.Add($"{at}: \"name\" must be text");
                    break;
                case "weight" when !topLevel:
                    // Number writes to weight even when the value is then refused, so 1 has to be
                    // put back: 1.5 is reported and the layer gets full weight.
                    if (!JsonRead.Number(p.Value, out weight) || weight < 0f || weight > 1f) { errors.Add($"{at}: \"weight\" must be a number from 0 to 1"); weight = 1f; }
                    break;
                case "mask" when !topLevel:
                    // A single path counts as a list of one. A list is checked in full before
                    // anything is added, so one entry that isn't text rejects that whole list and
                    // not just the entry.
                    if (p.Value.ValueKind == JsonValueKind.String) mask.Add(p.Value.GetString()!);
                    else if (p.Value.ValueKind == JsonValueKind.Array && p.Value.EnumerateArray().All(x => x.ValueKind == JsonValueKind.String))
                        mask.AddRange(p.Value.EnumerateArray().Select(x => x.GetString()!));
                    else errors.Add($"{at}: \"mask\" must be a part path or a list of them");
                    break;
                case "default":
                    if (p.Value.ValueKind == JsonValueKind.String) def = p.Value.GetString();
                    else errors.Add($"{at}: \"default\" must name a state");
                    break;
                case "states":
                    if (p.Value.ValueKind != JsonValueKind.Object) { errors.Add($"{at}: \"states\" must map state names to states, got {JsonRead.Kind(p.Value)}"); break; }
                    foreach (var s in p.Value.EnumerateObject())
                    {
                        // A leading underscore marks a note, so no state can have such a name. The
                        // others keep their document order, which matters because a layer without
                        // "default" starts in its first state.
                        if (JsonRead.IsNote(s.Name)) continue;
                        var st = ReadState($"{at}, state '{s.Name}'", s.Name, s.Value, errors);
                        if (st is not null) states.Add(st);
                    }
                    break;
                case "anyState":
                    ReadTransitions($"{at}, anyState", p.Value, any, errors, anyState: true);
                    break;
                default:
                    if (topLevel || JsonRead.IsNote(p.Name)) break;
                    errors.Add($"{at}: unknown key \"{p.Name}\" (expected name, weight, mask, default, states, anyState)");
                    break;
            }
        }
        // Also reached when every state was rejected, in which case this message follows the ones
        // about the states themselves.
        if (states.Count == 0)
        {
            errors.Add($"{at}: no \"states\"");
            return null;
        }
        // DefaultState and the transitions' targets are handed on as names, not compared with the
        // states read here.
        return new AnimatorLayer { Name = name, Weight = weight, Mask = mask, DefaultState = def, States = states, AnyState = any };
    }

    /// <summary>
    /// Reads one state. Only a value that isn't an object loses the state; a bad property is
    /// reported and keeps its default, so the name stays available as a transition target.
    /// </summary>
    private static AnimatorState? ReadState(string at, string name, JsonElement e, List<string> errors)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{at}: expected an object like {{ \"clip\": \"hero_idle\" }}, got {JsonRead.Kind(e)}");
            return null;
        }
        string? clip = null;
        float speed = 1f;
        bool? loop = null;
        var transitions = new List<AnimatorTransition>();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "clip":
                    // Empty text is refused, since an empty state is written by leaving "clip"
                    // out; clip stays null after the error.
                    if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length > 0) clip = p.Value.GetString();
                    else errors.Add($"{at}: \"clip\" must name a clip");
                    break;
                case "speed":
                    // Any finite number is accepted, zero and negatives included. The reset is
                    // needed because Number overwrites speed even when it fails.
                    if (!JsonRead.Number(p.Value, out speed)) { errors.Add($"{at}: \"speed\" must be a number"); speed = 1f; }
                    break;
                case "loop":
                    // Left at null when absent or invalid, which means the clip's own wrap mode
                    // applies.
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) loop = p.Value.GetBoolean();
                    else errors.Add($"{at}: \"loop\" must be true or false");
                    break;
                case "transitions": ReadTransitions(at, p.Value, transitions, errors, anyState: false); break;
                default:
                    if (!JsonRead.IsNote(p.Name)) errors.Add($"{at}: unknown key \"{p.Name}\" (expected clip, speed, loop, transitions)");
                    break;
            }
        }
        return new AnimatorState { Name = name, Clip = clip, Speed = speed, Loop = loop, Transitions = transitions };
    }

    /// <summary>
    /// Reads the transitions of one state or of a layer's "anyState" list, in document order. The
    /// anyState flag decides which keys are legal: "exitTime" only on a state's own transitions,
    /// "self" only on any-state ones.
    /// </summary>
    private static void ReadTransitions(string at, JsonElement e, List<AnimatorTransition> into, List<string> errors, bool anyState)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{at}: transitions must be a list, got {JsonRead.Kind(e)}");
            return;
        }
        int i = 0;
        foreach (var t in e.EnumerateArray())
        {
            // The counter advances before any check can skip the entry, so the numbers in messages
            // are zero-based positions in the list.
            string here = $"{at}, transition {i++}";
            if (t.ValueKind != JsonValueKind.Object) { errors.Add($"{here}: expected {{ \"to\": \"State\", \"when\": \"param\" }}, got {JsonRead.Kind(t)}"); continue; }
            string? to = null;
            float? exit = null;
            float duration = 0.2f, offset = 0f;
            // ok turns false for mistakes that would change when or where the transition goes, and
            // the transition is then dropped. Bad "duration", "offset" or "self" values only fall
            // back to their defaults.
            bool self = false, ok = true;
            var conditions = new List<AnimatorCondition>();
            foreach (var p in t.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "to":
                        if (p.Value.ValueKind == JsonValueKind.String) to = p.Value.GetString();
                        else { errors.Add($"{here}: \"to\" must name a state"); ok = false; }
                        break;
                    case "when":
                        // The &= operator evaluates its right side even when ok is already false,
                        // so every condition in a list is checked and reported. A transition
                        // without "when", or with an empty list, has no conditions to meet.
                        if (p.Value.ValueKind == JsonValueKind.String) ok &= ReadCondition(here, p.Value.GetString()!, conditions, errors);
                        else if (p.Value.ValueKind == JsonValueKind.Array)
                            foreach (var c in p.Value.EnumerateArray())
                                ok &= c.ValueKind == JsonValueKind.String
                                    ? ReadCondition(here, c.GetString()!, conditions, errors)
                                    : Fail(errors, $"{here}: each condition is text like \"run\" or \"speed > 0.1\"");
                        else { errors.Add($"{here}: \"when\" must be a condition or a list of them"); ok = false; }
                        break;
                    case "exitTime" when !anyState:
                        if (JsonRead.Number(p.Value, out float x) && x >= 0f) exit = x;
                        else { errors.Add($"{here}: \"exitTime\" must be a number of 0 or more (normalised time)"); ok = false; }
                        break;
                    case "duration":
                        if (!JsonRead.Number(p.Value, out duration) || duration < 0f) { errors.Add($"{here}: \"duration\" must be seconds, 0 or more"); duration = 0.2f; }
                        break;
                    case "offset":
                        if (!JsonRead.Number(p.Value, out offset) || offset < 0f) { errors.Add($"{here}: \"offset\" must be a normalised time, 0 or more"); offset = 0f; }
                        break;
                    case "self" when anyState:
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) self = p.Value.GetBoolean();
                        else errors.Add($"{here}: \"self\" must be true or false");
                        break;
                    default:
                        if (!JsonRead.IsNote(p.Name))
                        {
                            // An unknown key costs the whole transition, unlike in states and
                            // layers. A misspelt "exitTime", for instance, would otherwise leave a
                            // transition that no longer waits for its moment.
                            errors.Add($"{here}: unknown key \"{p.Name}\" (expected to, when, " + (anyState ? "duration, offset, self)" : "exitTime, duration, offset)"));
                            ok = false;
                        }
                        break;
                }
            }
            // A "to" of the wrong type has already been reported and cleared ok, so {"to": 5}
            // gives one error and not two. The missing-target message appears only if nothing else
            // was wrong.
            if (to is null) { if (ok) errors.Add($"{here}: \"to\" is missing"); continue; }
            if (!ok) continue;
            into.Add(new AnimatorTransition
            {
                To = to, Conditions = conditions, ExitTime = exit, Duration = duration, Offset = offset, CanTransitionToSelf = self,
            });
        }
    }

    /// <summary>
    /// ReadCondition tries these in table order and splits at the first operator it finds anywhere
    /// in the text.
    /// </summary>
    private static readonly (string op, AnimatorConditionMode mode)[] Operators =
    [
        ("==", AnimatorConditionMode.Equals), ("!=", AnimatorConditionMode.NotEqual),
        (">", AnimatorConditionMode.Greater), ("<", AnimatorConditionMode.Less),
    ];

    /// <summary>
    /// Turns one condition text into one entry of the list, or reports it and returns false with
    /// nothing added. "speed &gt; 0.1" becomes the name "speed", Greater and 0.1; "!run" becomes
    /// "run" with IfNot.
    /// </summary>
    private static bool ReadCondition(string at, string text, List<AnimatorCondition> into, List<string> errors)
    {
        string s = text.Trim();
        // Must come before the operator loop: "speed >= 1" would split at ">" and leave "= 1" as
        // the number, which fails with a message that doesn't mention the real cause.
        if (s.Contains(">=") || s.Contains("<="))
            return Fail(errors, $"{at}: condition \"{text}\": use > or < (there is no >= or <=)");
        foreach (var (op, mode) in Operators)
        {
            int i = s.IndexOf(op, StringComparison.Ordinal);
            if (i < 0) continue;
            string param = s[..i].Trim(), num = s[(i + op.Length)..].Trim();
            // Refuses a missing name ("== 2"), a missing number ("run ==") and the text "NaN",
            // which TryParse accepts but IsFinite doesn't. The invariant culture keeps the dot as
            // decimal separator on every machine.
            if (!IsName(param) || !float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold) || !float.IsFinite(threshold))
                return Fail(errors, $"{at}: condition \"{text}\" should read like \"speed {op} 0.5\"");
            into.Add(new AnimatorCondition(param, mode, threshold));
            return true;
        }
        // No operator was found, so the text is a bare name, possibly negated. Only one "!" is
        // removed; in "!!run" the second one stays in the name and IsName refuses it.
        bool not = s.StartsWith('!');
        string name = not ? s[1..].Trim() : s;
        if (!IsName(name)) return Fail(errors, $"{at}: condition \"{text}\" should be a parameter name, !name, or a comparison like \"speed > 0.1\"");
        into.Add(new AnimatorCondition(name, not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If));
        return true;
    }

    /// <summary>
    /// Inner spaces are allowed, so "is armed" is one name. Commas and "&amp;" are not, so "run,
    /// jump" is refused; several conditions have to be written as a list.
    /// </summary>
    private static bool IsName(string s) => s.Length > 0 && s.All(c => char.IsLetterOrDigit(c) || c is '_' or '-' or '.' or ' ');

    /// <summary>
    /// Returns false so that reporting and failing fit in one expression, as in the conditional
    /// inside ReadTransitions.
    /// </summary>
    private static bool Fail(List<string> errors, string message)
    {
        errors.Add(message);
        return false;
    }
}
