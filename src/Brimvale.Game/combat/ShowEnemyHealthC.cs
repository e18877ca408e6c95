using Brimvale.Engine.Gui;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// On the player: the name and health bar of the enemy hit last, at the top of the screen, for
/// <see cref="duration"/> seconds after the latest hit. Drawn in the GUI pass, or on a canvas bar
/// when <see cref="CanvasObj.useCanvas"/> is set.
/// </summary>
public sealed class ShowEnemyHealthC : Component
{
    /// <summary>The canvas parts of the display.</summary>
    public sealed class CanvasObj
    {
        public bool useCanvas;
        /// <summary>The bar's frame, shown while the display is on.</summary>
        public GameObject? border;
        /// <summary>Filled to the share of health left.</summary>
        public Image? hpBar;
        public Text? enemyName;
    }

    public CanvasObj canvasElement = new();
    public Sprite? border;
    public Sprite? hpBar;
    public string enemyName = "";
    public float duration = 7f;
    public bool show;
    public int borderWidth = 200;
    public int borderHeigh = 26;
    public int hpBarHeight = 20;
    public float hpBarY = 28f;
    public float barMultiply = 1.8f;
    public float hpBarWidth;
    public GuiStyle textStyle = new() { fontSize = 16, bold = true, alignment = TextAnchor.MiddleCenter };
    public int maxHp;
    public int hp;
    public float wait;
    public GameObject? target;

    protected override void Awake() => hpBarWidth = barMultiply * 100f;

    /// <summary>A player's attack hit <paramref name="mon"/>: show it, and keep showing for another <see cref="duration"/>.</summary>
    public void GetHP(int mhealth, GameObject? mon, string monName)
    {
        maxHp = mhealth;
        target = mon;
        enemyName = monName ?? "";
        wait = 0f;
        show = true;
        hp = CurrentHealth();
        var c = canvasElement;
        if (c?.border is { } frame && frame.Exists())
        {
            if (c.enemyName.Exists()) c.enemyName.text = enemyName;
            frame.SetActive(true);
        }
    }

    /// <summary>The share of health left, 0 to 1; 0 when the maximum is 0 or less.</summary>
    public float HealthFraction => maxHp > 0 ? Calc.Clamp01(hp / (float)maxHp) : 0f;

    /// <summary>Whole percent of health left (truncated), 0 to 100; 0 when the maximum is 0 or less.</summary>
    public int HealthPercent => maxHp > 0 ? (int)Math.Clamp((long)hp * 100 / maxHp, 0, 100) : 0;

    private int CurrentHealth() => target.Exists() && target.GetComponent<StatusC>() is { } s ? s.health : 0;

    protected override void Update()
    {
        if (show)
        {
            if (wait >= duration)
            {
                show = false;
                canvasElement?.border.SetActiveIfExists(false);
            }
            else wait += Time.DeltaTime;
        }
        if (!show) return;
        hp = CurrentHealth();
        if (canvasElement is { useCanvas: true } c && c.hpBar.Exists()) c.hpBar.fillAmount = HealthFraction;
    }

    protected override void OnGUI()
    {
        if (!show || canvasElement is { useCanvas: true }) return;
        int w = World.Screen.Width;
        Gui.DrawTexture(new RectF(w / 2 - borderWidth / 2, 25f, borderWidth, borderHeigh), border);
        float left = w / 2 - hpBarWidth * 0.5f;
        Gui.DrawTexture(new RectF(left, hpBarY, barMultiply * HealthPercent, hpBarHeight), hpBar);
        Gui.Label(new RectF(left, hpBarY, hpBarWidth, hpBarHeight), enemyName, textStyle);
    }
}
