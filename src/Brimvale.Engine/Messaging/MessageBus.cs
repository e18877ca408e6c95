/*
 * Delivers a call by method name to components, with at most one argument. Send picks one object
 * or walks its tree, and both routes end in Invoke, which InvokeScheduler also enters directly for
 * delayed calls. Invoke looks the name up in the method cache, then tries a typed delegate, a
 * converted argument and the overload without parameters, in that order. The number of components
 * that have the method travels back to Send, which logs an error when a required receiver is
 * missing.
 */
using System.Globalization;

namespace Brimvale.Engine.Messaging;

/// <summary>
/// Messages by method name: to every component of one object, or to an object and all its
/// descendants. A receiver may take the argument or declare no parameter. Objects whose
/// destruction was requested, and disabled components' inactive objects, receive nothing.
/// </summary>
public sealed class MessageBus
{
    private readonly GameWorld world;
    private readonly MethodCache cache = new();

    internal MessageBus(GameWorld world) { this.world = world; }

    internal MethodCache Methods => cache;

    internal void Send(GameObject target, string method, MessageArg arg, SendOptions options, bool broadcast)
    {
        if (target.IsDestroyRequested) return;
        int received = broadcast ? SendTree(target, method, arg) : SendOne(target, method, arg);
        if (received == 0 && options == SendOptions.RequireReceiver)
            world.Log.Error($"SendMessage {method} has no receiver on '{target.Name}'");
    }

    private int SendTree(GameObject go, string method, MessageArg arg)
    {
        // Returning here prunes the whole branch: children of an inactive object are not visited.
        if (go.IsDestroyRequested || !go.ActiveInHierarchy) return 0;
        int n = SendOne(go, method, arg);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) n += SendTree(children[i].GameObject, method, arg);
        return n;
    }

    private int SendOne(GameObject go, string method, MessageArg arg)
    {
        int n = 0;
        var comps = go.components;
        // The count is read again on each pass, so a component that a receiver appends is reached
        // by the same send.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyRequested) continue;
            if (Invoke(c, method, arg, logMissing: false)) n++;
            // A receiver may have requested the destruction of its own object; the components
            // after it then get nothing.
            if (go.IsDestroyRequested) break;
        }
        return n;
    }

    /// <summary>Calls the named method on one component. False when it has no such method.</summary>
    internal bool Invoke(Component c, string method, MessageArg arg, bool logMissing)
    {
        var e = cache.Get(c.GetType(), method);
        if (!e.Found)
        {
            if (logMissing) world.Log.Error($"{c}: no method named {method}");
            return false;
        }
        try
        {
            if (arg.HasValue && e.OneArg is not null)
            {
                if (CallTyped(c, e, arg)) return true;
                if (TryConvert(arg.Value, e.ArgType!, out var converted))
                {
                    e.ObjectCall(c, converted);
                    return true;
                }
            }
            // Reached without an argument, or with one that does not fit the parameter; the
            // argument is then dropped.
            if (e.NoArg is not null)
            {
                e.NoArgCall(c);
                return true;
            }
            world.Log.Error($"{c}.{method} needs an argument of type {e.ArgType!.Name}" +
                            (arg.HasValue ? $", got {arg.Value?.GetType().Name ?? "null"}" : ""));
        }
        catch (Exception ex)
        {
            world.Log.Error($"{c}.{method}: {ex}");
        }
        // A mismatched argument or an exception still counts as received, because the method
        // exists; the exception is logged and the remaining components get their call.
        return true;
    }

    /// <summary>The unboxed path: an argument the parameter takes as it is (or widened).</summary>
    private static bool CallTyped(Component c, MethodCache.Entry e, in MessageArg arg)
    {
        switch (arg.Kind)
        {
            // An int 3 for a float parameter passes here; for a byte parameter the delegate is
            // null, so TryConvert handles it.
            case MessageArgKind.Int when e.IntCall is { } call: call(c, arg.Int); return true;
            case MessageArgKind.Float when e.FloatCall is { } call: call(c, arg.Float); return true;
            case MessageArgKind.String when e.StringCall is { } call: call(c, arg.String); return true;
            case MessageArgKind.Bool when e.BoolCall is { } call: call(c, arg.Bool); return true;
            case MessageArgKind.Vector3 when e.VectorCall is { } call: call(c, arg.Vector); return true;
            default: return false;
        }
    }

    internal static bool TryConvert(object? value, Type target, out object? result)
    {
        if (value is null)
        {
            result = null;
            // Null fits reference types and nullable values, but not a plain int.
            return !target.IsValueType || Nullable.GetUnderlyingType(target) is not null;
        }
        if (target.IsInstanceOfType(value)) { result = value; return true; }
        if (value is IConvertible && (target.IsPrimitive || target == typeof(string) || target.IsEnum))
        {
            try
            {
                // Invariant culture reads "1.5" alike on every machine; 300 for a byte overflows
                // and ends as false.
                result = target.IsEnum ? Enum.ToObject(target, value) : Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        }
        result = null;
        return false;
    }
}
