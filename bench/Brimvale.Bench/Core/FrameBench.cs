/*
 * Holds two separate measurements: the steady cost of a frame in a long-lived world, and the cost
 * of creating a world and bringing a scene up in it. FrameBench prepares its world once and then
 * only advances it, while SceneBuildBench makes and disposes a world inside the timed call.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Routines;

namespace Brimvale.Bench.Core;

/// <summary>A frame of 10,000 updating components plus 1,000 routines waiting on game time.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FrameBench
{
    private GameWorld world = null!;

    private sealed class Ticker : Component
    {
        public float acc;
        protected internal override void Update() => acc += Time.DeltaTime;
        /// <summary>
        /// The decay keeps acc bounded: with a delta of 1/60 s it levels off near 16.7 instead of
        /// growing for the whole run.
        /// </summary>
        protected internal override void LateUpdate() => acc *= 0.999f;
    }

    private sealed class Waiter : Component
    {
        private static IEnumerator Wait()
        {
            // One wait object is yielded again and again, and its 1e9 s (over 30 years) never run
            // out here, so the routines stay parked.
            var w = new WaitSeconds(1e9f);
            while (true) yield return w;
        }

        protected internal override void Start() => StartRoutine(Wait());
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        for (int i = 0; i < 1000; i++)
        {
            var go = world.CreateObject("o" + i);
            for (int k = 0; k < 10; k++) go.AddComponent<Ticker>();
            go.AddComponent<Waiter>();
        }
        // Runs the Start hooks, and with them the routines, before timing begins.
        for (int i = 0; i < 5; i++) world.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Frame(1f / 60f);
}

/// <summary>Building and starting a scene of 2,000 objects.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class SceneBuildBench
{
    private sealed class Marker : Component
    {
        public int n;
        protected internal override void Start() => n++;
    }

    [Benchmark]
    public void BuildAndStart2000()
    {
        using var world = new GameWorld();
        world.Scenes.SetBuildList(["Big"]);
        // Makes 200 roots with nine children each, 2,000 objects with one Marker apiece. Children
        // are attached to their root while detached, and just the root goes into the list.
        world.Scenes.Source = new CodeSceneSource().Add("Big", (w, roots) =>
        {
            for (int i = 0; i < 200; i++)
            {
                var root = w.CreateDetached("group" + i);
                for (int k = 0; k < 9; k++)
                {
                    var child = w.CreateDetached("item" + k);
                    child.AddComponent<Marker>();
                    w.AttachDetached(child, root);
                }
                root.AddComponent<Marker>();
                roots.Add(root);
            }
        });
        world.Scenes.LoadScene("Big");
        world.Frame(1f / 60f); // load at the end of this frame
        world.Frame(1f / 60f); // starts run here
    }
}
