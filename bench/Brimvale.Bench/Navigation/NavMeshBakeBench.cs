using BenchmarkDotNet.Attributes;
using Brimvale.Engine.Navigation;

namespace Brimvale.Bench.Navigation;

/// <summary>Baking the navigation mesh of a 200 × 200 m level with 300 obstacles.</summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class NavMeshBakeBench
{
    private NavBuildInput level = null!;

    [GlobalSetup]
    public void Setup() => level = BenchLevel.Build();

    [Benchmark]
    public NavMesh? Bake() => NavMeshBaker.Bake(level);
}
