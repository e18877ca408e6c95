using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// On the heads-up display canvas: hands its elements to the player components that drive them
/// (the stamina bar to the movement, the action button to the attack component, the enemy bar to
/// the enemy health display, the stick to both steering readers, the bars to the health bar).
/// A group is handed over only when all its elements are set. A player carried in from another
/// scene still points at that scene's elements; a group this canvas does not have is given back
/// to the component's own drawing, so nothing is left driving elements that are gone.
/// </summary>
public sealed class PlayerEtcCanvas : Component
{
    public GameObject? staminaBorder;
    public Image? staminaBar;
    public GameObject? activatorButton;
    public Text? activatorText;
    public GameObject? aimIcon;
    public GameObject? monHpBorder;
    public Image? monHpBar;
    public Text? enemyName;
    public Transform? player;
    /// <summary>The on-screen stick steering the player (movement and animation).</summary>
    public JoystickCanvas? joyStick;
    /// <summary>The canvas health bar, pointed at the same player.</summary>
    public HealthBarCanvasC? healthBar;

    // Start, not Awake: the scene's player spawner runs in Awake, maybe after this canvas.
    protected override void Start() => Wire();

    /// <summary>Hands the elements to the player; run again when another player takes over.</summary>
    public void Wire()
    {
        if (player is null || !player.GameObject.Exists())
        {
            var root = Transform.Root;
            if (root.GameObject.GetComponent<AttackTriggerC>() is not null) player = root;
            else player = World.FindWithTag(StatusC.PlayerTag)?.Transform;
        }
        if (player is null || !player.GameObject.Exists()) return;
        var p = player.GameObject;
        WireStamina(p.GetComponent<PlayerInputControllerC>());
        WireActivator(p.GetComponent<AttackTriggerC>());
        WireEnemyBar(p.GetComponent<ShowEnemyHealthC>());
        WireStick(p);
        if (healthBar is not null) healthBar.player = p;
    }

    /// <summary>
    /// The health bar's shortcut icons follow the attack component's skill bar. The interface
    /// master does that for a bar it spawned itself; a scene's HUD bar is kept in step here.
    /// </summary>
    protected override void LateUpdate()
    {
        if (healthBar is null || !healthBar.Exists() || player is null || !player.GameObject.Exists()) return;
        var attack = player.GameObject.GetComponent<AttackTriggerC>();
        var shortcuts = healthBar.skillShortcuts;
        if (attack?.skill is null || shortcuts is null) return;
        for (int i = 0; i < shortcuts.Length; i++)
        {
            var icon = shortcuts[i]?.skillIcon;
            if (icon is null || !icon.Exists()) continue;
            var sprite = i < attack.skill.Length ? attack.skill[i]?.iconSprite ?? attack.skill[i]?.icon : null;
            if (icon.sprite != sprite) icon.sprite = sprite;
            if (icon.Enabled != sprite is not null) icon.Enabled = sprite is not null;
        }
    }

    /// <summary>The on-screen action button: the talk or use prompt of the attack component.</summary>
    public void Activate()
    {
        if (player is null || !player.GameObject.Exists()) Wire();
        if (player is not null && player.GameObject.Exists()) player.GameObject.GetComponent<AttackTriggerC>()?.Activator();
    }

    private void WireStamina(PlayerInputControllerC? mover)
    {
        if (mover is null) return;
        var c = mover.canvasElement ??= new StaminaCanvas();
        if (staminaBorder.Exists() && staminaBar.Exists())
        {
            c.staminaBorder = staminaBorder;
            c.staminaBar = staminaBar;
            c.useCanvas = true;
        }
        else if (c.useCanvas && !(c.staminaBorder.Exists() && c.staminaBar.Exists())) c.useCanvas = false;
    }

    private void WireActivator(AttackTriggerC? attack)
    {
        if (attack is null) return;
        var c = attack.canvasElement ??= new CanvasObj();
        if (activatorButton.Exists() && activatorText.Exists() && aimIcon.Exists())
        {
            c.activatorButton = activatorButton;
            c.activatorText = activatorText;
            c.useCanvas = true;
        }
        else if (c.useCanvas && !(c.activatorButton.Exists() && c.activatorText.Exists())) c.useCanvas = false;
    }

    private void WireEnemyBar(ShowEnemyHealthC? display)
    {
        if (display is null) return;
        var c = display.canvasElement ??= new ShowEnemyHealthC.CanvasObj();
        if (monHpBorder.Exists() && monHpBar.Exists() && enemyName.Exists())
        {
            c.border = monHpBorder;
            c.hpBar = monHpBar;
            c.enemyName = enemyName;
            c.useCanvas = true;
            monHpBorder.SetActive(false);
        }
        else if (c.useCanvas && !(c.border.Exists() && c.hpBar.Exists())) c.useCanvas = false;
    }

    private void WireStick(GameObject p)
    {
        var input = p.GetComponent<PlayerInputControllerC>();
        var anim = p.GetComponent<PlayerAnimationC>();
        var mecanim = p.GetComponent<PlayerMecanimAnimationC>();
        bool have = joyStick.Exists();
        if (input is not null && (have || !input.joyStick.Exists())) input.joyStick = have ? joyStick : null;
        if (anim is not null && (have || !anim.joyStick.Exists())) anim.joyStick = have ? joyStick : null;
        if (mecanim is not null && (have || !mecanim.joyStick.Exists())) mecanim.joyStick = have ? joyStick : null;
    }
}
