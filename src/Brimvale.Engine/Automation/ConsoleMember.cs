using System.Reflection;
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Automation;

/// <summary>
/// One public field or property the designer console can read (and maybe write) on an object, a
/// transform or a component: the members content can name, plus "enabled" on components and
/// "active" on objects.
/// </summary>
internal sealed class ConsoleMember
{
    private readonly Func<object, object?> read;
    private readonly Action<object, object?>? write;

    private ConsoleMember(string name, Type type, Func<object, object?> read, Action<object, object?>? write, string? whyReadOnly)
    {
        Name = name;
        Type = type;
        this.read = read;
        this.write = write;
        WhyReadOnly = whyReadOnly;
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>Null when the member can be set; else why not ("is read-only").</summary>
    public string? WhyReadOnly { get; }

    public object? Read(object target) => read(target);

    public void Write(object target, object? value) => write!(target, value);

    /// <summary>Members in declaration order, most derived class first; members of engine plumbing types are left out.</summary>
    public static List<ConsoleMember> Of(object target)
    {
        var list = new List<ConsoleMember>();
        switch (target)
        {
            case GameObject:
                list.Add(new ConsoleMember("active", typeof(bool), o => ((GameObject)o).ActiveSelf, (o, v) => ((GameObject)o).SetActive((bool)v!), null));
                break;
            case Transform:
                // The pose as content writes it; the rest of Transform is computed or plumbing.
                AddProperty(list, typeof(Transform), nameof(Transform.LocalPosition));
                AddProperty(list, typeof(Transform), nameof(Transform.LocalRotation));
                AddProperty(list, typeof(Transform), nameof(Transform.LocalScale));
                AddProperty(list, typeof(Transform), nameof(Transform.Position));
                AddProperty(list, typeof(Transform), nameof(Transform.Rotation));
                AddProperty(list, typeof(Transform), nameof(Transform.LossyScale));
                AddProperty(list, typeof(Transform), nameof(Transform.Parent));
                AddProperty(list, typeof(Transform), nameof(Transform.ChildCount));
                return list;
            case Component:
                list.Add(new ConsoleMember("enabled", typeof(bool), o => ((Component)o).Enabled, (o, v) => ((Component)o).Enabled = (bool)v!, null));
                break;
        }
        foreach (var m in PublicMembers(target.GetType()))
        {
            var type = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
            if (IsPlumbing(type)) continue;
            list.Add(FromMember(m, type));
        }
        return list;
    }

    /// <summary>The member by exact name, else the only one whose name differs just in case ("position" finds Position).</summary>
    public static ConsoleMember? Find(List<ConsoleMember> members, string name)
    {
        foreach (var m in members) if (m.Name == name) return m;
        ConsoleMember? loose = null;
        foreach (var m in members)
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                if (loose is not null) return null;
                loose = m;
            }
        return loose;
    }

    private static void AddProperty(List<ConsoleMember> list, Type owner, string name)
    {
        var p = owner.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)!;
        list.Add(FromMember(p, p.PropertyType));
    }

    private static ConsoleMember FromMember(MemberInfo m, Type type)
    {
        if (m is FieldInfo field)
        {
            string? why = field.IsInitOnly ? "is read-only" : field.IsLiteral ? "is a constant" : null;
            return new ConsoleMember(field.Name, type, field.GetValue, why is null ? field.SetValue : null, why);
        }
        var p = (PropertyInfo)m;
        bool canWrite = p.SetMethod is { IsPublic: true };
        return new ConsoleMember(p.Name, type, o => p.GetValue(o), canWrite ? (o, v) => p.SetValue(o, v) : null, canWrite ? null : "has no public setter");
    }

    /// <summary>The same members content can name: public instance fields and properties, below the engine's base classes.</summary>
    private static IEnumerable<MemberInfo> PublicMembers(Type type)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(Component) || t == typeof(EngineObject)) break;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
                if (seen.Add(f.Name)) yield return f;
            foreach (var p in t.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && seen.Add(p.Name)) yield return p;
        }
    }

    private static bool IsPlumbing(Type t)
        => t == typeof(GameWorld) || t == typeof(Logging.Log) || t == typeof(Timing.GameTime) || t == typeof(Scene)
           || typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRefLike || t == typeof(System.Numerics.Matrix4x4)
           || t == typeof(ContentLibrary);
}
