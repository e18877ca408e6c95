/*
 * Draws one skill-tree slot as an icon with a tooltip and passes clicks to the tree canvas, which
 * decides whether to learn or assign. The canvas calls UpdateIcon on its buttons after it rechecks
 * the slots, and that refills the texts and picks sprite and tint. Pointer and selection events
 * open and close the tooltip through the showing flag, which Update reads to keep it placed.
 */
using System.Numerics;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// A button of the skill tree: its icon (the locked sprite while locked, grey while not learned)
/// and its tooltip, shown while the pointer is over it or the keyboard or pad focuses it. Names,
/// icons and descriptions left empty come from the skill database.
/// </summary>
public sealed class SkillButtonCanvasC : Component, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public int buttonId;
    public Image? iconImageObj;
    public Sprite? icon;
    public Sprite? iconLocked;
    public string skillName = "";
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public SkillTreeCanvasC? skillTree;
    public GameObject? tooltip;
    public Image? tooltipIcon;
    public Text? tooltipName;
    public Text? tooltipText1;
    public Text? tooltipText2;
    public Text? tooltipText3;

    /// <summary>
    /// Set once both slot and database were found; UpdateIcon clears it to force another fill.
    /// </summary>
    private bool filled;
    private bool showing;

    protected override void Awake()
    {
        skillTree ??= GetComponentInParent<SkillTreeCanvasC>();
        // The lambda reads buttonId and skillTree at click time, so values set after Awake still
        // count.
        GetComponent<Button>()?.onClick.AddListener(() => skillTree?.ButtonSkillClick(buttonId));
    }

    /// <summary>Fills what the designer left empty from the skill database record of the button's slot.</summary>
    private void FillFromDatabase()
    {
        if (filled) return;
        var slot = skillTree?.Slot(buttonId);
        var db = skillTree?.player?.GetComponent<SkillWindowC>()?.Data;
        // Leaves filled false, so a call made before the tree has its player is tried again on the
        // next one.
        if (slot is null || db is null) return;
        filled = true;
        var record = db.Skill(slot.skillId);
        if (icon is null) icon = record.iconSprite ?? record.icon;
        if (skillName.Length == 0) skillName = record.skillName;
        if (description.Length == 0) description = record.description;
        if (description2.Length == 0)
            description2 = $"Mana {record.manaCost}, cool-down {record.coolDown} s";
        // Locked is tested before learned, so a locked slot shows its conditions even if the skill
        // is known.
        if (description3.Length == 0)
            description3 = slot.locked ? LockText(slot, db) : slot.learned ? "Learned: click to put it on a key" : $"Learn: {slot.skPointUse} skill point(s)";
    }

    private static string LockText(SkillSlot slot, SkillDataC db)
    {
        // Required skills with an empty name are left out. Level 5 with "Fire" and "Ice" gives
        // "Opens at level 5 after Fire, Ice".
        var needs = (slot.unlockConditionId ?? []).Select(id => db.Skill(id).skillName).Where(n => n.Length > 0).ToArray();
        return needs.Length == 0 ? $"Opens at level {slot.unlockLevel}" : $"Opens at level {slot.unlockLevel} after {string.Join(", ", needs)}";
    }

    public void UpdateIcon()
    {
        filled = false;
        // This text depends on the slot's state; kept, it would still show the price after
        // learning.
        description3 = "";
        FillFromDatabase();
        if (iconImageObj is null) return;
        var slot = skillTree?.Slot(buttonId);
        // Removes the grey of an earlier call before the state is judged again.
        iconImageObj.color = Color.White;
        if (slot is null || slot.locked) iconImageObj.sprite = iconLocked;
        else
        {
            iconImageObj.sprite = icon;
            if (!slot.learned) iconImageObj.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        }
        // Learning by click happens with the tooltip open, so its text is renewed at once.
        if (showing) ShowSkillTooltip();
    }

    public void ShowSkillTooltip()
    {
        FillFromDatabase();
        if (!tooltip.Exists()) return;
        if (tooltipIcon is not null) { tooltipIcon.sprite = icon; tooltipIcon.color = icon is null ? Color.Clear : Color.White; }
        if (tooltipName is not null) tooltipName.text = skillName;
        if (tooltipText1 is not null) tooltipText1.text = description;
        if (tooltipText2 is not null) tooltipText2.text = description2;
        if (tooltipText3 is not null) tooltipText3.text = description3;
        tooltip.SetActive(true);
        showing = true;
        Place();
    }

    public void HideTooltip()
    {
        // Cleared even without a tooltip object, so a later UpdateIcon does not reopen it.
        showing = false;
        if (tooltip.Exists()) tooltip.SetActive(false);
    }

    protected override void Update()
    {
        if (showing && tooltip.Exists() && tooltip.ActiveSelf) Place();
    }

    /// <summary>Beside the pointer; picked by the keyboard or pad, beside the button.</summary>
    private void Place()
    {
        // Both callers have checked that the tooltip exists.
        if (tooltip!.GetComponent<RectTransform>() is { } tip) TooltipPlacement.Place(World, tip, GameObject);
    }

    public void OnPointerEnter(PointerEventData e) => ShowSkillTooltip();
    public void OnPointerExit(PointerEventData e) => HideTooltip();
    public void OnSelect() => ShowSkillTooltip();
    public void OnDeselect() => HideTooltip();
    protected override void OnDisable() => HideTooltip();
}
