/*
 * Times calls by name into one component through three routes: SendMessage on its object, a UiCall
 * bound to the component and an AnimationEvent fired through the animation system. Setup builds
 * the populated world first and then adds one target with one receiver, which the benchmarks all
 * share. The receiver's methods only add to a field or store a reference, so the measured time is
 * nearly all dispatch.
 */
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Messaging;
using Brimvale.Engine.UI;
using Brimvale.Bench.Core;

namespace Brimvale.Bench.Messaging;

/// <summary>
/// The benchmarks name these methods in strings, so renaming one compiles but breaks its link;
/// TakeDamage is named twice, by SendInt and by the button.
/// </summary>
public sealed class BenchReceiver : Component
{
    public int total;
    public float sum;
    public string last = "";
    public void TakeDamage(int amount) => total += amount;
    public void Heal(float amount) => sum += amount;
    public void Say(string text) => last = text;
    public void Ping() => total++;
    public void HitFrame(int arg) => total += arg;
}

/// <summary>
/// A message by name to one component (with no argument, an int, a float or a string), a button
/// binding with an int and a clip event with an int, in levels of 1k, 4k and 16k objects.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class MessageBench
{
    private GameWorld world = null!;
    private GameObject target = null!;
    private UiCall button = null!;
    private AnimationSystem animation = null!;
    private AnimationEvent clipEvent = null!;

    [Params(1_000, 4_000, 16_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        FlatLevel.Fill(world, Objects - 10);
        target = world.CreateObject("Goblin");
        var receiver = target.AddComponent<BenchReceiver>();
        button = UiCall.Of(receiver, "TakeDamage", 3);
        animation = world.GetSystem<AnimationSystem>();
        clipEvent = new AnimationEvent(0.25f, "HitFrame", 1);
        world.Frame(1f / 60f);
        // Runs each measured path once, so that JIT compilation and other first-call work happens
        // here.
        SendInt(); SendNone(); SendFloat(); SendString(); ButtonBinding(); ClipEvent();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void SendInt() => target.SendMessage("TakeDamage", 5);

    [Benchmark]
    public void SendNone() => target.SendMessage("Ping");

    [Benchmark]
    public void SendFloat() => target.SendMessage("Heal", 1.5f);

    [Benchmark]
    public void SendString() => target.SendMessage("Say", "grr");

    [Benchmark]
    public void ButtonBinding() => button.Invoke(world);

    [Benchmark]
    public void ClipEvent() => animation.Fire(target, clipEvent);
}
