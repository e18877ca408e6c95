using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>Fades its image from <see cref="startColor"/> to <see cref="endColor"/> over <see cref="lerpSpeed"/> seconds of game time.</summary>
public sealed class FadeImage : Component
{
    public bool fading;
    public Color startColor = Color.White;
    public Color endColor = Color.Black;
    /// <summary>Seconds for the whole fade; 0 or less fades at once.</summary>
    public float lerpSpeed = 1f;
    public float t;

    private Image? Image => GameObject.GetComponent<Image>();

    public void SetFirstColor(Color c)
    {
        t = 0f;
        if (Image is { } image) image.color = c;
    }

    protected override void Update()
    {
        if (!fading) return;
        var image = Image;
        if (image is null) { fading = false; return; }
        float k = Math.Clamp(t, 0f, 1f);
        image.color = Color.Lerp(startColor, endColor, k);
        if (t < 1f)
        {
            // A zero or negative length (or a zero frame) must not divide into NaN: finish at once.
            t = lerpSpeed > 0f ? t + Time.DeltaTime / lerpSpeed : 1f;
            if (!float.IsFinite(t)) t = 1f;
        }
        var c = image.color;
        float dr = c.R - endColor.R, dg = c.G - endColor.G, db = c.B - endColor.B, da = c.A - endColor.A;
        if (dr * dr + dg * dg + db * db + da * da < 1e-10f) fading = false;
    }
}
