using System.Globalization;
using Brimvale.Engine.Input;

namespace Brimvale.Game;

/// <summary>
/// The player's quest log: the accepted quests (five slots, ids, 0 = empty, kept compact) and a
/// progress counter per quest id. Clearing adds 10 to the counter, so "cleared" reads as
/// progress &gt;= finishProgress + 9 everywhere.
/// </summary>
public sealed class QuestStatC : Component
{
    public const int MinSlots = 5;
    public const int ClearedBonus = 10;

    /// <summary>The object carrying the scene's <see cref="QuestDataC"/>.</summary>
    public GameObject? questDataBase;
    public int[] questProgress = new int[20];
    public int[] questSlot = new int[MinSlots];
    public bool menu;
    public bool useLegacyUi;
    public string menuKey = "Q";

    /// <summary>
    /// The quest database. The player outlives scene loads and its reference goes stale with the
    /// old scene, so an empty or stale reference is pointed at the current scene's database: the
    /// log, the givers and the window then always read the same one.
    /// </summary>
    public QuestDataC? Data => SceneDatabase.OnHolderOrScene<QuestDataC>(World, ref questDataBase);

    protected override void Start() => FitArrays();

    /// <summary>
    /// Keeps the arrays usable whatever a save or content gave: never fewer than five slots (the
    /// window reads five), ids outside the database read as empty, and a progress array shorter
    /// than the database grows with its entries kept (an older save must not lose its quests).
    /// </summary>
    public void FitArrays()
    {
        questSlot ??= [];
        questProgress ??= [];
        if (questSlot.Length < MinSlots) Array.Resize(ref questSlot, MinSlots);
        int known = Data?.questData.Length ?? 0;
        if (questProgress.Length < known) Array.Resize(ref questProgress, known);
        for (int i = 0; i < questSlot.Length; i++)
        {
            int id = questSlot[i];
            if (id == 0) continue;
            if (id < 0 || id >= questProgress.Length || (known > 0 && id >= known))
            {
                Log.Warning($"Quest slot {i} holds unknown quest {id}; emptied");
                questSlot[i] = 0;
            }
        }
        SortQuest();
    }

    /// <summary>Puts a quest in the log. True only when the log is full and it was not added.</summary>
    public bool AddQuest(int id)
    {
        if (id <= 0 || id >= questProgress.Length)
        {
            Log.Warning($"Quest {id} is outside the quest log; not added");
            return false;
        }
        for (int i = 0; i < questSlot.Length; i++)
        {
            if (questSlot[i] == id)
            {
                Log.Info("You Already Accept this Quest");
                return false;
            }
            if (questSlot[i] == 0)
            {
                questSlot[i] = id;
                return false;
            }
        }
        Log.Info("Full");
        return true;
    }

    public bool IsFull()
    {
        foreach (int id in questSlot) if (id == 0) return false;
        return true;
    }

    public bool CheckQuestSlot(int id)
    {
        if (id == 0) return false;
        foreach (int s in questSlot) if (s == id) return true;
        return false;
    }

    public int CheckQuestProgress(int id) => CheckQuestSlot(id) && InRange(id) ? questProgress[id] : 0;

    /// <summary>The counter whether or not the quest is in the log (0 for an id outside it).</summary>
    public int ProgressOf(int id) => InRange(id) ? questProgress[id] : 0;

    /// <summary>Raises an accepted quest's counter by one, never past its target. True when it counted.</summary>
    public bool Progress(int id)
    {
        if (id == 0 || !InRange(id)) return false;
        int target = Data?.Get(id)?.finishProgress ?? int.MaxValue;
        bool counted = false;
        for (int i = 0; i < questSlot.Length; i++)
        {
            if (questSlot[i] != id) continue;
            if (questProgress[id] < target)
            {
                questProgress[id] = Calc.Add(questProgress[id], 1);
                counted = true;
            }
            Log.Info("Quest Slot =" + i.ToString(CultureInfo.InvariantCulture));
        }
        return counted;
    }

    /// <summary>Removes a handed-in quest from its slot and marks it cleared (+10).</summary>
    public void Clear(int id)
    {
        if (id == 0 || !InRange(id)) return;
        for (int i = 0; i < questSlot.Length; i++)
        {
            if (questSlot[i] != id) continue;
            questProgress[id] = Calc.Add(questProgress[id], ClearedBonus);
            questSlot[i] = 0;
            SortQuest();
            Log.Info("Quest Slot =" + i.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Drops an accepted quest: slot and counter back to 0.</summary>
    public void Cancel(int slot)
    {
        if ((uint)slot >= (uint)questSlot.Length) return;
        int id = questSlot[slot];
        if (InRange(id)) questProgress[id] = 0;
        questSlot[slot] = 0;
        SortQuest();
    }

    /// <summary>Moves the accepted quests to the front, keeping their order.</summary>
    public void SortQuest()
    {
        int write = 0;
        for (int read = 0; read < questSlot.Length; read++)
        {
            int id = questSlot[read];
            if (id <= 0) continue;
            questSlot[read] = 0;
            questSlot[write++] = id;
        }
    }

    public void OnOffMenu()
    {
        var input = World.Input;
        if (menu)
        {
            menu = false;
            Time.TimeScale = 1f;
            input.CursorLock = CursorLockMode.Locked;
            input.CursorVisible = false;
        }
        else if (Time.TimeScale != 0f)
        {
            menu = true;
            Time.TimeScale = 0f;
            input.CursorLock = CursorLockMode.None;
            input.CursorVisible = true;
        }
    }

    protected override void Update()
    {
        if (useLegacyUi && World.Input.GetKeyDown(menuKey)) OnOffMenu();
    }

    protected override void OnGUI()
    {
        if (!useLegacyUi || !menu) return;
        var gui = Gui;
        gui.Box(new RectF(260, 140, 280, 385), "Quest Log");
        if (gui.Button(new RectF(490, 142, 30, 30), "X")) { OnOffMenu(); return; }
        var db = Data;
        int cancel = -1;
        for (int k = 0; k < MinSlots && k < questSlot.Length; k++)
        {
            int id = questSlot[k];
            var q = id >= 1 ? db?.Get(id) : null;
            if (q is null) continue;
            gui.Label(new RectF(275, 185 + 60 * k, 280, 40), q.questName);
            gui.Label(new RectF(275, 210 + 60 * k, 280, 40),
                $"{q.description} ({ProgressOf(id).ToString(CultureInfo.InvariantCulture)} / {q.finishProgress.ToString(CultureInfo.InvariantCulture)})");
            if (gui.Button(new RectF(450, 195 + 60 * k, 64, 32), "Cancel")) cancel = k;
        }
        if (cancel >= 0) Cancel(cancel);
    }

    private bool InRange(int id) => (uint)id < (uint)questProgress.Length;
}
