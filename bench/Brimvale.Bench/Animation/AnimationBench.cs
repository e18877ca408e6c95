/*
 * Times AnimationSystem.Step alone, without the rest of a world frame. Setup builds the clips, the
 * state machine and the characters, and the Player parameter picks which of the two animation
 * components they get. Both routes start a fade of a million seconds, so the blend never completes
 * and successive steps do comparable work. The part paths tie it together: they name the objects
 * in the hierarchy and the curves in the clips, so the two must match.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Anim = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Bench.Animation;

/// <summary>One animation step of 200 characters of 12 parts each, every one in the middle of a cross-fade (clip player or state machine).</summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class AnimationBench
{
    /// <summary>
    /// A parent must come before its children, because Setup finds the parent by path when it
    /// creates a part.
    /// </summary>
    private static readonly string[] Parts =
    [
        "Body", "Body/Head", "Body/Head/Hat", "Body/ArmL", "Body/ArmL/HandL", "Body/ArmR", "Body/ArmR/HandR",
        "Body/ArmR/HandR/Weapon", "Body/LegL", "Body/LegL/FootL", "Body/LegR", "Body/LegR/FootR",
    ];

    private GameWorld world = null!;
    private AnimationSystem system = null!;

    [Params(200)]
    public int Characters;

    /// <summary>Named clips on an Animation, or a state machine on an Animator.</summary>
    [Params("clips", "statemachine")]
    public string Player = "clips";

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        var idle = MakeClip("idle", 2f, 10f);
        var run = MakeClip("run", 0.6f, 45f);
        // The machine's states hold clip names, not clips, so both clips are put in the world's
        // shared library under the names used there.
        var lib = world.Shared<AnimationLibrary>();
        lib.Add(idle);
        lib.Add(run);
        // A transition that takes the whole benchmark to fade.
        var machine = AnimatorController.Create("hero", [new AnimatorParameter("run", AnimatorParameterType.Bool)],
        [
            new AnimatorLayer
            {
                Name = "Base",
                States =
                [
                    new AnimatorState { Name = "Idle", Clip = "idle", Transitions = [new AnimatorTransition { To = "Run", Conditions = [new AnimatorCondition("run", AnimatorConditionMode.If)], Duration = 1e6f }] },
                    new AnimatorState { Name = "Run", Clip = "run" },
                ],
            },
        ]);
        for (int c = 0; c < Characters; c++)
        {
            var model = world.CreateObject($"Hero{c}");
            foreach (var path in Parts)
            {
                // "Body/ArmL/HandL" splits into parent "Body/ArmL" and name "HandL". "Body" has no
                // slash, so the index is -1: the model becomes the parent and the name starts at
                // 0.
                int slash = path.LastIndexOf('/');
                var parent = slash < 0 ? model.Transform : model.Transform.Find(path[..slash])!;
                world.CreateObject(path[(slash + 1)..], parent);
            }
            if (Player == "statemachine")
            {
                var animator = model.AddComponent<Animator>();
                animator.controller = machine;
                // Meets the condition of the Idle to Run transition, which starts the long fade
                // once the system steps.
                animator.SetBool("run", true);
                continue;
            }
            var anim = model.AddComponent<Anim>();
            anim.AddClip(idle, "idle");
            anim.AddClip(run, "run");
            anim.Play("idle");
            // Staggers the run clip so that characters sample different poses: hero 0 starts at 0
            // s, hero 50 at 0.5 s.
            anim["run"]!.time = c * 0.01f;
            anim.CrossFade("run", 1e6f); // a fade that lasts the whole benchmark
        }
        system = world.GetSystem<AnimationSystem>();
        // Ten steps get first-time work and the start of the fades out of the way before timing.
        for (int i = 0; i < 10; i++) system.Step(1f / 60f);
    }

    private static AnimationClip MakeClip(string name, float length, float amplitude)
    {
        var curves = new List<PartCurve>();
        foreach (var p in Parts)
        {
            var times = new float[6];
            var rots = new Quaternion[6];
            var pos = new Vector3[6];
            for (int k = 0; k < 6; k++)
            {
                // Six keys spread evenly from 0 to the full length; for the 0.6 s run clip they
                // fall at 0, 0.12, 0.24, 0.36, 0.48 and 0.6.
                times[k] = length * k / 5f;
                // One full sine wave over the clip, so the first and last keys agree and the loop
                // has no jump. For run, key 1 is sin(72°) × 45, about 42.8 degrees, which lifts
                // the part to about y = 1.043.
                float a = MathF.Sin(k / 5f * MathF.Tau) * amplitude;
                rots[k] = Quat.Euler(a, a * 0.3f, 0);
                pos[k] = new Vector3(0, 1 + a * 0.001f, 0);
            }
            curves.Add(new PartCurve(p) { Rotation = new RotationKeys(times, rots), Position = new VectorKeys(times, pos) });
        }
        return new AnimationClip(name, curves, length, WrapMode.Loop);
    }

    [Benchmark]
    public void StepAllCharacters() => system.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
