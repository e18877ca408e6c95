namespace Brimvale.Engine.Rendering;

/// <summary>
/// A short white flash over a character that was hit. Combat code calls
/// <c>HitFlash.Play(target.gameObject)</c> (or <see cref="Flash"/> on one placed on the character):
/// every shape under the object turns bright white and fades back over <see cref="duration"/>
/// seconds of game time, so a paused game holds the flash.
/// </summary>
public sealed class HitFlash : Component
{
    public float duration = 0.14f;

    private readonly List<ShapeRenderer> shapes = new();
    private float left;

    /// <summary>Flashes <paramref name="target"/> and everything under it, adding the component when it has none.</summary>
    public static void Play(GameObject? target, float seconds = -1f)
    {
        if (target is null || target.IsDestroyRequested) return;
        var flash = target.GetComponent<HitFlash>() ?? target.AddComponent<HitFlash>();
        flash.Flash(seconds);
    }

    /// <summary>Starts (or restarts) the flash; a negative length uses <see cref="duration"/>.</summary>
    public void Flash(float seconds = -1f)
    {
        float length = seconds >= 0f ? seconds : duration;
        if (!(length > 0f)) return;
        // Collected at each flash: weapons and parts come and go between hits.
        shapes.Clear();
        shapes.AddRange(GameObject.GetComponentsInChildren<ShapeRenderer>());
        left = length;
        total = length;
        Apply(1f);
    }

    private float total;

    public bool IsFlashing => left > 0f;

    protected internal override void Update()
    {
        if (left <= 0f) return;
        left -= World.Time.DeltaTime;
        Apply(left > 0f ? left / total : 0f);
        if (left <= 0f) shapes.Clear();
    }

    protected internal override void OnDisable()
    {
        left = 0f;
        Apply(0f);
        shapes.Clear();
    }

    private void Apply(float amount)
    {
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].Exists()) shapes[i].FlashAmount = amount;
    }
}
