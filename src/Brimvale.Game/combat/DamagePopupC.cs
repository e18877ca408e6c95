using System.Collections;
using System.Numerics;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// The number (or "Evaded", "Guard", "Invulnerable") that floats up from a hit and disappears.
/// The damage carrier sets <see cref="damage"/>, <see cref="critical"/> and the text colour right
/// after spawning it.
/// </summary>
public sealed class DamagePopupC : Component
{
    /// <summary>Where the text was drawn in the last GUI pass: pixels from the left and top, and depth.</summary>
    public Vector3 targetScreenPosition;
    public string damage = "";
    public GuiStyle fontStyle = new() { fontSize = 26, bold = true, textColor = new Color(1f, 0.95f, 0.55f) };
    /// <summary>Lifetime in seconds.</summary>
    public float duration = 0.5f;
    /// <summary>How far the text has risen, in pixels.</summary>
    public int glide = 50;
    public bool critical;
    public Sprite? criticalImage;

    public const string CriticalLabel = "Critical!!";
    public const float GlideStepSeconds = 0.03f;
    private const float ShadowOffset = 2f;

    protected override void Awake()
    {
        Destroy(GameObject, duration);
        StartRoutine(Glide());
    }

    private IEnumerator Glide()
    {
        var step = new WaitSeconds(GlideStepSeconds); // a wait holds no state: one per popup, not one per step
        while (true)
        {
            yield return step;
            glide += 2;
        }
    }

    /// <summary>Sets the text colour of this popup only (the style is copied first, so the template's stays).</summary>
    public void SetColor(Color color)
    {
        fontStyle = new GuiStyle(fontStyle ?? new GuiStyle()) { textColor = color };
    }

    protected override void OnGUI()
    {
        var cam = Camera.Main(World);
        if (cam is null) return;
        var p = cam.WorldToScreenPoint(Transform.Position);
        targetScreenPosition = new Vector3(p.X - 6f, World.Screen.Height - p.Y - glide, p.Z);
        if (p.Z <= 0f) return;
        float x = targetScreenPosition.X, y = targetScreenPosition.Y;
        var style = fontStyle ?? new GuiStyle();
        if (critical)
        {
            if (criticalImage is not null) Gui.DrawTexture(new RectF(x - 50f, y - 10f, 120f, 60f), criticalImage);
            else ShadowedLabel(new RectF(x, y - 30f, 200f, 50f), CriticalLabel, style);
        }
        ShadowedLabel(new RectF(x, y, 200f, 50f), damage ?? "", style);
    }

    /// <summary>The text over a soft dark copy of itself, so it reads against sky and snow alike.</summary>
    private void ShadowedLabel(RectF rect, string text, GuiStyle style)
    {
        // One scratch style for every popup of the world: the GUI reads a style while drawing and keeps none.
        var shadow = World.Shared<PopupShadowStyle>().Style;
        shadow.CopyFrom(style);
        shadow.textColor = new Color(0f, 0f, 0f, 0.65f * style.textColor.A);
        Gui.Label(new RectF(rect.X + ShadowOffset, rect.Y + ShadowOffset, rect.Width, rect.Height), text, shadow);
        Gui.Label(rect, text, style);
    }
}
