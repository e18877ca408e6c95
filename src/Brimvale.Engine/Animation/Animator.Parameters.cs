/*
 * Reads and writes the state machine's parameters by name, keeping bools, triggers, ints and
 * floats alike as floats in the shared values array that transition conditions test. Getters and
 * setters go through Find, which binds a newly assigned controller first; that resets the values
 * to their defaults, so parameters must be set after the controller is assigned.
 */
namespace Brimvale.Engine.Animation;

public sealed partial class Animator
{
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f, "SetBool");
    /// <summary>
    /// A value that is not finite is dropped before the look-up, so the old value stays and no
    /// warning is logged.
    /// </summary>
    public void SetFloat(string name, float value) { if (float.IsFinite(value)) Set(name, AnimatorParameterType.Float, value, "SetFloat"); }
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value, "SetInteger");
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f, "SetTrigger");
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f, "ResetTrigger");

    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorParameterType.Bool, "GetBool");
        return i >= 0 && values[i] != 0f;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float, "GetFloat");
        return i >= 0 ? values[i] : 0f;
    }

    public int GetInteger(string name)
    {
        int i = Find(name, AnimatorParameterType.Int, "GetInteger");
        return i >= 0 ? (int)values[i] : 0;
    }

    public bool HasParameter(string name) => Usable(quiet: true) && bound!.ParameterIndex(name) >= 0;

    private void Set(string name, AnimatorParameterType type, float value, string op)
    {
        int i = Find(name, type, op);
        if (i >= 0) values[i] = value;
    }

    /// <summary>The parameter's slot, or −1 (with one warning per name) when it is missing or of another kind.</summary>
    private int Find(string name, AnimatorParameterType type, string op)
    {
        // Must come first: it makes sure bound is set and values has one slot per parameter.
        if (!Usable()) return -1;
        int i = bound!.ParameterIndex(name);
        if (i < 0)
        {
            Warn("parameter", name, $"{op}: no parameter named '{name}'");
            return -1;
        }
        // The operation's name decides here: GetBool may read a trigger, while SetBool on the same
        // trigger warns and changes nothing.
        var actual = bound.Parameters[i].Type;
        // A trigger reads like a bool.
        if (actual != type && !(type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger && op == "GetBool"))
        {
            Warn("parameter", name, $"{op}: parameter '{name}' is a {actual.ToString().ToLowerInvariant()}");
            return -1;
        }
        return i;
    }
}
