/*
 * Builds the world the skill tests run in: a database object, then the player with its components.
 * The caller's setup is applied to the window before the first frame runs, so its values are in
 * place when play starts. Disposing of this object disposes of the world.
 */
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;

namespace Brimvale.Game.Tests.Items;

/// <summary>A bare world with a skill database of 40 skills ("Skill N", N mana) and a player with a status and a skill window.</summary>
internal sealed class SkillsWorld : IDisposable
{
    public SkillsWorld(Action<SkillWindowC>? setup = null, Action<GameObject>? addToPlayer = null)
    {
        World = new GameWorld(new GameWorldOptions { Seed = 1, LogSinks = [Log] });
        Host = new HeadlessHost(World);
        var dbObject = World.CreateObject("Database");
        Data = dbObject.AddComponent<SkillDataC>();
        // The array index is the skill id, hence 41 records for 40 skills; entry 0 has no name
        // because id 0 means no skill.
        Data.skill = Enumerable.Range(0, 41).Select(i => new SkillSetting { skillName = i == 0 ? "" : "Skill " + i, manaCost = i, coolDown = i }).ToArray();
        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        Status = Player.AddComponent<StatusC>();
        addToPlayer?.Invoke(Player);
        Window = Player.AddComponent<SkillWindowC>();
        Window.database = dbObject;
        setup?.Invoke(Window);
        Frames();
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// Created by its initializer, before the constructor body hands it to the world's options.
    /// </summary>
    public MemoryLogSink Log { get; } = new();
    public SkillDataC Data { get; }
    public GameObject Player { get; }
    public StatusC Status { get; }
    public SkillWindowC Window { get; }

    public void Frames(int n = 1) => Host.Run(n);

    public void Dispose() => World.Dispose();
}
