using System.Globalization;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The canvas skill tree (K, pad d-pad right): a button per tree slot, locked until the player's
/// level and the required skills are reached; clicking an open one learns it for skill points,
/// clicking a learned one opens the shortcut panel to put it on one of the eight keys. All state is
/// the player's: <see cref="SkillWindowC"/> learns and assigns, <see cref="StatusC"/> holds the points.
/// </summary>
public sealed class SkillTreeCanvasC : Component
{
    public SkillSlot[] skillSlots = [new(), new(), new(), new(), new()];
    public Text? skillPointText;
    public GameObject? shortcutPanel;
    public GameObject? player;
    public int buttonSelect;
    public Image?[] shortcutIcons = [];

    private bool ready;

    private SkillWindowC? Skills => player.Exists() ? player.GetComponent<SkillWindowC>() : null;

    protected override void Start() => EnsureReady();

    private void EnsureReady()
    {
        if (ready) return;
        ready = true;
        if (!player.Exists() && World.Shared<GlobalConditions>().mainPlayer is { } main && main.Exists()) player = main;
        CheckUnlockSkill();
        UpdateSkillButton();
    }

    protected override void Update()
    {
        EnsureReady();
        if (skillPointText is not null && player.Exists() && player.GetComponent<StatusC>() is { } stat)
            skillPointText.text = stat.skillPoint.ToString(CultureInfo.InvariantCulture);
    }

    public void CheckLearnedSkill()
    {
        var skills = Skills;
        if (skills is null) return;
        foreach (var s in skillSlots)
            if (s is not null && s.skillId >= 1) s.learned = skills.HaveSkill(s.skillId);
    }

    /// <summary>Opens the slots whose level and required skills are reached; a slot once open stays open.</summary>
    public void CheckUnlockSkill()
    {
        var skills = Skills;
        if (skills is null) return;
        CheckLearnedSkill();
        int level = player!.GetComponent<StatusC>()?.level ?? 1;
        foreach (var s in skillSlots)
        {
            if (s is null) continue;
            var needs = s.unlockConditionId ?? [];
            if (level >= s.unlockLevel && needs.All(skills.HaveSkill)) s.locked = false;
        }
    }

    public void UpdateSkillButton()
    {
        foreach (var b in GameObject.GetComponentsInChildren<SkillButtonCanvasC>(includeInactive: true)) b.UpdateIcon();
    }

    /// <summary>The tree slot of a button, or null for an id outside the tree.</summary>
    public SkillSlot? Slot(int buttonId) => (uint)buttonId < (uint)skillSlots.Length ? skillSlots[buttonId] : null;

    public void ButtonSkillClick(int buttonId)
    {
        EnsureReady();
        var slot = Slot(buttonId);
        if (Skills is null || slot is null || slot.locked) return;
        if (slot.learned)
        {
            buttonSelect = buttonId;
            ShowShortcutSetting();
        }
        else LearnSkill(buttonId);
    }

    /// <summary>Spends the slot's skill points and learns it (nothing is spent when the skill could not be added).</summary>
    public void LearnSkill(int buttonId)
    {
        var skills = Skills;
        var slot = Slot(buttonId);
        if (skills is null || slot is null) return;
        if (!skills.LearnSkill(slot)) return;
        CheckUnlockSkill();
        UpdateSkillButton();
    }

    public void ShowShortcutSetting()
    {
        if (!shortcutPanel.Exists()) return;
        shortcutPanel.SetActive(true);
        var bar = player.Exists() ? player.GetComponent<AttackTriggerC>()?.skill : null;
        for (int i = 0; i < shortcutIcons.Length; i++)
        {
            if (shortcutIcons[i] is not { } icon) continue;
            var sprite = bar is not null && i < bar.Length ? bar[i]?.iconSprite : null;
            icon.sprite = sprite;
            icon.color = sprite is null ? Color.Clear : Color.White;
        }
        // The keyboard and pad start on the first shortcut.
        if (shortcutPanel.GetComponentInChildren<Button>() is { } first) World.GetSystem<UiEventSystem>().CurrentSelected = first.GameObject;
    }

    public void SetSlot(int slot)
    {
        HideShortcutPanel();
        var skills = Skills;
        var s = Slot(buttonSelect);
        if (skills is null || s is null || !s.learned) return;
        skills.AssignSkillByID(slot, s.skillId);
    }

    /// <summary>The shortcut panel's back button (Escape): no shortcut changes.</summary>
    public void HideShortcutPanel()
    {
        if (shortcutPanel.Exists()) shortcutPanel.SetActive(false);
    }

    public void CloseMenu()
    {
        HideShortcutPanel();
        if (World.FindObjectOfType<JoystickCanvas>() is { } stick && stick.GetComponentInParent<Canvas>() is { } touch) touch.Enabled = true;
        if (player.Exists() && player.GetComponent<UiMasterC>() is { } master)
        {
            master.CloseWindow(GameObject);
            return;
        }
        Time.TimeScale = 1f;
        World.Input.CursorLock = CursorLockMode.Locked;
        World.Input.CursorVisible = false;
        GameObject.SetActive(false);
    }

    protected override void OnDisable() => HideShortcutPanel();
}
