using System.Globalization;
using System.Numerics;
using Brimvale.Engine.Gui;

namespace Brimvale.Game;

/// <summary>
/// The immediate-mode heads-up display: the player's health, mana and experience bars over a
/// frame, the level and the health and mana numbers, drawn in the GUI pass in pixels from the top
/// left. A full bar is <see cref="barMultiply"/> × 100 pixels wide.
/// </summary>
public sealed class HealthBarC : Component
{
    public Sprite? maxHpBar;
    public Sprite? hpBar;
    public Sprite? mpBar;
    public Sprite? expBar;
    public Vector2 maxHpBarPosition = new(20, 20);
    public Vector2 hpBarPosition = new(152, 48);
    public Vector2 mpBarPosition = new(152, 71);
    public Vector2 expBarPosition = new(152, 94);
    public Vector2 levelPosition = new(24, 86);
    public int maxHpBarWidth = 310;
    public int maxHpBarHeigh = 115;
    public int barHeight = 19;
    public int expBarHeight = 8;
    public GuiStyle textStyle = new();
    public GuiStyle hpTextStyle = new();
    public float barMultiply = 1.6f;
    public GameObject? player;
    public float hptext;

    protected override void Awake()
    {
        if (!player.Exists()) player = World.FindWithTag(StatusC.PlayerTag);
        hptext = barMultiply * 100f;
    }

    /// <summary>
    /// A bar's width: barMultiply × (value × 100 / max), the product in integers and the division in
    /// floating point; not limited, so a value over its maximum draws longer. A maximum of 0 draws nothing.
    /// </summary>
    public float BarWidth(int value, int max)
    {
        if (max == 0) return 0f;
        float w = barMultiply * ((float)Calc.Mul(value, 100) / max);
        return float.IsFinite(w) ? w : 0f;
    }

    protected override void OnGUI()
    {
        // A player that left (a new scene spawned a new one) is looked up again.
        if (!player.Exists()) player = World.FindWithTag(StatusC.PlayerTag);
        var s = player.Exists() ? player.GetComponent<StatusC>() : null;
        if (s is null) return;
        var gui = Gui;
        gui.DrawTexture(new RectF(maxHpBarPosition.X, maxHpBarPosition.Y, maxHpBarWidth, maxHpBarHeigh), maxHpBar);
        gui.DrawTexture(new RectF(hpBarPosition.X, hpBarPosition.Y, BarWidth(s.health, s.totalMaxHealth), barHeight), hpBar);
        gui.DrawTexture(new RectF(mpBarPosition.X, mpBarPosition.Y, BarWidth(s.mana, s.totalMaxMana), barHeight), mpBar);
        gui.DrawTexture(new RectF(expBarPosition.X, expBarPosition.Y, BarWidth(s.exp, s.maxExp), expBarHeight), expBar);
        gui.Label(new RectF(levelPosition.X, levelPosition.Y, 50, 50), s.level.ToString(CultureInfo.InvariantCulture), textStyle);
        gui.Label(new RectF(hpBarPosition.X, hpBarPosition.Y, hptext, barHeight), Pair(s.health, s.totalMaxHealth), hpTextStyle);
        gui.Label(new RectF(mpBarPosition.X, mpBarPosition.Y, hptext, barHeight), Pair(s.mana, s.totalMaxMana), hpTextStyle);
    }

    private static string Pair(int a, int b) => a.ToString(CultureInfo.InvariantCulture) + "/" + b.ToString(CultureInfo.InvariantCulture);
}
