/*
 * Loads the JSON clips in the Fixtures/humanoid folder and plays them on a rig through the
 * Animation component, to check that they parse without errors and move the figure. Clips feeds
 * the file names to the theory, and Load turns a name into a parsed clip. The theory first checks
 * a clip's curves as data, then steps the rig's world and samples the parts after every frame. The
 * queue test plays several clips on one rig and notes the order in which they run.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Brimvale.Engine.Animation;
using Anim = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Engine.Tests.Animation;

/// <summary>The example clips for a character built of shapes: they read cleanly and visibly move it.</summary>
public class HumanoidClipTests
{
    /// <summary>
    /// Every fixture file becomes a theory case, so a clip added to the folder is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Clips() => new(Directory.GetFiles(FixtureDir(), "*.json").Select(Path.GetFileNameWithoutExtension)!);

    /// <summary>
    /// The compiler fills in the path of this source file, so the fixtures are read from the source
    /// tree and not from the build output. Call it with no argument.
    /// </summary>
    private static string FixtureDir([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "humanoid");

    private static AnimationClip Load(string name)
    {
        var errors = new List<string>();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(FixtureDir(), name + ".json")));
        var clip = AnimationClipJson.Parse(name, doc.RootElement, errors);
        Assert.Empty(errors);
        return clip!;
    }

    [Fact]
    public void EveryActionTheGameNeedsHasAClip()
    {
        string[] needed = ["idle", "run", "swing1", "swing2", "swing3", "block", "flinch", "roll", "jump", "swim", "ride"];
        Assert.All(needed, n => Assert.True(File.Exists(Path.Combine(FixtureDir(), $"humanoid_{n}.json")), n));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipDrivesOnlyRealPartsLoopsSeamlesslyAndMovesSeveralPartsVisibly(string name)
    {
        var clip = Load(name);
        Assert.All(clip.Curves, c => Assert.Contains(c.Path, AnimRig.PartPaths));
        if (clip.IsLooping)
            foreach (var c in clip.Curves)
            {
                // A loop goes straight from its last key to its first, so the two must match or
                // the figure would jump at the seam.
                if (c.Position is { } p) VectorAssert.Near(p.Values[0], p.Values[^1]);
                if (c.Rotation is { } r) Assert.True(Quat.Angle(r.Values[0], r.Values[^1]) < 0.5f, $"{c.Path} does not close its loop");
                // The last key must fall on the clip's end to three decimals. Position is looked
                // at first, then scale, and rotation only when the curve has neither.
                Assert.Equal(clip.Length, (c.Position ?? c.Scale)?.Times[^1] ?? c.Rotation!.Times[^1], 3);
            }

        using var rig = new AnimRig();
        var restRot = AnimRig.PartPaths.ToDictionary(p => p, p => rig.Part(p).LocalRotation);
        var restPos = AnimRig.PartPaths.ToDictionary(p => p, p => rig.Part(p).LocalPosition); // every part rests at (0, 1, 0), the hips too
        var anim = rig.Model.AddComponent<Anim>();
        anim.AddClip(clip, name);
        anim.Play(name);
        var seenRot = AnimRig.PartPaths.ToDictionary(p => p, _ => new List<Quaternion>());
        var seenPos = AnimRig.PartPaths.ToDictionary(p => p, _ => new List<Vector3>());
        for (float t = 0f; t < clip.Length; t += 0.02f)
        {
            rig.World.Frame(0.02f);
            foreach (var p in AnimRig.PartPaths)
            {
                var part = rig.Part(p);
                Assert.True(Quat.IsFinite(part.LocalPosition) && Quat.IsFinite(part.LocalRotation));
                seenRot[p].Add(part.LocalRotation);
                seenPos[p].Add(part.LocalPosition);
            }
        }
        // Something keeps moving over the clip...
        var animated = AnimRig.PartPaths.Where(p =>
            seenRot[p].Max(q => Quat.Angle(q, seenRot[p][0])) >= 6f || seenPos[p].Max(v => Vector3.Distance(v, seenPos[p][0])) >= 0.02f).ToList();
        // Movement is measured from the part's own first sample, so a pose that is merely held
        // does not count here.
        Assert.True(animated.Count >= 2, $"{name} moves only {string.Join(", ", animated)}");
        // ...and every action but the idle takes the figure well away from standing.
        var posed = AnimRig.PartPaths.Where(p =>
            seenRot[p].Max(q => Quat.Angle(q, restRot[p])) >= 15f || seenPos[p].Max(v => Vector3.Distance(v, restPos[p])) >= 0.03f).ToList();
        // This count compares with the rest pose taken before Play, so a pose held still does
        // count.
        if (name != "humanoid_idle") Assert.True(posed.Count >= 3, $"{name} poses only {string.Join(", ", posed)}");
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void ComboClipsChainThroughTheQueue()
    {
        using var rig = new AnimRig();
        var anim = rig.Model.AddComponent<Anim>();
        foreach (var n in new[] { "idle", "swing1", "swing2", "swing3" }) anim.AddClip(Load("humanoid_" + n), n);
        // The swings share layer 15 while idle keeps its own, so idle can still be playing at the
        // end.
        foreach (var n in new[] { "swing1", "swing2", "swing3" }) anim[n]!.layer = 15;
        anim.Play("idle");
        anim.PlayQueued("swing1", QueueMode.PlayNow);
        anim.PlayQueued("swing2");
        anim.PlayQueued("swing3");
        var order = new List<string>();
        // 120 frames of 0.02 s make 2.4 s, within which all three swings must have finished.
        for (int i = 0; i < 120; i++)
        {
            rig.World.Frame(0.02f);
            // A name is added only when it differs from the last one noted, so a swing that lasts
            // many frames is listed once.
            foreach (var n in new[] { "swing1", "swing2", "swing3" })
                if (anim.IsPlaying(n) && (order.Count == 0 || order[^1] != n)) order.Add(n);
        }
        Assert.Equal(["swing1", "swing2", "swing3"], order);
        Assert.True(anim.IsPlaying("idle"));
        Assert.False(anim.IsPlaying("swing3"));
    }
}
