/*
 * Holds a checked state machine and turns the names in its definition into indices, so that
 * playback needs no name look-ups to follow a transition. TryCreate filters parameters and layers,
 * Resolve checks each layer's transitions against them, and Create is the strict form that throws
 * on any problem. The indices are written into the layer, transition and condition objects passed
 * in, so building a second controller from the same objects overwrites those of the first.
 */
namespace Brimvale.Engine.Animation;

/// <summary>
/// A state machine asset (content/statemachines/NAME.json, see <see cref="StateMachineJson"/>):
/// parameters and layers of states. Checked and resolved once when made; shared, never changed,
/// by every <see cref="Animator"/> that uses it.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Maps a name to its position in Parameters, the same position the conditions were resolved to
    /// and the animator's value array uses. The order of Parameters must therefore not change.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new();

    private AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        for (int i = 0; i < parameters.Length; i++) parameterIndex[parameters[i].Name] = i;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorLayer> Layers { get; }

    /// <summary>
    /// A null name gives −1 like an unknown one; the dictionary itself would throw on it.
    /// </summary>
    public int ParameterIndex(string name) => name is not null && parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Builds a controller; throws with every problem listed when the definition does not hold together.</summary>
    public static AnimatorController Create(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorLayer> layers)
    {
        var errors = new List<string>();
        var c = TryCreate(name, parameters, layers, errors);
        // A null result comes with at least one error, so the exception has a message to show.
        if (c is null || errors.Count > 0) throw new ArgumentException(string.Join("; ", errors));
        return c;
    }

    /// <summary>
    /// Builds a controller, listing problems in <paramref name="errors"/>: duplicate names, transitions
    /// to unknown states, conditions on unknown parameters or of the wrong kind. Broken transitions
    /// are left out; null only when nothing playable remains.
    /// </summary>
    public static AnimatorController? TryCreate(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorLayer> layers, List<string> errors)
    {
        string where = $"state machine '{name}'";
        var ps = new List<AnimatorParameter>();
        foreach (var p in parameters)
        {
            // The first definition stays and later ones are dropped, which keeps names and
            // positions one to one.
            if (ps.Exists(x => x.Name == p.Name)) errors.Add($"{where}: parameter '{p.Name}' is defined twice");
            else ps.Add(p);
        }
        var ls = new List<AnimatorLayer>();
        foreach (var layer in layers)
        {
            string at = $"{where}: layer '{layer.Name}'";
            // A skipped layer moves the later ones down: if the first of two has no states, the
            // second becomes layer 0, which the animator plays at full weight.
            if (layer.States.Count == 0) { errors.Add($"{at}: has no states"); continue; }
            if (ls.Exists(x => x.Name == layer.Name)) errors.Add($"{at}: a layer of that name is defined twice");
            var seen = new HashSet<string>();
            foreach (var s in layer.States)
                if (!seen.Add(s.Name)) errors.Add($"{at}: state '{s.Name}' is defined twice");
            // The first state is the fallback, both when no default is named and when the named
            // one is unknown.
            layer.DefaultIndex = 0;
            if (layer.DefaultState is not null)
            {
                int d = layer.IndexOf(layer.DefaultState);
                if (d < 0) errors.Add($"{at}: default state '{layer.DefaultState}' is not one of its states");
                else layer.DefaultIndex = d;
            }
            Resolve(layer.AnyState, $"{at}, any state", layer, ps, errors);
            foreach (var s in layer.States) Resolve(s.Transitions, $"{at}, state '{s.Name}'", layer, ps, errors);
            ls.Add(layer);
        }
        if (ls.Count == 0)
        {
            errors.Add($"{where}: no layer with states");
            return null;
        }
        return new AnimatorController(name, ps.ToArray(), ls.ToArray());
    }

    private static void Resolve(IReadOnlyList<AnimatorTransition> transitions, string at, AnimatorLayer layer, List<AnimatorParameter> ps, List<string> errors)
    {
        // A broken transition stays in its list with ToIndex −1, which the animator skips.
        // Checking goes on after a failure, so one pass reports the other problems too.
        foreach (var t in transitions)
        {
            t.ToIndex = layer.IndexOf(t.To);
            if (t.ToIndex < 0) errors.Add($"{at}: transition to unknown state '{t.To}'");
            foreach (var c in t.Conditions)
            {
                c.ParameterIndex = ps.FindIndex(p => p.Name == c.Parameter);
                // The kind check below would index the list with −1, so this condition ends here.
                if (c.ParameterIndex < 0) { errors.Add($"{at}: condition '{c}' names no parameter"); t.ToIndex = -1; continue; }
                var type = ps[c.ParameterIndex].Type;
                // Each test fits certain kinds only: "speed > 2" is accepted for a float, but
                // "speed == 2" is reported and disables the transition, as equality is kept to
                // ints. A trigger can be tested when set but not negated.
                string? wrong = c.Mode switch
                {
                    AnimatorConditionMode.If when type is AnimatorParameterType.Float or AnimatorParameterType.Int => "tests a bool or trigger; compare numbers with > or <",
                    AnimatorConditionMode.IfNot when type is not AnimatorParameterType.Bool => "needs a bool parameter",
                    AnimatorConditionMode.Greater or AnimatorConditionMode.Less when type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger => "compares a number; test bools by name or !name",
                    AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual when type is not AnimatorParameterType.Int => "needs an int parameter (compare floats with > or <)",
                    _ => null,
                };
                if (wrong is not null) { errors.Add($"{at}: condition '{c}' {wrong}"); t.ToIndex = -1; }
            }
            // An empty condition list counts as holding, so without an exit time nothing would
            // hold the transition back.
            if (t.Conditions.Count == 0 && t.ExitTime is null)
            {
                errors.Add($"{at}: transition to '{t.To}' has neither a condition nor an exitTime, so it would fire every frame");
                t.ToIndex = -1;
            }
        }
    }

    public override string ToString() => Name;
}
