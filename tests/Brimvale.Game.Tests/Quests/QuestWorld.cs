/*
 * Builds the world that the quest tests share. The constructor creates the database, then the
 * player, links the log to that database, and hands the log to the caller's callback before
 * running one frame. Time advances only through Frames, so a test decides when components update.
 */
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;

namespace Brimvale.Game.Tests.Quests;

/// <summary>
/// A bare world with a quest database (quests 1..4 with targets 5, 3, 1, 2) and a player carrying
/// a status, an inventory and a quest log.
/// </summary>
internal sealed class QuestWorld : IDisposable
{
    public QuestWorld(Action<QuestStatC>? setup = null)
    {
        // Log is set by its property initialiser, which runs before the constructor body, so the
        // sink already exists here.
        World = new GameWorld(new GameWorldOptions { Seed = 1, LogSinks = [Log] });
        Host = new HeadlessHost(World);
        var db = World.CreateObject("Database");
        Data = db.AddComponent<QuestDataC>();
        Data.questData =
        [
            new(),
            new() { questName = "Goblins", finishProgress = 5, rewardCash = 100, rewardExp = 30 },
            new() { questName = "Herbs", finishProgress = 3, rewardCash = 40, rewardExp = 0, rewardItemID = [1, 1] },
            new() { questName = "Visit", finishProgress = 1 },
            new() { questName = "Chief", finishProgress = 2 },
        ];
        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        Status = Player.AddComponent<StatusC>();
        Inventory = Player.AddComponent<InventoryC>();
        Log2 = Player.AddComponent<QuestStatC>();
        Log2.questDataBase = db;
        // Must stay ahead of the first frame, so that seeded arrays are in place when the log
        // starts.
        setup?.Invoke(Log2);
        Frames();
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public QuestDataC Data { get; }
    public GameObject Player { get; }
    public StatusC Status { get; }
    public InventoryC Inventory { get; }
    /// <summary>The player's quest log.</summary>
    public QuestStatC Log2 { get; }

    public void Frames(int n = 1) => Host.Run(n);

    public void Dispose() => World.Dispose();
}
