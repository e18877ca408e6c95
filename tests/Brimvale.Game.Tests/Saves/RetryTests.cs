/*
 * Covers what brings a hero back and what that relies on: the retry screen, batched preference
 * writes and checkpoints. The retry tests run the GamePlay scene, where death saves a snapshot and
 * the retry builds a new hero from it at the position held in PlayerX and PlayerZ. The checkpoint
 * test shows how those two keys get moved during play. The batch test uses a PreferencesStore
 * alone, without a game.
 */
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Content;

namespace Brimvale.Game.Tests.Saves;

public class RetryTests : DataFolderTest
{
    [Fact]
    public void Retry_after_a_death_brings_the_hero_back_fully_started_with_the_snapshot()
    {
        using var run = new GameRun(DataDir, "GamePlay");
        run.UntilScene("GamePlay");
        run.Click("Canvas/BriefingPanel/Frame/Start");
        var hero = run.World.FindWithTag("Player")!;
        var s = hero.GetComponent<StatusC>()!;
        (s.level, s.atk, s.exp, s.skillPoint) = (5, 27, 40, 2);
        var inv = hero.GetComponent<InventoryC>()!;
        inv.cash = 777;
        inv.EquipItem(2, inv.equipment.Length + 5); // the axe
        inv.hatEquip = 8;
        hero.GetComponent<SkillWindowC>()!.skill[2] = 3;
        // The new hero appears at these stored coordinates and not where the old one fell, as the
        // position checks below confirm.
        run.World.Prefs.SetFloat("PlayerX", 6f);
        run.World.Prefs.SetFloat("PlayerZ", 2f);

        s.Death();
        run.Frames(2);
        Assert.True(run.Log.Contains("Saved"));
        Assert.True(run.Object("Canvas/FailurePanel").ActiveSelf);
        run.Frames(200); // the screen waits three seconds
        run.Click("PlayerFallen/GameOverCanvas/Frame/Retry");
        run.Frames(3);

        var back = run.World.FindWithTag("Player")!;
        // The retry makes a new object instead of reviving the old one, so references taken before
        // the death no longer point at the player.
        Assert.NotSame(hero, back);
        Assert.Single(run.World.FindAllWithTag("Player"));
        var bs = back.GetComponent<StatusC>()!;
        Assert.Equal((5, 27, 40, 2), (bs.level, bs.atk, bs.exp, bs.skillPoint));
        Assert.Equal(bs.totalMaxHealth, bs.health);
        var binv = back.GetComponent<InventoryC>()!;
        Assert.Equal((777, 2, 0), (binv.cash, binv.weaponEquip, binv.hatEquip)); // the hat is the template's
        Assert.Equal(3, back.GetComponent<SkillWindowC>()!.skill[2]);
        Assert.Equal(6f, back.Transform.Position.X, 1);
        Assert.Equal(2f, back.Transform.Position.Z, 1);
        Assert.False(run.Object("Canvas/FailurePanel").ActiveSelf);
        Assert.True(run.Object("Canvas/TouchControls").ActiveSelf);
        // The handler must follow the replacement, or it would go on working with the fallen hero.
        Assert.Same(back, run.World.FindObjectOfType<GamePlayHandler>()!.PlayerObj);
        Assert.Null(run.World.Find("PlayerFallen"));
    }

    [Fact]
    public void Retry_while_a_hero_still_stands_only_closes_the_screen()
    {
        using var run = new GameRun(DataDir, "GamePlay");
        run.UntilScene("GamePlay");
        var hero = run.World.FindWithTag("Player")!;
        // The screen is spawned directly, without a death, so LoadData meets a living hero. It has
        // to close without creating a second one.
        var screen = run.World.Spawn("PlayerFallen", new System.Numerics.Vector3(0, 0, 0))!;
        screen.GetComponent<GameOverC>()!.LoadData();
        run.Frames(2);
        Assert.False(screen.Exists());
        Assert.Same(hero, run.World.FindWithTag("Player"));
    }
}

public class SlotBatchTests
{
    [Fact]
    public void Sets_inside_a_batch_reach_the_disk_together_at_the_next_save()
    {
        // The random name keeps parallel or repeated runs out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "brimvale-batch-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new PreferencesStore(new Log(), dir);
            store.SetInt("Before", 1);
            using (store.BeginBatch())
            {
                store.SetInt("A", 1);
                store.FlushAfterFrame();
                // Holds whether Flush declines, no file exists yet, or the file lacks A. The order
                // of the conditions keeps ReadAllText away from a missing file.
                Assert.False(store.Flush() && File.Exists(store.FilePath!) && File.ReadAllText(store.FilePath!).Contains("\"A\""));
                store.SetInt("B", 2);
            }
            store.FlushAfterFrame();
            // Parses the file itself, since the store would answer from memory even if nothing had
            // been written.
            var onDisk = PrefsFile.Parse(File.ReadAllBytes(store.FilePath!));
            Assert.Equal((1, 1, 2), (onDisk["Before"].Int, onDisk["A"].Int, onDisk["B"].Int));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

public class CheckPointTests : DataFolderTest
{
    [Fact]
    public void Walking_into_a_checkpoint_moves_the_respawn_position_there()
    {
        using var run = new GameRun(DataDir, "GamePlay");
        run.UntilScene("GamePlay");
        var hero = run.World.FindWithTag("Player")!;
        // The hero is placed first and the trigger is then built around him, so the contact
        // happens in the frames run below.
        hero.Transform.Position = new System.Numerics.Vector3(7f, 0.1f, 3f);
        var point = run.World.CreateObject("Checkpoint");
        point.Transform.Position = new System.Numerics.Vector3(7f, 1f, 3f);
        var box = point.AddComponent<Brimvale.Engine.Physics.BoxCollider>();
        box.isTrigger = true;
        box.size = new System.Numerics.Vector3(3f, 3f, 3f);
        point.AddComponent<CheckPointC>();
        run.Frames(5);
        Assert.Same(hero, point.GetComponent<CheckPointC>()!.player);
        // Precision 0 compares whole units, which leaves room for the hero to settle a little.
        Assert.Equal(7f, run.World.Prefs.GetFloat("PlayerX"), 0);
        Assert.Equal(3f, run.World.Prefs.GetFloat("PlayerZ"), 0);
        Assert.Equal(10, run.World.Prefs.GetInt("PreviousSave"));
    }
}
