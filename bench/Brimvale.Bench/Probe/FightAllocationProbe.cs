using System.Diagnostics;
using System.Diagnostics.Tracing;
using Brimvale.Bench.Enemies;

namespace Brimvale.Bench.Probe;

/// <summary>
/// Not a benchmark: runs the Ember Keep fight for a number of frames and reports the bytes each frame
/// allocates, the frame time, and the types the runtime's allocation sampler saw (about one sample per
/// 100 KB), so a per-frame allocation can be traced to its source. Run with
/// <c>dotnet run -c Release --project bench/Brimvale.Bench -- --alloc-probe [frames] [nospawn | enemy factor]</c>:
/// "nospawn" leaves the attack objects out, a number runs <see cref="CrowdFightBench"/> with that many times the enemies.
/// </summary>
public static class FightAllocationProbe
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1]) : 6000;
        string mode = args.Length > 2 ? args[2] : "";
        Action frame, cleanup;
        if (int.TryParse(mode, out int factor))
        {
            var crowd = new CrowdFightBench { Factor = factor };
            crowd.Setup();
            Console.WriteLine($"{crowd.Enemies} enemies");
            (frame, cleanup) = (crowd.FightFrame, crowd.Cleanup);
        }
        else
        {
            var bench = new EnemyFightBench { Spawns = mode != "nospawn" };
            bench.Setup();
            (frame, cleanup) = (bench.FightFrame, bench.Cleanup);
        }
        using var listener = new AllocationListener();
        var times = new double[frames];
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        cleanup();
        Array.Sort(times);
        Console.WriteLine($"frames {frames}: median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"allocated: mean {bytes.Average():F0} B/frame, frames with allocation {bytes.Count(b => b > 0)}, max {bytes.Max()} B");
        Console.WriteLine("smallest per-frame allocations: " + string.Join(", ", bytes.GroupBy(b => b).OrderBy(g => g.Key).Take(8).Select(g => $"{g.Key} B x{g.Count()}")));
        // The largest are lists growing to a new high (once each), not something every frame makes.
        Console.WriteLine("largest: " + string.Join(", ", bytes.Select((b, i) => (b, i)).OrderByDescending(x => x.b).Take(6).Select(x => $"{x.b} B at frame {x.i}")));
        Console.WriteLine($"allocated in the last half: mean {bytes.Skip(frames / 2).Average():F0} B/frame");
        foreach (var (type, count) in listener.Samples.OrderByDescending(kv => kv.Value).Take(30))
        {
            Console.WriteLine($"  {count,6} x ~100 KB  {type}");
            if (type.StartsWith("<>c__DisplayClass"))
                foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
                    foreach (var t in SafeTypes(asm))
                        if (t.Name == type && t.DeclaringType is not null) Console.WriteLine($"           in {t.DeclaringType.FullName} ({asm.GetName().Name})");
        }
        return 0;
    }

    private static Type[] SafeTypes(System.Reflection.Assembly asm)
    {
        try { return asm.GetTypes(); } catch (System.Reflection.ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }

    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, int> Samples = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
            lock (Samples) Samples[name] = Samples.GetValueOrDefault(name) + 1;
        }
    }
}
