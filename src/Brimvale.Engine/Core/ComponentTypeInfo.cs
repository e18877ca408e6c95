using System.Reflection;

namespace Brimvale.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, so the frame loop skips the rest.</summary>
internal sealed class ComponentTypeInfo
{
    public readonly bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasGui;

    private ComponentTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasGui = Overrides(t, nameof(Component.OnGUI));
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
