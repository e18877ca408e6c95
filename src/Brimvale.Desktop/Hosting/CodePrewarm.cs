using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brimvale.Desktop.Hosting;

/// <summary>
/// Compiles the game's code before it first runs. The first frames of a level otherwise pay for the
/// just-in-time compilation of every component, physics and navigation method they touch (about
/// two thirds of the first-frame cost of a level). Started at launch on background threads, it is
/// done long before the splash hands over; the game's behaviour does not change, only when the
/// compiler does its work.
/// </summary>
internal static class CodePrewarm
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The game's own code and the physics library's: what a level's first frames run.</summary>
    public static Task StartForGame() => Start(
        [typeof(GameWorld).Assembly, typeof(Brimvale.Game.GameBootstrap).Assembly, typeof(Jitter2.World).Assembly, typeof(CodePrewarm).Assembly],
        Math.Clamp(Environment.ProcessorCount / 2, 1, 4));

    /// <summary>Waits for <paramref name="warm"/> (the first frame should not race it) and logs how long the wait was.</summary>
    public static void Await(Task warm, GameWorld world)
    {
        if (warm.IsCompleted) return;
        var wait = Stopwatch.StartNew();
        warm.Wait();
        world.Log.Info($"Code compiled ahead of play (waited {wait.ElapsedMilliseconds} ms for it)");
    }

    /// <summary>Compiles every plain (non-generic) method of the given assemblies on a few worker threads.</summary>
    public static Task Start(IEnumerable<Assembly> assemblies, int threads)
    {
        var methods = new List<RuntimeMethodHandle>();
        foreach (var asm in assemblies.Distinct())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(All)) Collect(m, methods);
                foreach (var c in type.GetConstructors(All)) Collect(c, methods);
            }
        }
        int workers = Math.Max(1, threads);
        var tasks = new Task[workers];
        for (int w = 0; w < workers; w++)
        {
            int first = w;
            tasks[w] = Task.Factory.StartNew(() =>
            {
                for (int i = first; i < methods.Count; i += workers)
                {
                    try { RuntimeHelpers.PrepareMethod(methods[i]); }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or InvalidOperationException or NotSupportedException) { }
                }
            }, TaskCreationOptions.LongRunning);
        }
        return Task.WhenAll(tasks);
    }

    private static void Collect(MethodBase m, List<RuntimeMethodHandle> into)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if (m.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) return;
        into.Add(m.MethodHandle);
    }
}
