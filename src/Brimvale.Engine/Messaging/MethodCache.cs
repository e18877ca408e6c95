using System.Linq.Expressions;
using System.Reflection;

namespace Brimvale.Engine.Messaging;

/// <summary>
/// Finds the method a message, a delayed call, a button binding or a clip event names on a
/// component type (an instance method of that name with no parameter or one) and compiles a
/// delegate for it once per (type, name), so calls run at the speed of a direct call. An int,
/// float, string, bool or vector argument goes through a typed delegate and is never boxed. Per world.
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

        private Action<Component>? noArgCall;
        private Action<Component, int>? intCall;
        private Action<Component, float>? floatCall;
        private Action<Component, string?>? stringCall;
        private Action<Component, bool>? boolCall;
        private Action<Component, System.Numerics.Vector3>? vectorCall;
        private Action<Component, object?>? objectCall;
        private bool intTried, floatTried, stringTried, boolTried, vectorTried;

        public Action<Component> NoArgCall => noArgCall ??= CompileNoArg(NoArg!);

        public Action<Component, int>? IntCall => intTried ? intCall : Typed(ref intCall, ref intTried);
        public Action<Component, float>? FloatCall => floatTried ? floatCall : Typed(ref floatCall, ref floatTried);
        public Action<Component, string?>? StringCall => stringTried ? stringCall : Typed(ref stringCall, ref stringTried);
        public Action<Component, bool>? BoolCall => boolTried ? boolCall : Typed(ref boolCall, ref boolTried);
        public Action<Component, System.Numerics.Vector3>? VectorCall => vectorTried ? vectorCall : Typed(ref vectorCall, ref vectorTried);

        private Func<Component, System.Collections.IEnumerator?>? routineNoArg;
        private Func<Component, object?, System.Collections.IEnumerator?>? routineOneArg;

        /// <summary>Starts the routine body of a method returning an IEnumerator (no parameter).</summary>
        public Func<Component, System.Collections.IEnumerator?> RoutineNoArg => routineNoArg ??= CompileRoutine0(NoArg!);

        /// <summary>The same with one argument already converted to <see cref="ArgType"/>.</summary>
        public Func<Component, object?, System.Collections.IEnumerator?> RoutineOneArg => routineOneArg ??= CompileRoutine1(OneArg!);

        /// <summary>Takes the argument already converted to <see cref="ArgType"/>.</summary>
        public Action<Component, object?> ObjectCall => objectCall ??= CompileOneArg<object?>(OneArg!);

        private Action<Component, TArg>? Typed<TArg>(ref Action<Component, TArg>? slot, ref bool tried)
        {
            tried = true;
            if (OneArg is not null && Widens(typeof(TArg), ArgType!)) slot = CompileOneArg<TArg>(OneArg);
            return slot;
        }
    }

    /// <summary>Whether a typed argument reaches the parameter without a conversion that could lose or reinterpret it.</summary>
    private static bool Widens(Type from, Type to)
        => from == to
           || (from == typeof(int) && (to == typeof(float) || to == typeof(double) || to == typeof(long)))
           || (from == typeof(float) && to == typeof(double))
           || (from == typeof(string) && to == typeof(object));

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
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef && !ps[0].ParameterType.IsPointer)
                {
                    e.OneArg ??= m;
                    e.ArgType ??= ps[0].ParameterType;
                }
            }
        }
        map[(type, name)] = e;
        return e;
    }

    private static Action<Component> CompileNoArg(MethodInfo m)
    {
        var self = Expression.Parameter(typeof(Component), "self");
        var call = Expression.Call(Expression.Convert(self, m.DeclaringType!), m);
        return Expression.Lambda<Action<Component>>(call, self).Compile();
    }

    private static Func<Component, System.Collections.IEnumerator?> CompileRoutine0(MethodInfo m)
    {
        var self = Expression.Parameter(typeof(Component), "self");
        var call = Expression.Call(Expression.Convert(self, m.DeclaringType!), m);
        return Expression.Lambda<Func<Component, System.Collections.IEnumerator?>>(
            Expression.TypeAs(call, typeof(System.Collections.IEnumerator)), self).Compile();
    }

    private static Func<Component, object?, System.Collections.IEnumerator?> CompileRoutine1(MethodInfo m)
    {
        var self = Expression.Parameter(typeof(Component), "self");
        var arg = Expression.Parameter(typeof(object), "arg");
        var call = Expression.Call(Expression.Convert(self, m.DeclaringType!), m, Expression.Convert(arg, m.GetParameters()[0].ParameterType));
        return Expression.Lambda<Func<Component, object?, System.Collections.IEnumerator?>>(
            Expression.TypeAs(call, typeof(System.Collections.IEnumerator)), self, arg).Compile();
    }

    private static Action<Component, TArg> CompileOneArg<TArg>(MethodInfo m)
    {
        var self = Expression.Parameter(typeof(Component), "self");
        var arg = Expression.Parameter(typeof(TArg), "arg");
        var paramType = m.GetParameters()[0].ParameterType;
        Expression value = paramType == typeof(TArg) ? arg : Expression.Convert(arg, paramType);
        var call = Expression.Call(Expression.Convert(self, m.DeclaringType!), m, value);
        return Expression.Lambda<Action<Component, TArg>>(call, self, arg).Compile();
    }
}
