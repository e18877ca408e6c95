using System.Numerics;
using Brimvale.Engine.Gui;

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
    public GuiStyle fontStyle;
    /// <summary>Lifetime in seconds.</summary>
    public float duration = 0.5f;
    /// <summary>How far the text has risen, in pixels.</summary>
    public int glide = 50;
    public bool critical;
    public Sprite? criticalImage;

    public const string CriticalLabel = "Critical!!";
    public const float GlideStepSeconds = 0.03f;
    private const float ShadowOffset = 2f;

    // The style the popup was made with and the tinted copy SetColor draws with: both its own, and
    // kept when a pooled popup shows its next number, so a hit allocates no style.
    private readonly GuiStyle madeStyle = new();
    private GuiStyle? tinted;

    // The rise: 2 pixels per step of GlideStepSeconds of game time, at most one step a frame.
    private double nextGlideAt;
    private int glideNotBeforeFrame;

    public DamagePopupC()
    {
        SetMadeStyle(madeStyle);
        fontStyle = madeStyle;
    }

    private static void SetMadeStyle(GuiStyle style)
    {
        style.fontSize = 26;
        style.bold = true;
        style.textColor = new Color(1f, 0.95f, 0.55f);
    }

    protected override void Awake()
    {
        Destroy(GameObject, duration);
        nextGlideAt = Time.TimeAsDouble + GlideStepSeconds;
        glideNotBeforeFrame = Time.FrameCount + 1;
    }

    protected override void ResetForReuse()
    {
        targetScreenPosition = Vector3.Zero;
        damage = "";
        madeStyle.CopyFrom(World.Shared<PopupShadowStyle>().Blank);
        SetMadeStyle(madeStyle);
        fontStyle = madeStyle;
        duration = 0.5f;
        glide = 50;
        critical = false;
        criticalImage = null;
        nextGlideAt = 0;
        glideNotBeforeFrame = 0;
    }

    // After the frame's routines and before the GUI pass, where a timed loop would step it.
    protected override void LateUpdate()
    {
        if (Time.FrameCount < glideNotBeforeFrame || Time.TimeAsDouble < nextGlideAt) return;
        glide += 2;
        nextGlideAt = Time.TimeAsDouble + GlideStepSeconds;
        glideNotBeforeFrame = Time.FrameCount + 1;
    }

    /// <summary>Sets the text colour of this popup only (the style is copied first, so the template's stays).</summary>
    public void SetColor(Color color)
    {
        var own = tinted ??= new GuiStyle();
        if (!ReferenceEquals(fontStyle, own)) own.CopyFrom(fontStyle ?? World.Shared<PopupShadowStyle>().Blank);
        own.textColor = color;
        fontStyle = own;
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
