using System.Reflection;

namespace Brimvale.Engine.Messaging;

/// <summary>
/// Finds the method a message or a delayed call names on a component type: an instance method of
/// that name with no parameter or one. Look-ups are cached per world.
/// </summary>
internal sealed class MethodCache
{
    private readonly Dictionary<(Type, string), Entry> map = new();

    internal sealed class Entry
    {
        public MethodInfo? NoArg;
        public MethodInfo? OneArg;
        public Type? ArgType;
        public bool Found => NoArg is not null || OneArg is not null;
    }

    public Entry Get(Type type, string name)
    {
        if (map.TryGetValue((type, name), out var e)) return e;
        e = new Entry();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) e.NoArg ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) { e.OneArg ??= m; e.ArgType ??= ps[0].ParameterType; }
            }
        }
        map[(type, name)] = e;
        return e;
    }
}

/// <summary>A message argument, or none at all (distinct from a null argument).</summary>
public readonly struct MessageArg
{
    public static readonly MessageArg None = default;
    public MessageArg(object? value) { Value = value; HasValue = true; }
    public object? Value { get; }
    public bool HasValue { get; }
}
