using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Brimvale.Engine.Content;

/// <summary>A settable public field or property with compiled accessors (no reflection when used).</summary>
internal sealed class MemberBinding
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required Action<object, object?> Set { get; init; }

    /// <summary>Present when the member can be read; nested values merge into what is there.</summary>
    public Func<object, object?>? Get { get; init; }
}

/// <summary>
/// Finds designer members by exact name and compiles their setters, constructors and collection
/// helpers once per library, so building objects later runs only delegates.
/// </summary>
internal sealed class MemberBinder
{
    private readonly Dictionary<Type, Dictionary<string, MemberInfo>> members = new();
    private readonly Dictionary<MemberInfo, MemberBinding> bindings = new();
    private readonly Dictionary<Type, Func<GameObject, Component>> adders = new();
    private readonly Dictionary<Type, Func<object>> factories = new();
    private readonly Dictionary<Type, Func<int, Array>> arrayMakers = new();
    private readonly Dictionary<Type, Action<Array, int, object?>> arraySetters = new();
    private readonly Dictionary<Type, Func<int, IList>> listMakers = new();

    /// <summary>Public instance fields and properties, most derived first; engine base members left out.</summary>
    public Dictionary<string, MemberInfo> MembersOf(Type type)
    {
        if (members.TryGetValue(type, out var map)) return map;
        map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(Component) || t == typeof(EngineObject)) break;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags)) map.TryAdd(f.Name, f);
            foreach (var p in t.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0) map.TryAdd(p.Name, p);
        }
        members[type] = map;
        return map;
    }

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>Null with a reason when the member cannot be set from content.</summary>
    public static string? WhyNotSettable(MemberInfo m) => m switch
    {
        FieldInfo { IsInitOnly: true } => "is read-only",
        FieldInfo { IsLiteral: true } => "is a constant",
        PropertyInfo p when p.SetMethod is null || !p.SetMethod.IsPublic => "has no public setter",
        _ => null,
    };

    /// <summary>Compiled accessors; a getter only when <paramref name="withGetter"/> (nested values merge).</summary>
    public MemberBinding Bind(Type owner, MemberInfo m, bool withGetter)
    {
        if (bindings.TryGetValue(m, out var b) && (b.Get is not null || !withGetter)) return b;
        var type = TypeOf(m);
        var obj = Expression.Parameter(typeof(object), "target");
        var val = Expression.Parameter(typeof(object), "value");
        // Value-type owners are set inside their box, so nested structs can be filled in place.
        // Reference owners convert to the declaring type: one binding then serves every subclass
        // (an inherited field of Image and of Text shares the compiled setter).
        Expression target = owner.IsValueType ? Expression.Unbox(obj, owner) : Expression.Convert(obj, m.DeclaringType!);
        Expression access = m is FieldInfo f ? Expression.Field(target, f) : Expression.Property(target, (PropertyInfo)m);
        var set = b?.Set ?? Expression.Lambda<Action<object, object?>>(Expression.Assign(access, Expression.Convert(val, type)), obj, val).Compile();
        Func<object, object?>? get = null;
        if (withGetter && CanRead(m))
            get = Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), obj).Compile();
        b = new MemberBinding { Name = m.Name, Type = type, Set = set, Get = get };
        bindings[m] = b;
        return b;
    }

    public static bool CanRead(MemberInfo m) => m is FieldInfo || ((PropertyInfo)m).GetMethod?.IsPublic == true;

    /// <summary>A compiled "go.Attach(new T())": no activator or reflection when objects are built.</summary>
    public Func<GameObject, Component> Adder(Type componentType)
    {
        if (adders.TryGetValue(componentType, out var a)) return a;
        var go = Expression.Parameter(typeof(GameObject), "go");
        var made = Expression.Variable(typeof(Component), "made");
        var attach = typeof(GameObject).GetMethod(nameof(GameObject.Attach), BindingFlags.NonPublic | BindingFlags.Instance)!;
        var body = Expression.Block([made],
            Expression.Assign(made, Expression.New(componentType)),
            Expression.Call(go, attach, made),
            made);
        a = Expression.Lambda<Func<GameObject, Component>>(body, go).Compile();
        adders[componentType] = a;
        return a;
    }

    /// <summary>A compiled "new T()" (boxed for structs); null when T has no public parameterless constructor.</summary>
    public Func<object>? Factory(Type t)
    {
        if (factories.TryGetValue(t, out var f)) return f;
        if (!t.IsValueType && (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is null)) return null;
        f = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(t), typeof(object))).Compile();
        factories[t] = f;
        return f;
    }

    public Func<int, Array> ArrayMaker(Type element)
    {
        if (arrayMakers.TryGetValue(element, out var f)) return f;
        var n = Expression.Parameter(typeof(int));
        f = Expression.Lambda<Func<int, Array>>(Expression.NewArrayBounds(element, n), n).Compile();
        arrayMakers[element] = f;
        return f;
    }

    public Action<Array, int, object?> ArraySetter(Type element)
    {
        if (arraySetters.TryGetValue(element, out var f)) return f;
        var arr = Expression.Parameter(typeof(Array));
        var i = Expression.Parameter(typeof(int));
        var v = Expression.Parameter(typeof(object));
        var cell = Expression.ArrayAccess(Expression.Convert(arr, element.MakeArrayType()), i);
        f = Expression.Lambda<Action<Array, int, object?>>(Expression.Assign(cell, Expression.Convert(v, element)), arr, i, v).Compile();
        arraySetters[element] = f;
        return f;
    }

    public Func<int, IList> ListMaker(Type listType)
    {
        if (listMakers.TryGetValue(listType, out var f)) return f;
        var n = Expression.Parameter(typeof(int));
        var ctor = listType.GetConstructor([typeof(int)])!;
        f = Expression.Lambda<Func<int, IList>>(Expression.Convert(Expression.New(ctor, n), typeof(IList)), n).Compile();
        listMakers[listType] = f;
        return f;
    }
}
