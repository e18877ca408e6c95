/*
 * Walks the objects under the given roots depth first and reflects over each component for two
 * sorts of public field: message names and UI calls. Check drives the walk, CheckComponent reads
 * the fields of one component, and Problem or HasReceiver judges what it finds, both through one
 * shared method cache. Problems are appended to the caller's list and checking goes on. The
 * objects must already be built, because the values are read from live components.
 */
using System.Reflection;
using Brimvale.Engine.Messaging;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Content;

/// <summary>
/// Checks the calls content binds to buttons and event triggers (every <see cref="UiCall"/> field,
/// list or array on a component) when a scene or template is built: the target is there, the method
/// exists on it and takes the argument kind given. Message names in fields marked
/// <see cref="SentMessageAttribute"/> need a receiver where they are sent. A bad binding is found
/// at load, not when clicked or sent. Components that know their own set-up rules
/// (<see cref="IContentChecked"/>) are asked too.
/// </summary>
internal sealed class BindingCheck
{
    private readonly MethodCache methods = new();
    /// <summary>
    /// Reflection results are kept per component type for the life of this checker, so one checker
    /// used over many files scans each type once.
    /// </summary>
    private readonly Dictionary<Type, FieldInfo[]> callFields = new();
    private readonly Dictionary<Type, (FieldInfo Field, bool ToChildren)[]> messageFields = new();

    /// <summary>Every bad binding under the given roots, as errors of <paramref name="file"/>.</summary>
    public void Check(string file, IEnumerable<GameObject> roots, List<ContentError> into)
    {
        var stack = new Stack<GameObject>(roots);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            for (int i = 0; i < go.ComponentCount; i++) CheckComponent(file, go, go.GetComponentAt(i), into);
            // Children go on in reverse so the first child is popped first and errors follow the
            // order of the tree. The roots get no such reversal: with roots A and B, B and
            // everything under it is checked before A.
            for (int c = go.Transform.ChildCount - 1; c >= 0; c--) stack.Push(go.Transform.GetChild(c).GameObject);
        }
    }

    private void CheckComponent(string file, GameObject go, Component component, List<ContentError> into)
    {
        if (component is IContentChecked selfChecked)
        {
            var problems = new List<(string Field, string Problem)>();
            selfChecked.CheckContent(problems);
            foreach (var (field, problem) in problems)
                into.Add(new ContentError(file, go.Path, component.GetType().Name, field, problem));
        }
        foreach (var (field, toChildren) in MessagesOf(component.GetType()))
        {
            // A null or empty name is skipped, since there is nothing to look for.
            if (field.GetValue(component) is not string { Length: > 0 } message || HasReceiver(go, message, toChildren)) continue;
            into.Add(new ContentError(file, go.Path, component.GetType().Name, field.Name,
                $"no component on '{go.Name}'{(toChildren ? " or under it" : "")} has a method named {message}"));
        }
        foreach (var field in FieldsOf(component.GetType()))
        {
            // A null field matches neither case and is passed over.
            switch (field.GetValue(component))
            {
                case UiCall call:
                    CheckCall(file, go, component, field.Name, call, into);
                    break;
                case IEnumerable<UiCall?> calls:
                    int i = 0;
                    foreach (var call in calls)
                    {
                        // The index counts null entries too, so in [null, call] a bad call is
                        // reported as [1], its place in the content.
                        if (call is not null) CheckCall(file, go, component, $"{field.Name}[{i}]", call, into);
                        i++;
                    }
                    break;
            }
        }
    }

    private void CheckCall(string file, GameObject go, Component owner, string field, UiCall call, List<ContentError> into)
    {
        if (string.IsNullOrEmpty(call.method)) return; // an unfilled slot does nothing
        var problem = Problem(call);
        if (problem is not null) into.Add(new ContentError(file, go.Path, owner.GetType().Name, field, problem));
    }

    private string? Problem(UiCall call)
    {
        if (call.target is null) return $"calls {call.method} on no target";
        var type = call.target.GetType();
        var entry = methods.Get(type, call.method);
        // SetActive with a Bool passes even where the target's type has no such method; with
        // another argument kind it is reported as missing.
        if (!entry.Found)
            return call.method == "SetActive" && call.argKind == UiArgKind.Bool ? null : $"{type.Name} has no method named {call.method}";
        // None and Dynamic leave the sample null; neither is tested for conversion below.
        object? sample = call.argKind switch
        {
            UiArgKind.Int => call.intArg,
            UiArgKind.Float => call.floatArg,
            UiArgKind.String => call.stringArg,
            UiArgKind.Bool => call.boolArg,
            _ => null,
        };
        // Case order matters: a method without a one-argument form is caught before Takes reads
        // ArgType. For Dynamic the value exists only when the event fires, so just the presence of
        // a callable form is checked, not the type.
        switch (call.argKind)
        {
            case UiArgKind.None when entry.NoArg is null:
                return $"{type.Name}.{call.method} needs an argument of type {entry.ArgType!.Name}; give argKind and its value";
            case UiArgKind.Int or UiArgKind.Float or UiArgKind.String or UiArgKind.Bool when entry.OneArg is null:
                return $"{type.Name}.{call.method} takes no argument, but argKind is {call.argKind}";
            case UiArgKind.Int or UiArgKind.Float or UiArgKind.String or UiArgKind.Bool when !Takes(entry.ArgType!, sample):
                return $"{type.Name}.{call.method} takes a {entry.ArgType!.Name}, not the {call.argKind} {sample}";
            case UiArgKind.Dynamic when entry.OneArg is null && entry.NoArg is null:
                return $"{type.Name}.{call.method} cannot take the event's value";
        }
        return null;
    }

    /// <summary>
    /// Runs the bus's conversion on the bound value itself and drops the result, so a binding is
    /// judged by its value as well as its kind.
    /// </summary>
    private static bool Takes(Type parameter, object? sample) => MessageBus.TryConvert(sample, parameter, out _);

    /// <summary>
    /// Looks for the name alone, not the argument, on the object itself first and then, with
    /// toChildren, depth first below it, stopping at the first match.
    /// </summary>
    private bool HasReceiver(GameObject go, string method, bool toChildren)
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (methods.Get(go.GetComponentAt(i).GetType(), method).Found) return true;
        if (!toChildren) return false;
        for (int c = 0; c < go.Transform.ChildCount; c++)
            if (HasReceiver(go.Transform.GetChild(c).GameObject, method, true)) return true;
        return false;
    }

    private (FieldInfo, bool)[] MessagesOf(Type type)
    {
        if (messageFields.TryGetValue(type, out var fields)) return fields;
        fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string) && f.GetCustomAttribute<SentMessageAttribute>() is not null)
            .Select(f => (f, f.GetCustomAttribute<SentMessageAttribute>()!.ToChildren))
            .ToArray();
        messageFields[type] = fields;
        return fields;
    }

    private FieldInfo[] FieldsOf(Type type)
    {
        if (callFields.TryGetValue(type, out var fields)) return fields;
        // Finds public fields only, inherited ones included. The interface test lets in arrays and
        // lists of UiCall alike, the shapes the switch in CheckComponent expects.
        fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(UiCall) || typeof(IEnumerable<UiCall>).IsAssignableFrom(f.FieldType))
            .ToArray();
        callFields[type] = fields;
        return fields;
    }
}
