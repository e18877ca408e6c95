using Brimvale.Engine.Messaging;

namespace Brimvale.Engine.UI;

public enum UiArgKind
{
    None,
    Int,
    Float,
    String,
    Bool,
    /// <summary>The event's own value: the slider's value, the field's text, the toggle's state.</summary>
    Dynamic,
}

/// <summary>
/// A binding written in content: call <see cref="method"/> by name on <see cref="target"/> with one
/// constant argument or none, e.g. OpenPanel("NextScene") or SetAvatar(3). The method is found like
/// a message receiver (public or not, one parameter or none). "SetActive" with a bool argument falls
/// back to the target's object when the component has no such method.
/// </summary>
public sealed class UiCall
{
    public Component? target;
    public string method = "";
    public UiArgKind argKind;
    public int intArg;
    public float floatArg;
    public string stringArg = "";
    public bool boolArg;

    public UiCall() { }

    public UiCall(Component target, string method)
    {
        this.target = target;
        this.method = method;
    }

    public static UiCall Of(Component target, string method, int arg) => new(target, method) { argKind = UiArgKind.Int, intArg = arg };
    public static UiCall Of(Component target, string method, float arg) => new(target, method) { argKind = UiArgKind.Float, floatArg = arg };
    public static UiCall Of(Component target, string method, string arg) => new(target, method) { argKind = UiArgKind.String, stringArg = arg };
    public static UiCall Of(Component target, string method, bool arg) => new(target, method) { argKind = UiArgKind.Bool, boolArg = arg };

    /// <summary>Runs the call; problems are logged, never thrown.</summary>
    public void Invoke(GameWorld world, object? eventValue = null)
    {
        if (string.IsNullOrEmpty(method)) return; // an unfilled slot in content
        if (target is null)
        {
            world.Log.Error($"UI call {method}: no target");
            return;
        }
        if (target.IsDestroyed)
        {
            world.Log.Warning($"UI call {method}: the target on '{target.GameObject?.Name}' is destroyed");
            return;
        }
        var arg = argKind switch
        {
            UiArgKind.Int => new MessageArg(intArg),
            UiArgKind.Float => new MessageArg(floatArg),
            UiArgKind.String => new MessageArg(stringArg),
            UiArgKind.Bool => new MessageArg(boolArg),
            UiArgKind.Dynamic => new MessageArg(eventValue),
            _ => MessageArg.None,
        };
        if (world.Messages.Invoke(target, method, arg, logMissing: false)) return;
        if (method == "SetActive" && arg.Value is bool on)
        {
            target.GameObject.SetActive(on);
            return;
        }
        world.Log.Error($"UI call: {target} has no method named {method}");
    }

    public override string ToString() => argKind switch
    {
        UiArgKind.None => $"{target}.{method}()",
        UiArgKind.Int => $"{target}.{method}({intArg})",
        UiArgKind.Float => $"{target}.{method}({floatArg})",
        UiArgKind.String => $"{target}.{method}(\"{stringArg}\")",
        UiArgKind.Bool => $"{target}.{method}({boolArg})",
        _ => $"{target}.{method}(value)",
    };
}

internal static class UiCalls
{
    public static void InvokeAll(GameWorld world, List<UiCall>? calls, object? eventValue = null)
    {
        if (calls is null) return;
        // Index loop: a call may add bindings; those wait for the next event.
        int n = calls.Count;
        for (int i = 0; i < n && i < calls.Count; i++)
        {
            var call = calls[i];
            if (call is null) continue;
            try { call.Invoke(world, eventValue); }
            catch (Exception e) { world.Log.Error($"UI call {call}: {e}"); }
        }
    }
}
