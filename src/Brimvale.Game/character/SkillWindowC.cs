using System.Collections;
using System.Globalization;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Input;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// The player's learned skills and shortcut slots. Assigning a skill to a shortcut copies its
/// database record into the attack component's record for that shortcut, which casts it. Skills
/// are learned by level (from the status's level-up), through the skill tree, or added directly.
/// </summary>
public sealed partial class SkillWindowC : Component
{
    public const int ShortcutCount = 8, ListSize = 30;
    public const float NoticeSeconds = 10.5f;

    /// <summary>The database object; when unset, the scene's first one is found.</summary>
    public GameObject? database;
    public int[] skill = new int[ShortcutCount];
    public int[] skillListSlot = new int[ListSize];
    public LearnSkillLV[] learnSkill = [new(), new()];
    public bool menu;
    public bool shortcutPage = true;
    public bool skillListPage;
    public int skillSelect;
    public GuiSkin? skin1;
    public RectF windowRect = new(360, 80, 360, 185);
    public RectF originalRect;
    public GuiStyle? textStyle;
    public GuiStyle? textStyle2 = new() { fontSize = 22, bold = true, textColor = new Color(1f, 0.9f, 0.45f), padding = 2f };
    public bool showSkillLearned;
    public string showSkillName = "";
    public int pageMultiply = 8;
    public int page;
    public bool autoAssignSkill = true;
    public bool useLegacyUi;

    /// <summary>Game button that opens and closes the immediate-mode window (a setting, default K: the K key, d-pad right).</summary>
    public string menuKey = "K";

    private readonly SceneDatabase.Link<SkillDataC> data = new();
    private Action<int>? drawWindow;

    /// <summary>The skill database, or null (logged once) when <see cref="database"/> has none.</summary>
    public SkillDataC? Data => data.Get(this, ref database, "skills do nothing");

    protected override void Start()
    {
        originalRect = windowRect;
        SanitizeIds();
        EnsureBarCoversShortcuts();
        if (autoAssignSkill) AssignAllSkill();
    }

    /// <summary>Ids from content or a save that the database lacks become 0 with a warning.</summary>
    public void SanitizeIds()
    {
        // Content may list only the first few entries: the lists keep their full length.
        skill = AtLeast(skill, ShortcutCount);
        skillListSlot = AtLeast(skillListSlot, ListSize);
        learnSkill ??= [];
        if (Data is not { } db) return;
        for (int i = 0; i < skill.Length; i++) skill[i] = db.CheckedSkillId(skill[i]);
        for (int i = 0; i < skillListSlot.Length; i++) skillListSlot[i] = db.CheckedSkillId(skillListSlot[i]);
    }

    private static int[] AtLeast(int[]? array, int length)
    {
        if (array is not null && array.Length >= length) return array;
        var grown = new int[length];
        array?.CopyTo(grown, 0);
        return grown;
    }

    // ---- shortcuts --------------------------------------------------------------------------------

    /// <summary>Copies every shortcut's skill record to the attack component, then refreshes the shortcut icons.</summary>
    public void AssignAllSkill()
    {
        if (Data is not { } db) return;
        for (int i = 0; i < skill.Length; i++)
            if (ShortcutRecord(i) is { } record) CopySkill(db.Skill(skill[i]), record);
        RefreshShortcutIcons();
    }

    /// <summary>Puts the learned skill at list position <paramref name="sk"/> into shortcut <paramref name="id"/>.</summary>
    public void AssignSkill(int id, int sk)
    {
        if ((uint)sk >= (uint)skillListSlot.Length)
        {
            Log.Warning($"{this}: AssignSkill list position {sk} is outside the learned list");
            return;
        }
        if (Assign(id, skillListSlot[sk])) Log.Info(sk.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Puts skill <paramref name="skillId"/> into shortcut <paramref name="slot"/> (nothing when it is not a shortcut).</summary>
    public void AssignSkillByID(int slot, int skillId) => Assign(slot, skillId);

    private bool Assign(int shortcut, int skillId)
    {
        if ((uint)shortcut >= (uint)skill.Length) return false;
        if (Data is not { } db) return false;
        skillId = db.CheckedSkillId(skillId);
        if (ShortcutBusy(shortcut))
        {
            Log.Info("This Skill is not Ready");
            return false;
        }
        // A skill moved from a shortcut that is cooling down keeps its cool-down in its new place.
        int from = skillId == 0 ? -1 : Array.IndexOf(skill, skillId);
        if (from >= 0 && from != shortcut) MoveCoolDown(from, shortcut);
        if (ShortcutRecord(shortcut) is { } record) CopySkill(db.Skill(skillId), record);
        skill[shortcut] = skillId;
        CheckSameSkill(skillId, shortcut);
        return true;
    }

    /// <summary>Empties every shortcut other than <paramref name="slot"/> that holds skill <paramref name="id"/>: a skill sits in one shortcut at most.</summary>
    public void CheckSameSkill(int id, int slot)
    {
        if (id != 0)
            for (int i = 0; i < skill.Length; i++)
            {
                if (i == slot || skill[i] != id) continue;
                skill[i] = 0;
                if (ShortcutRecord(i) is { } record) ResetRecord(record);
            }
        RefreshShortcutIcons();
    }

    /// <summary>The record field by field, keeping the target's own name and description.</summary>
    public static void CopySkill(SkillSetting from, SkillSetting into)
    {
        into.manaCost = from.manaCost;
        into.skillPrefab = from.skillPrefab;
        into.skillAnimation = from.skillAnimation;
        into.mecanimTriggerName = from.mecanimTriggerName;
        into.icon = from.icon;
        into.iconSprite = from.iconSprite;
        into.sendMsg = from.sendMsg;
        into.castEffect = from.castEffect;
        into.castTime = from.castTime;
        into.skillDelay = from.skillDelay;
        into.whileAttack = from.whileAttack;
        into.coolDown = from.coolDown;
        into.skillSpawn = from.skillSpawn;
        into.requireWeapon = from.requireWeapon;
        into.requireWeaponType = from.requireWeaponType;
        into.soundEffect = from.soundEffect;
        var hits = from.multipleHit ?? [];
        into.multipleHit = new SkillAdditionHit[hits.Length];
        for (int i = 0; i < hits.Length; i++) into.multipleHit[i] = hits[i]?.Copy() ?? new SkillAdditionHit();
    }

    /// <summary>An emptied shortcut: skill 0's record with no cost, timing, object, icon or weapon requirement.</summary>
    private void ResetRecord(SkillSetting record)
    {
        if (Data is { } db) CopySkill(db.Skill(0), record);
        record.manaCost = 0;
        record.castTime = 0;
        record.skillDelay = 0;
        record.coolDown = 0;
        record.skillPrefab = null;
        record.icon = null;
        record.iconSprite = null;
        record.castEffect = null;
        record.requireWeapon = false;
        record.requireWeaponType = 0;
    }

    private void RefreshShortcutIcons() => SendMessage("SetSkillShortCutIcons", SendOptions.DontRequireReceiver);

    // ---- learning -----------------------------------------------------------------------------------

    /// <summary>Learns every by-level skill whose level is at most <paramref name="lv"/> (skipped levels are caught up).</summary>
    public void LearnSkillByLevel(int lv)
    {
        foreach (var entry in learnSkill)
            if (entry is not null && entry.level <= lv) AddSkill(entry.skillId);
    }

    /// <summary>Adds skill <paramref name="id"/> to the learned list; answers whether it was added (not when known, empty or the list is full).</summary>
    public bool AddSkill(int id)
    {
        if (id == 0) return false;
        if (Data is { } db && db.CheckedSkillId(id) == 0) return false;
        for (int i = 0; i < skillListSlot.Length; i++)
        {
            if (skillListSlot[i] == id) return false;
            if (skillListSlot[i] != 0) continue;
            skillListSlot[i] = id;
            StopRoutine(nameof(ShowLearnedSkill));
            StartRoutine(nameof(ShowLearnedSkill), id);
            return true;
        }
        Log.Info("Full");
        return false;
    }

    public bool HaveSkill(int id) => id != 0 && Array.IndexOf(skillListSlot, id) >= 0;

    /// <summary>The "learned" notice for 10.5 seconds of game time (a newer skill replaces it).</summary>
    public IEnumerator ShowLearnedSkill(int id)
    {
        showSkillLearned = true;
        showSkillName = Data?.Skill(id).skillName ?? "";
        yield return new WaitSeconds(NoticeSeconds);
        showSkillLearned = false;
    }

    /// <summary>
    /// Learns a skill-tree slot: spends its skill points only when the skill was actually added
    /// (not locked, not known already, the list not full). Answers whether it was learned.
    /// </summary>
    public bool LearnSkill(SkillSlot slot)
    {
        var stat = GetComponent<StatusC>();
        if (slot is null || stat is null) return false;
        if (slot.locked)
        {
            Log.Info($"{slot.skillName} is locked");
            return false;
        }
        if (stat.skillPoint < slot.skPointUse)
        {
            Log.Info("Not enough Skill Point");
            return false;
        }
        if (!AddSkill(slot.skillId)) return false;
        stat.skillPoint -= slot.skPointUse;
        slot.learned = true;
        return true;
    }

    /// <summary>Unlocks the tree slots whose level is reached and whose required skills are all learned.</summary>
    public void UpdateSkillLocks(IEnumerable<SkillSlot> slots)
    {
        int level = GetComponent<StatusC>()?.level ?? 1;
        foreach (var s in slots)
        {
            if (s is null) continue;
            s.learned = HaveSkill(s.skillId);
            bool open = level >= s.unlockLevel && (s.unlockConditionId ?? []).All(HaveSkill);
            s.locked = !open;
        }
    }

    // ---- the immediate-mode window ----------------------------------------------------------------

    protected override void Update()
    {
        if (!useLegacyUi) return;
        if (World.Input.GetButtonDown(menuKey)) OnOffMenu();
        else if (menu) nav.ReadInput(World.Input);
    }

    /// <summary>Opens the window (pausing the game; refused while it is paused by something else) or closes it.</summary>
    public void OnOffMenu()
    {
        var input = World.Input;
        if (menu)
        {
            menu = false;
            Time.TimeScale = 1f;
            input.CursorLock = CursorLockMode.Locked;
            input.CursorVisible = false;
            ShowShortcutPage();
        }
        else if (Time.TimeScale != 0f)
        {
            menu = true;
            nav.Reset();
            Time.TimeScale = 0f;
            input.CursorLock = CursorLockMode.None;
            input.CursorVisible = true;
        }
    }

    /// <summary>Puts the window back where the designer placed it.</summary>
    public void ResetPosition()
    {
        if (originalRect.Width > 0) windowRect = originalRect;
    }

    private void ShowShortcutPage()
    {
        nav.Reset();
        shortcutPage = true;
        skillListPage = false;
        windowRect = windowRect with { Width = originalRect.Width > 0 ? originalRect.Width : windowRect.Width, Height = originalRect.Height > 0 ? originalRect.Height : windowRect.Height };
    }

    private void ShowListPage(int shortcut)
    {
        nav.Reset();
        skillSelect = shortcut;
        shortcutPage = false;
        skillListPage = true;
        windowRect = windowRect with { Height = ListTop + Rows * (RowHeight + 4) + 44 };
    }

    private int PageCount => Math.Max(1, (skillListSlot.Length + Math.Max(1, pageMultiply) - 1) / Math.Max(1, pageMultiply));

    protected override void OnGUI()
    {
        var gui = Gui;
        if (skin1 is not null) gui.Skin = skin1;
        if (showSkillLearned)
        {
            int half = gui.Screen.Width / 2;
            gui.Label(new RectF(half - 50, 85, 400, 50), "You Learned  " + showSkillName, textStyle2);
        }
        if (!useLegacyUi || !menu) return;
        drawWindow ??= DrawWindow;
        windowRect = gui.Window(2, windowRect, drawWindow, "Skill");
        // Page changes resize the window, so they wait until it has been drawn.
        if (pendingList >= 0) ShowListPage(pendingList);
        else if (pendingShortcuts) ShowShortcutPage();
        pendingList = -1;
        pendingShortcuts = false;
    }

    private int pendingList = -1;
    private bool pendingShortcuts;

    private const float Left = 16f, ShortcutSize = 38f, ListTop = 36f, RowHeight = 40f, Rows = 4;

    private readonly WindowNavigation nav = new() { home = 1 }; // after the close button

    private void DrawWindow(int id)
    {
        var gui = Gui;
        nav.Begin();
        bool close = Pressed(gui, new RectF(windowRect.Width - 34, 4, 28, 24), "X");
        if (shortcutPage) DrawShortcutPage(gui);
        else if (skillListPage) DrawListPage(gui);
        nav.End();
        if (close) OnOffMenu();
    }

    /// <summary>A button that the mouse, the keyboard and the pad can press.</summary>
    private bool Pressed(GuiSystem gui, RectF r, GuiContent content) => gui.Button(r, content) | nav.Control(gui, r);

    private void DrawShortcutPage(GuiSystem gui)
    {
        var db = Data;
        int chosen = -1;
        int n = Math.Min(skill.Length, ShortcutCount);
        float step = Math.Min(ShortcutSize + 4, (windowRect.Width - 2 * Left) / Math.Max(1, n));
        for (int i = 0; i < n; i++)
        {
            var r = new RectF(Left + i * step, 60, step - 4, ShortcutSize);
            var s = db?.Skill(skill[i]);
            var content = new GuiContent(s?.icon is null ? (skill[i] == 0 ? "" : Short(s?.skillName)) : "", s?.icon, s?.skillName ?? "");
            if (Pressed(gui, r, content)) chosen = i;
            gui.Label(new RectF(r.X, r.Y + r.Height + 2, r.Width, 20), (i + 1).ToString(CultureInfo.InvariantCulture), textStyle);
        }
        gui.Label(new RectF(Left, 126, windowRect.Width - 2 * Left, 40), gui.Tooltip.Length > 0 ? gui.Tooltip : "Choose a shortcut, then a skill", textStyle);
        if (chosen >= 0) pendingList = chosen;
    }

    private void DrawListPage(GuiSystem gui)
    {
        var db = Data;
        int per = Math.Max(1, pageMultiply);
        page = Math.Clamp(page, 0, PageCount - 1);
        gui.Label(new RectF(Left, 8, 220, 22), "Shortcut " + (skillSelect + 1).ToString(CultureInfo.InvariantCulture), textStyle);
        int chosen = -1;
        float colWidth = (windowRect.Width - 2 * Left - 8) / 2;
        for (int k = 0; k < per; k++)
        {
            int index = page * per + k;
            if (index >= skillListSlot.Length) break;
            var r = new RectF(Left + (k / (int)Rows) * (colWidth + 8), ListTop + (k % (int)Rows) * (RowHeight + 4), colWidth, RowHeight);
            int id = skillListSlot[index];
            if (id == 0 || db is null) { gui.Box(r, ""); continue; }
            var s = db.Skill(id);
            var text = s.skillName + "\nMP : " + s.manaCost.ToString(CultureInfo.InvariantCulture);
            if (Pressed(gui, r, new GuiContent(text, s.icon, s.description))) chosen = index;
        }
        float y = windowRect.Height - 36;
        for (int p = 0; p < PageCount; p++)
            if (Pressed(gui, new RectF(Left + p * 36, y, 32, 26), (p + 1).ToString(CultureInfo.InvariantCulture))) page = p;
        if (Pressed(gui, new RectF(windowRect.Width - Left - 70, y, 70, 26), "Back")) pendingShortcuts = true;
        if (chosen >= 0)
        {
            AssignSkill(skillSelect, chosen);
            pendingShortcuts = true;
        }
    }

    private static string Short(string? name) => string.IsNullOrEmpty(name) ? "" : name.Length <= 4 ? name : name[..4];
}
