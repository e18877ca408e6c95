using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Navigation;

namespace Brimvale.Bench.Navigation;

/// <summary>
/// One frame of 200 agents on the 200 × 200 m level, each given a new destination every 0.5 s
/// (spread over the frames, as AIs do), steering and keeping apart. A frame is 1/60 s.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class NavAgentsBench
{
    private const int FramesPerRepath = 30;
    private GameWorld world = null!;
    private NavMeshAgent[] agents = [];
    private Vector3[] targets = [];
    private int frame, nextTarget;

    [Params(200)]
    public int Agents;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        var nav = world.GetSystem<NavigationSystem>();
        var mesh = nav.Bake(BenchLevel.Build())!;
        var starts = BenchLevel.Points(mesh, Agents, 11);
        targets = BenchLevel.Points(mesh, 1024, 12);
        agents = new NavMeshAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var go = world.CreateObject($"Agent{i}");
            go.Transform.Position = starts[i];
            agents[i] = go.AddComponent<NavMeshAgent>();
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    private void Frame()
    {
        for (int i = frame % FramesPerRepath; i < agents.Length; i += FramesPerRepath)
        {
            // Mostly nearby targets, as a chase is; every fourth one across the level.
            var a = agents[i];
            var t = targets[nextTarget++ & 1023];
            if ((nextTarget & 3) != 0) t = a.Transform.Position + Vector3.Normalize(t - a.Transform.Position) * 15f;
            a.SetDestination(t);
        }
        frame++;
        world.Frame(1f / 60f);
    }

    [Benchmark]
    public void OneFrame() => Frame();

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
