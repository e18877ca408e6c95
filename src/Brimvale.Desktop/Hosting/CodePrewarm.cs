using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;
using Brimvale.Game;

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
    /// <remarks>Even listing the methods takes a while, so that too happens off the calling thread.</remarks>
    public static Task StartForGame() => Task.Run(() => Start(
        [typeof(GameWorld).Assembly, typeof(Brimvale.Game.GameBootstrap).Assembly, typeof(Jitter2.World).Assembly, typeof(CodePrewarm).Assembly],
        Math.Clamp(Environment.ProcessorCount / 2, 1, 4)));

    /// <summary>
    /// Plays the first frames of a level in a throwaway world with no data folder, after the
    /// compile pass: the code that pass cannot reach (generic collections over the game's own
    /// types, the physics library's inner loops, the navigation baker) gets compiled here instead
    /// of in the real level's first frames. Returns what went wrong, or null.
    /// </summary>
    public static string? Rehearse(string contentDir, string scene, int level, int width, int height)
    {
        try
        {
            var library = ContentLibrary.Load(contentDir, GameBootstrap.ComponentAssemblies, out var problems);
            if (problems.Count > 0 || !library.BuildList.Contains(scene)) return null; // the real run reports content problems
            using var world = new GameWorld(new GameWorldOptions { Seed = 1 });
            world.Screen.Width = width;
            world.Screen.Height = height;
            world.Prefs.SetInt(ProgressRecords.Level, level);
            world.UseContent(library);
            world.Scenes.LoadScene(scene);
            new HeadlessHost(world).Run(RehearsalFrames);
            return null;
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message;
        }
    }

    private const int RehearsalFrames = 4;

    /// <summary>A run that starts in the level scene (no splash to finish the warm-up behind).</summary>
    public static bool StartsInLevel(GameWorld world, Brimvale.Engine.Hosting.LaunchOptions options)
        => (options.Scene ?? world.Scenes.BuildList.FirstOrDefault()) == SceneNames.GamePlay;

    /// <summary>Waits for <paramref name="warm"/> (the first frame should not race it) and logs how long the wait was.</summary>
    public static void Await(Task<string?> warm, GameWorld world)
    {
        var wait = Stopwatch.StartNew();
        bool done = warm.IsCompleted;
        string? problem = warm.Result;
        if (problem is not null) world.Log.Warning($"Rehearsal of the first level frames failed ({problem}); play goes on, its first frames may be slower");
        if (!done) world.Log.Info($"Code compiled ahead of play (waited {wait.ElapsedMilliseconds} ms for it)");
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
