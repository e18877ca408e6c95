/*
 * Checks the clip player: fading, layers, queueing, wrap modes, missing names and automatic play.
 * Most tests get a rig and player from WithClips, start clips by name, advance the world with
 * rig.Run and then read either the clip states or the positions of the model's parts. Nothing
 * moves until frames run, so pose checks must follow a Run, while play and stop calls show in the
 * states at once. Each test owns its rig and disposes it, which disposes the world.
 */
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Logging;
using Anim = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Engine.Tests.Animation;

public class AnimationPlaybackTests
{
    /// <summary>
    /// The two lie on different axes and differ from the (0, 1, 0) that the rig gives each part, so
    /// a blend, a single clip and an untouched part can be told apart.
    /// </summary>
    private static readonly Vector3 A = new(1, 0, 0), B = new(0, 0, 1);

    /// <summary>
    /// Registers each clip under its own name and starts none of them.
    /// </summary>
    private static (AnimRig rig, Anim anim) WithClips(params AnimationClip[] clips)
    {
        var rig = new AnimRig();
        var anim = rig.Model.AddComponent<Anim>();
        foreach (var c in clips) anim.AddClip(c, c.Name);
        return (rig, anim);
    }

    [Fact]
    public void CrossFadeMovesWeightsLinearlyAndStopsTheOldClip()
    {
        // Held clips loop by default, so idle can only stop because the fade ends it.
        var (rig, anim) = WithClips(AnimRig.Hold("idle", "Body", A), AnimRig.Hold("run", "Body", B));
        using var _ = rig;
        anim.Play("idle");
        rig.Run(0.1f);
        VectorAssert.Near(A, rig.Part("Body").LocalPosition);

        anim.CrossFade("run", 0.5f);
        // Five frames of 0.05 s make 0.25 s, half of the 0.5 s fade, so both weights stand at 0.5.
        rig.Run(0.25f, 0.05f);
        Assert.Equal(0.5f, anim["idle"]!.weight, 3);
        Assert.Equal(0.5f, anim["run"]!.weight, 3);
        VectorAssert.Near((A + B) / 2, rig.Part("Body").LocalPosition);

        // Now 0.55 s into the fade. The old clip must be stopped, not merely left at weight zero.
        rig.Run(0.3f);
        Assert.False(anim.IsPlaying("idle"));
        Assert.True(anim.IsPlaying("run"));
        Assert.Equal(1f, anim["run"]!.weight);
        VectorAssert.Near(B, rig.Part("Body").LocalPosition);
    }

    [Fact]
    public void HigherLayerOverridesLowerPerPartAndMixingLimitsItToASubtree()
    {
        // Both clips drive Body and ArmR, only run drives LegL and only swing drives Weapon. That
        // shows overriding part by part: the leg keeps run's pose because swing has no curve for
        // it.
        var run = new AnimationClip("run", [
            new PartCurve("Body") { Position = VectorKeys.Of((0, A)) },
            new PartCurve("Body/ArmR") { Position = VectorKeys.Of((0, A)) },
            new PartCurve("Body/LegL") { Position = VectorKeys.Of((0, A)) }], 1f, WrapMode.Loop);
        var swing = new AnimationClip("swing", [
            new PartCurve("Body") { Position = VectorKeys.Of((0, B)) },
            new PartCurve("Body/ArmR") { Position = VectorKeys.Of((0, B)) },
            new PartCurve("Body/ArmR/Weapon") { Position = VectorKeys.Of((0, B)) }], 1f, WrapMode.Loop);
        var (rig, anim) = WithClips(run, swing);
        using var _ = rig;
        // The layer is set before Play because playing a clip stops the others on its own layer;
        // on the same layer, swing would end run.
        anim["swing"]!.layer = 1;
        anim.Play("run");
        anim.Play("swing");
        rig.Run(0.1f);
        Assert.True(anim.IsPlaying("run")); // another layer: not stopped
        VectorAssert.Near(B, rig.Part("Body").LocalPosition);
        VectorAssert.Near(B, rig.Part("Body/ArmR").LocalPosition);
        VectorAssert.Near(A, rig.Part("Body/LegL").LocalPosition);

        // From here swing acts on ArmR and the parts below it. Body falls back to run, while
        // Weapon, a child of ArmR, still follows swing.
        anim["swing"]!.AddMixingTransform(rig.Part("Body/ArmR"));
        rig.Run(0.1f);
        VectorAssert.Near(A, rig.Part("Body").LocalPosition);
        VectorAssert.Near(B, rig.Part("Body/ArmR").LocalPosition);
        VectorAssert.Near(B, rig.Part("Body/ArmR/Weapon").LocalPosition);

        // A half-weight upper layer leaves the other half to the layer below.
        anim["swing"]!.weight = 0.5f;
        rig.Run(0.02f);
        VectorAssert.Near((A + B) / 2, rig.Part("Body/ArmR").LocalPosition);
    }

    [Fact]
    public void QueueNowStartsAFreshCopyAndStopsTheLayer()
    {
        // The arm moves 2 units in 1 s, so Z is twice the clip time.
        var swing = AnimRig.Slide("swing", "Body/ArmR", Vector3.Zero, new Vector3(0, 0, 2), 1f);
        var (rig, anim) = WithClips(swing, AnimRig.Hold("idle", "Body", A));
        using var _ = rig;
        anim.Play("idle");
        anim.Play("swing");
        Assert.False(anim.IsPlaying("idle"));
        rig.Run(0.6f);
        Assert.Equal(0.6f, anim["swing"]!.time, 2);

        // The copy is a separate state with its own clock. The named state is switched off and
        // rewound, yet IsPlaying with the name also answers for the copy.
        var copy = anim.PlayQueued("swing", QueueMode.PlayNow);
        Assert.NotNull(copy);
        Assert.True(copy!.IsQueuedCopy);
        Assert.False(anim["swing"]!.enabled);
        Assert.Equal(0f, anim["swing"]!.time);
        Assert.True(anim.IsPlaying("swing"));
        // The copy is at 0.2 s, which gives Z 0.4; carrying on from 0.6 s would have given 1.6.
        rig.Run(0.2f);
        VectorAssert.Near(new Vector3(0, 0, 0.4f), rig.Part("Body/ArmR").LocalPosition, 0.01f);

        // The copy reaches 1.1 s, past its 1 s length, and idle was stopped earlier, so nothing is
        // left playing.
        rig.Run(0.9f);
        Assert.False(anim.IsPlaying("swing"));
        Assert.False(anim.isPlaying);
        VectorAssert.Near(new Vector3(0, 0, 2), rig.Part("Body/ArmR").LocalPosition); // the last frame stays
    }

    [Fact]
    public void CompleteOthersWaitsForTheLayerToFinish()
    {
        var (rig, anim) = WithClips(AnimRig.Hold("swing1", "Body", A, 0.5f, WrapMode.Once), AnimRig.Hold("swing2", "Body", B, 0.5f, WrapMode.Once));
        using var _ = rig;
        anim.Play("swing1");
        // Without a mode the clip waits for its layer to finish. Swing1 lasts 0.5 s, so swing2 is
        // still waiting at 0.3 s and has taken over by 0.6 s.
        anim.PlayQueued("swing2");
        rig.Run(0.3f);
        Assert.True(anim.IsPlaying("swing1"));
        Assert.False(anim.IsPlaying("swing2"));
        rig.Run(0.3f);
        Assert.False(anim.IsPlaying("swing1"));
        Assert.True(anim.IsPlaying("swing2"));
        VectorAssert.Near(B, rig.Part("Body").LocalPosition);

        // A direct play replaces what is queued.
        anim.PlayQueued("swing1");
        anim.Play("swing2");
        rig.Run(1.2f);
        Assert.False(anim.isPlaying);
    }

    /// <summary>
    /// Z runs from 0 to 1 in 1 s and so equals the clip time. At 1.25 s a loop is at 1.25 - 1 =
    /// 0.25, and a ping-pong is on its way back at 2 - 1.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1.5f, false, 0f)]       // stopped and rewound
    [InlineData(WrapMode.ClampForever, 1.5f, true, 1f)] // holds the end and keeps playing
    [InlineData(WrapMode.Loop, 1.25f, true, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, true, 0.75f)]
    public void WrapModesDecideWhatHappensAtTheEnd(WrapMode mode, float after, bool playing, float expectedZ)
    {
        var (rig, anim) = WithClips(AnimRig.Slide("move", "Body", Vector3.Zero, Vector3.UnitZ, 1f, mode));
        using var _ = rig;
        anim.Play("move");
        rig.Run(after, 0.05f);
        Assert.Equal(playing, anim.IsPlaying("move"));
        // A finished Once clip rewinds its state but leaves the part in its last pose, so the
        // state's time is checked instead of Z.
        if (mode == WrapMode.Once) Assert.Equal(0f, anim["move"]!.time);
        else Assert.Equal(expectedZ, rig.Part("Body").LocalPosition.Z, 2);
    }

    [Fact]
    public void MissingClipsAnswerNullOrFalseWithOneWarningPerName()
    {
        var (rig, anim) = WithClips(AnimRig.Hold("idle", "Body", A));
        using var _ = rig;
        Assert.Null(anim["attack"]);
        Assert.Null(anim.GetState("attack"));
        // Looking a state up is silent, so this check has to come before the calls below, which do
        // warn.
        Assert.Empty(rig.Log.Lines);
        Assert.False(anim.Play("attack"));
        Assert.False(anim.CrossFade("attack"));
        Assert.Null(anim.PlayQueued("attack", QueueMode.PlayNow));
        Assert.False(anim.IsPlaying("attack"));
        // The four calls above share one warning because they use the same name.
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, "'attack'"));
        Assert.Equal(0, rig.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void AddClipAtRunTimeReplacesAStateOfTheSameName()
    {
        var (rig, anim) = WithClips(AnimRig.Hold("attack", "Body", A));
        using var _ = rig;
        anim.Play("attack");
        rig.Run(0.1f);
        // The name passed here is the lookup name, not the clip's own "axe". The new state takes
        // the old one's place, so the count stays 1 and playback stops until Play is called again.
        var state = anim.AddClip(AnimRig.Hold("axe", "Body", B), "attack")!;
        state.layer = 15;
        Assert.Equal(1, anim.GetClipCount());
        Assert.False(anim.IsPlaying("attack"));
        Assert.True(anim.Play("attack"));
        rig.Run(0.1f);
        VectorAssert.Near(B, rig.Part("Body").LocalPosition);
        Assert.Equal(15, anim["attack"]!.layer);
    }

    /// <summary>A parent's set-up (Awake) runs before the model's clip player wakes.</summary>
    private sealed class PlaysRunInAwake : Component
    {
        /// <summary>
        /// Must be set before the root joins the world, since Awake uses it without a null check.
        /// </summary>
        public GameObject? model;
        protected internal override void Awake() => model!.GetComponent<Anim>()!.Play("run");
    }

    [Fact]
    public void PlayAutomaticallyDoesNotOverrideAClipChosenBeforeItWoke()
    {
        using var rig = new AnimRig();
        // Detached objects do not wake yet, which leaves time to set the clips and the model
        // reference. Adopt then wakes the whole tree, parent first.
        var root = rig.World.CreateDetached("Enemy");
        var model = rig.World.CreateDetached("Model");
        rig.World.AttachDetached(model, root);
        var anim = model.AddComponent<Anim>();
        anim.clip = AnimRig.Hold("idle", "", A);
        anim.clips = [AnimRig.Hold("run", "", B)];
        root.AddComponent<PlaysRunInAwake>().model = model;
        rig.World.Adopt(root);
        rig.Run(0.1f);
        Assert.True(anim.IsPlaying("run"));
        Assert.False(anim.IsPlaying("idle"));
    }

    [Fact]
    public void StoppedWorldTimeFreezesClipsAndDisabledPlayersStandStill()
    {
        var (rig, anim) = WithClips(AnimRig.Slide("move", "Body", Vector3.Zero, Vector3.UnitZ, 1f, WrapMode.Loop));
        using var _ = rig;
        anim.Play("move");
        rig.Run(0.2f);
        rig.World.Time.TimeScale = 0f;
        rig.Run(0.2f);
        Assert.Equal(0.2f, anim["move"]!.time, 3);
        // Time runs again before the player is disabled, so the second standstill can only come
        // from Enabled.
        rig.World.Time.TimeScale = 1f;
        anim.Enabled = false;
        rig.Run(0.2f);
        Assert.Equal(0.2f, anim["move"]!.time, 3);
    }
}
