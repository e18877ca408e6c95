/*
 * Scans the assemblies once in the constructor and groups the concrete component classes under
 * their simple names, without namespace. Resolve turns a name into a type through Find and
 * remembers the outcome. Ambiguity is reported only when the name is asked for, so two classes
 * sharing a name cause no error until content uses it.
 */
using System.Reflection;

namespace Brimvale.Engine.Content;

/// <summary>Component classes of the given assemblies by their exact class name.</summary>
internal sealed class ComponentTypeIndex
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Failures are kept as well, so a wrong name used many times is looked up once and gives the
    /// same message.
    /// </summary>
    private readonly Dictionary<string, (Type? Type, string? Error)> resolved = new(StringComparer.Ordinal);

    public ComponentTypeIndex(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Distinct())
            foreach (var t in LoadableTypes(asm))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (!byName.TryGetValue(t.Name, out var list)) byName[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
    }

    internal static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        // An assembly with some unloadable types still yields the rest; the exception's Types
        // array holds null for each that failed.
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    /// <summary>The type, or null with a message (unknown, ambiguous, or not constructible).</summary>
    public Type? Resolve(string name, out string? error)
    {
        if (!resolved.TryGetValue(name, out var r)) resolved[name] = r = (Find(name, out var e), e);
        error = r.Error;
        return r.Type;
    }

    private Type? Find(string name, out string? error)
    {
        error = null;
        if (!byName.TryGetValue(name, out var list))
        {
            error = $"unknown component type '{name}'";
            return null;
        }
        if (list.Count > 1)
        {
            error = $"component type '{name}' is ambiguous: " + string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal));
            return null;
        }
        var type = list[0];
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            error = $"component type '{name}' has no public parameterless constructor";
            return null;
        }
        return type;
    }
}
