using Brimvale.Engine.Content;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The player's interface: spawns the health bar and the four canvas menu windows (status,
/// inventory, skill tree, quests) hidden, toggles them with C, I, K and Q (pad: d-pad down, up,
/// right and back), keeps the shortcut icons in step with the attack component and removes what it
/// spawned when the player dies or quits. At most one menu window shows, and the game is paused
/// while one does; a pause that was already there (a shop, a dialogue) is left alone on closing.
/// A key whose immediate-mode window is switched on (<c>useLegacyUi</c>) belongs to that window.
/// </summary>
public sealed class UiMasterC : Component
{
    public Template? eventSystemPrefab;
    public Template? healthBarPrefab;
    public Template? statusWindowPrefab;
    public Template? skillWindowPrefab;
    public Template? inventoryPrefab;
    public Template? questWindowPrefab;
    public GameObject? st;
    public GameObject? sk;
    public GameObject? inv;
    public GameObject? ev;
    public GameObject? hp;
    public GameObject? qu;
    public SkillShortCutUI[] mobileSkillIcon = [];

    /// <summary>Game buttons of the four windows (settings; the pad equivalents come with the bindings).</summary>
    public string statusKey = "C", inventoryKey = "I", skillKey = "K", questKey = "Q";

    /// <summary>True while a menu window is open and the pause it brought is ours to lift.</summary>
    public bool PausedByMenu { get; private set; }

    /// <summary>The game's time scale now (0 while paused), for the console and play tests.</summary>
    public float GameTimeScale => Time.TimeScale;

    protected override void Start()
    {
        ChooseHealthBar();
        st = SpawnHidden(statusWindowPrefab, w => { if (w.GetComponent<StatusWindowCanvasC>() is { } c) c.player = GameObject; });
        inv = SpawnHidden(inventoryPrefab, w => { if (w.GetComponent<InventoryUiCanvasC>() is { } c) c.player = GameObject; });
        sk = SpawnHidden(skillWindowPrefab, w => { if (w.GetComponent<SkillTreeCanvasC>() is { } c) c.player = GameObject; });
        qu = SpawnHidden(questWindowPrefab, w => { if (w.GetComponent<QuestUiCanvasC>() is { } c) c.player = GameObject; });
    }

    private bool spawnedHealthBar;
    private int sceneChosenFor = -1;
    private (CursorLockMode Lock, bool Visible) cursorBefore = (CursorLockMode.Locked, false);

    /// <summary>
    /// One health bar for this player: the scene's own HUD when it has one (it is the HUD's to
    /// remove, not ours), else one of our own. Chosen at the start and again in each scene the
    /// player is carried into, so a hero from the title screen or a portal never shows two.
    /// </summary>
    private void ChooseHealthBar()
    {
        sceneChosenFor = World.Scenes.ActiveSinceFrame;
        if (SceneHealthBar() is { } existing)
        {
            if (spawnedHealthBar && hp.Exists()) Destroy(hp!);
            spawnedHealthBar = false;
            hp = existing.GameObject;
            existing.player = GameObject;
        }
        else if (!hp.Exists() && healthBarPrefab is not null)
        {
            hp = World.Spawn(healthBarPrefab);
            spawnedHealthBar = hp is not null;
            if (hp?.GetComponent<HealthBarCanvasC>() is { } bar) bar.player = GameObject;
        }
        SetSkillShortCutIcons();
    }

    /// <summary>A health bar canvas the scene placed for this player (or for whoever is the player); never our own.</summary>
    private HealthBarCanvasC? SceneHealthBar()
    {
        foreach (var bar in World.FindObjectsOfType<HealthBarCanvasC>())
            if (bar.IsAlive() && bar.GameObject != (spawnedHealthBar ? hp : null) && (!bar.player.Exists() || bar.player == GameObject)) return bar;
        return null;
    }

    private GameObject? SpawnHidden(Template? template, Action<GameObject> wire)
    {
        if (template is null) return null;
        var w = World.Spawn(template);
        if (w is null) return null;
        wire(w);
        w.SetActive(false);
        return w;
    }

    protected override void Update()
    {
        if (World.Shared<GlobalConditions>().freezeAll) return;
        if (st.Exists() && !LegacyOwns<StatusWindowC>() && WindowKeyDown(statusKey)) OnOffStatusMenu();
        else if (inv.Exists() && !LegacyOwns<InventoryC>() && WindowKeyDown(inventoryKey)) OnOffInventoryMenu();
        else if (sk.Exists() && !LegacyOwns<SkillWindowC>() && WindowKeyDown(skillKey)) OnOffSkillMenu();
        else if (qu.Exists() && !LegacyOwns<QuestStatC>() && WindowKeyDown(questKey)) OnOffQuestMenu();
        if (mobileSkillIcon.Length > 0) ShowCoolDowns(mobileSkillIcon, GetComponent<AttackTriggerC>());
    }

    protected override void LateUpdate()
    {
        // A player carried into the next scene (a teleporter, a loaded slot) keeps its windows.
        if (!GameObject.SurvivesLoads) return;
        if (sceneChosenFor != World.Scenes.ActiveSinceFrame) ChooseHealthBar();
        foreach (var w in (ReadOnlySpan<GameObject?>)[st, inv, sk, qu, spawnedHealthBar ? hp : null])
            if (w.Exists() && !w.SurvivesLoads) World.Scenes.KeepAcrossLoads(w);
    }

    private static readonly string[] Dpad = ["JoystickButton10", "JoystickButton11", "JoystickButton12", "JoystickButton13"];

    /// <summary>
    /// A window key pressed. The pad's window keys are the d-pad, which moves the focus inside an
    /// open window: there it only navigates, and pad B or Start closes the window.
    /// </summary>
    private bool WindowKeyDown(string key)
    {
        var input = World.Input;
        if (!input.GetButtonDown(key)) return false;
        if (!AnyMenuOpen()) return true;
        foreach (var d in Dpad) if (input.GetKeyDown(d)) return false;
        return true;
    }

    /// <summary>Whether the player's immediate-mode window of that kind takes the key instead.</summary>
    private bool LegacyOwns<T>() where T : class => GetComponent<T>() switch
    {
        InventoryC i => i.useLegacyUi,
        SkillWindowC s => s.useLegacyUi,
        QuestStatC q => q.useLegacyUi,
        StatusWindowC w => w.useLegacyUi,
        _ => false,
    };

    public void OnOffStatusMenu() => Toggle(st, null);
    public void OnOffInventoryMenu() => Toggle(inv, null);

    public void OnOffSkillMenu() => Toggle(sk, w =>
    {
        if (w.GetComponent<SkillTreeCanvasC>() is { } tree)
        {
            tree.CheckUnlockSkill();
            tree.UpdateSkillButton();
        }
    });

    public void OnOffQuestMenu() => Toggle(qu, w => w.GetComponent<QuestUiCanvasC>()?.ResetPage());

    private void Toggle(GameObject? window, Action<GameObject>? opened)
    {
        if (!window.Exists()) return;
        var input = World.Input;
        if (window.ActiveSelf)
        {
            CloseAllMenu();
            ReleasePause();
            return;
        }
        if (!AnyMenuOpen())
        {
            cursorBefore = (input.CursorLock, input.CursorVisible);
            if (Time.TimeScale != 0f)
            {
                Time.TimeScale = 0f;
                PausedByMenu = true;
            }
        }
        input.CursorLock = CursorLockMode.None;
        input.CursorVisible = true;
        CloseAllMenu();
        window.SetActive(true);
        opened?.Invoke(window);
    }

    /// <summary>
    /// A menu window closed: the game resumes only when it was this interface that paused it, and
    /// the cursor goes back to how it was before the first window opened. Windows closing by their
    /// own button call this.
    /// </summary>
    public void ReleasePause()
    {
        var input = World.Input;
        // The cursor goes back to how the game had it (locked for play, free under a panel).
        input.CursorLock = cursorBefore.Lock;
        input.CursorVisible = cursorBefore.Visible;
        if (!PausedByMenu) return;
        PausedByMenu = false;
        if (Time.TimeScale == 0f) Time.TimeScale = 1f;
    }

    /// <summary>A window of this interface asks to close itself (its close button or Escape).</summary>
    public void CloseWindow(GameObject window)
    {
        if (!window.Exists()) return;
        bool wasOpen = window.ActiveSelf;
        window.SetActive(false);
        if (wasOpen && !AnyMenuOpen()) ReleasePause();
    }

    public bool AnyMenuOpen() => IsShowing(st) || IsShowing(inv) || IsShowing(sk) || IsShowing(qu);

    private static bool IsShowing(GameObject? w) => w.Exists() && w.ActiveSelf;

    /// <summary>Shows the skill tree beside whatever is open, without pausing.</summary>
    public void openSkills()
    {
        if (sk.Exists()) sk.SetActive(true);
    }

    public void CloseAllMenu()
    {
        if (st.Exists()) st.SetActive(false);
        if (inv.Exists()) inv.SetActive(false);
        if (sk.Exists()) sk.SetActive(false);
        if (qu.Exists()) qu.SetActive(false);
    }

    /// <summary>
    /// Removes the windows and the health bar this interface spawned (a health bar the scene's HUD
    /// brought is the HUD's). The designer's input object (<see cref="ev"/>) stays: the failure
    /// panel shown at the player's death needs it.
    /// </summary>
    public void DestroyAllUi()
    {
        if (AnyMenuOpen()) ReleasePause();
        foreach (var w in (ReadOnlySpan<GameObject?>)[st, inv, sk, qu])
            if (w.Exists()) Destroy(w);
        if (spawnedHealthBar && hp.Exists()) Destroy(hp);
        st = inv = sk = hp = qu = null;
    }

    protected override void OnDestroy()
    {
        // Going away with a window open must not leave the game paused by us.
        if (PausedByMenu && Time.TimeScale == 0f) Time.TimeScale = 1f;
        PausedByMenu = false;
        // Windows that came along into this scene with the player outlive every load on their own:
        // left behind, they would stay (hidden, a few hundred objects each trip) for the rest of the run.
        foreach (var w in (ReadOnlySpan<GameObject?>)[st, inv, sk, qu, spawnedHealthBar ? hp : null])
            if (w.Exists() && w.SurvivesLoads) Destroy(w);
    }

    public void SetSkillShortCutIcons()
    {
        if (!hp.Exists()) return;
        var atk = GetComponent<AttackTriggerC>();
        if (atk is null) return;
        if (hp.GetComponent<HealthBarCanvasC>() is { } bar) CopyIcons(bar.skillShortcuts, atk);
        CopyIcons(mobileSkillIcon, atk);
    }

    private static void CopyIcons(SkillShortCutUI[]? shortcuts, AttackTriggerC atk)
    {
        if (shortcuts is null) return;
        int n = Math.Min(shortcuts.Length, atk.skill?.Length ?? 0);
        for (int i = 0; i < n; i++)
        {
            if (shortcuts[i]?.skillIcon is not { } icon) continue;
            icon.sprite = atk.skill![i]?.iconSprite;
            icon.color = icon.sprite is null ? Color.Clear : Color.White; // an empty key shows its frame only
        }
    }

    /// <summary>
    /// The cool-down number and its background on each shortcut control; only the eight shortcut
    /// entries are read, and a control past the attack component's cool-downs shows none.
    /// </summary>
    public static void ShowCoolDowns(SkillShortCutUI[]? shortcuts, AttackTriggerC? atk)
    {
        if (shortcuts is null) return;
        var cd = atk?.skillCoolDown ?? [];
        int n = Math.Min(shortcuts.Length, SkillWindowC.ShortcutCount);
        for (int i = 0; i < n; i++)
        {
            var s = shortcuts[i];
            if (s is null) continue;
            int c = i < cd.Length ? cd[i] : 0;
            bool show = c >= 1;
            if (s.coolDownText is { } text)
            {
                text.text = show ? c.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
                text.GameObject.SetActive(show);
            }
            if (s.coolDownBackground.Exists()) s.coolDownBackground!.SetActive(show);
        }
    }
}
