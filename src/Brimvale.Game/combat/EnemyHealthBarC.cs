using System.Numerics;
using Brimvale.Engine.Gui;

namespace Brimvale.Game;

/// <summary>
/// A small health bar over a character's head, shown once it is hurt, so a fight reads at a
/// glance which foe is close to falling.
/// </summary>
public sealed class EnemyHealthBarC : Component
{
    /// <summary>Height of the bar above the character's feet, in metres.</summary>
    public float height = 2.3f;
    public float width = 64f;
    public float thickness = 8f;
    public Color fillColor = new(0.9f, 0.15f, 0.12f);
    public Color backColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>Shown at full health too (bosses).</summary>
    public bool alwaysShow;

    private StatusC? status;
    private readonly GuiStyle back = new() { padding = 0f };
    private readonly GuiStyle fill = new() { padding = 0f };

    protected override void Awake() => status = GetComponent<StatusC>();

    /// <summary>Share of health left, 0 to 1; 0 for a maximum of 0 or less.</summary>
    public float Fraction => status is { totalMaxHealth: > 0 } s ? Calc.Clamp01(s.health / (float)s.totalMaxHealth) : 0f;

    protected override void OnGUI()
    {
        if (status is null || status.dead) return;
        if (!alwaysShow && status.health >= status.totalMaxHealth) return;
        var cam = Camera.Main(World);
        if (cam is null) return;
        var p = cam.WorldToScreenPoint(Transform.Position + new Vector3(0f, height, 0f));
        if (p.Z <= 0f) return;
        float left = p.X - width / 2f, top = World.Screen.Height - p.Y;
        back.backgroundColor = backColor;
        fill.backgroundColor = fillColor;
        Gui.Label(new RectF(left - 1f, top - 1f, width + 2f, thickness + 2f), "", back);
        Gui.Label(new RectF(left, top, width * Fraction, thickness), "", fill);
    }
}
