/*
 * Plays riding and swimming end to end in the GamePlay scene, through key input or play scripts.
 * AtLevel writes the preferences file and has to come before the run is created, since the level
 * is chosen from it. Keys are held for counted numbers of frames, so the routes depend on movement
 * speed and on the layout of the shipped levels; moving the horse or a shoreline can break them.
 */
using Brimvale.Engine;

namespace Brimvale.Game.Tests.Mounts;

/// <summary>Riding and swimming played with keys and the stick on the shipped levels.</summary>
public class MountPlayTests : DataFolderTest
{
    /// <summary>Plays GamePlay at a stored level (0-based: 1 the Dunes, 3 the Swamp).</summary>
    private void AtLevel(int level) => File.WriteAllText(Path.Combine(DataDir, "prefs.json"), $"{{\"level\": {{\"int\": {level}}}}}");

    [Theory]
    [InlineData("mounts-ride-horse.txt", 1, 18)]
    [InlineData("mounts-swim-lake.txt", 3, 18)]
    public void The_ride_and_swim_play_tests_pass(string script, int level, int expectations)
    {
        AtLevel(level);
        PlayScript.Passes(DataDir, script, "GamePlay", expectations);
    }

    [Fact]
    public void A_dive_makes_one_splash_and_leaving_the_water_gives_the_level_its_fog_back()
    {
        AtLevel(3);
        using var run = new GameRun(DataDir, "GamePlay");
        run.Frames(3);
        var settings = run.World.Shared<RenderSettings>();
        // Read before the player enters the water: the render settings are shared by the world and
        // a dive changes them, so this is the value to find again on leaving.
        float levelFog = settings.fogDensity;
        var player = run.World.FindWithTag("Player")!;
        var input = run.World.Input;
        input.SetKey("W", true); run.Frames(60); input.SetKey("W", false);
        input.SetKey("A", true);
        int mostSplashes = 0;
        for (int i = 0; i < 150; i++)
        {
            run.Frames(1);
            // A is down for i = 0 to 94, 95 frames; the other 55 leave time for a second splash to
            // show up if there were one.
            if (i == 94) input.SetKey("A", false);
            // Keeps the highest number of splashes alive at once, since a burst may be gone by the
            // end of the loop.
            mostSplashes = Math.Max(mostSplashes, run.World.FindObjectsOfType<ParticleBurst>().Count(b => b.GameObject.Name.StartsWith("WaterSplash")));
        }
        Assert.Equal(1, mostSplashes);
        Assert.True(player.GetComponent<UnderwaterControllerC>()!.Enabled);
        Assert.NotEqual(levelFog, settings.fogDensity);

        // Held longer than A was, 120 frames against 95, so that the player gets back out of the
        // water.
        input.SetKey("D", true); run.Frames(120); input.SetKey("D", false);
        Assert.False(player.GetComponent<UnderwaterControllerC>()!.Enabled);
        Assert.Equal(levelFog, settings.fogDensity);
        Assert.False(player.GetComponent<AttackTriggerC>()!.freeze);
    }

    [Fact]
    public void The_action_prompt_offers_the_mount_ahead_and_E_rides_it()
    {
        AtLevel(1);
        using var run = new GameRun(DataDir, "GamePlay");
        run.Frames(3);
        var player = run.World.FindWithTag("Player")!;
        var attack = player.GetComponent<AttackTriggerC>()!;
        var horse = run.Object("Level2/Horse");
        Assert.Equal(run.Object("Player/MountCheck"), attack.actvateObj);
        Assert.Equal("Ride", attack.buttonText);

        var input = run.World.Input;
        // Held for one frame so that it acts as a single press; the 60 frames after it, about 1 s,
        // let the climb finish before the state is checked.
        input.SetKey("E", true); run.Frames(1); input.SetKey("E", false);
        run.Frames(60);
        Assert.True(horse.GetComponent<MountControllerC>()!.onRiding);
        Assert.Equal("Get Off", attack.buttonText);

        input.SetKey("E", true); run.Frames(1); input.SetKey("E", false);
        run.Frames(60);
        Assert.False(horse.GetComponent<MountControllerC>()!.onRiding);
        Assert.Null(player.Transform.Parent);
    }

    [Fact]
    public void A_map_change_while_riding_puts_the_rider_down_and_the_player_travels_alone()
    {
        AtLevel(1);
        using var run = new GameRun(DataDir, "GamePlay");
        run.Frames(3);
        var input = run.World.Input;
        input.SetKey("F", true); run.Frames(1); input.SetKey("F", false);
        run.Frames(60);
        var horse = run.Object("Level2/Horse").GetComponent<MountControllerC>()!;
        Assert.True(horse.onRiding);

        var player = run.World.FindWithTag("Player")!;
        // Travel is asked for while the player is still parented to the horse, so the rider must
        // be put down on the way; the empty search for the mount tag shows that the horse did not
        // come along.
        Assert.True(run.World.GetSystem<CarryOverSystem>().Travel(player, "Level1"));
        run.UntilScene("Level1");

        Assert.True(player.Exists());
        Assert.Null(player.Transform.Parent);
        Assert.Empty(run.World.FindAllWithTag(MountControllerC.MountTag));
        Assert.False(run.World.Shared<GlobalConditions>().freezePlayer);
        Assert.True(player.GetComponent<CharacterMotorC>()!.Enabled);
        Assert.False(player.GetComponent<AttackTriggerC>()!.showButton);
    }
}
