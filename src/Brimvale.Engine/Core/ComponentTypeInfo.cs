using System.Reflection;

namespace Brimvale.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, so the frame loop skips the rest.</summary>
internal sealed class ComponentTypeInfo
{
    public readonly bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasGui;

    /// <summary>The class itself declares <see cref="Component.ResetForReuse"/>, so its copies may be pooled.</summary>
    public readonly bool CanReuse;

    private ComponentTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasGui = Overrides(t, nameof(Component.OnGUI));
        CanReuse = DeclaresReset(t);
    }

    /// <summary>
    /// The class declares <see cref="Component.ResetForReuse"/> itself: a subclass that only inherits
    /// its base's would leave its own fields as they were.
    /// </summary>
    internal static bool DeclaresReset(Type t)
    {
        var reset = t.GetMethod(nameof(Component.ResetForReuse), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return reset is not null && reset.DeclaringType == t && reset.GetBaseDefinition().DeclaringType == typeof(Component);
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>Per-world cache (worlds share nothing mutable).</summary>
    internal sealed class Cache
    {
        private readonly Dictionary<Type, ComponentTypeInfo> map = new();
        public ComponentTypeInfo Get(Type t)
        {
            if (!map.TryGetValue(t, out var info)) map[t] = info = new ComponentTypeInfo(t);
            return info;
        }
    }
}
