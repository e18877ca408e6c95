namespace Brimvale.Engine.UI;

/// <summary>
/// Short messages at the bottom of the screen, on top of everything (layer 300): each shows for
/// <see cref="Duration"/> seconds of real time (so also while the game is paused), fading in and
/// out, one at a time; messages asked for meanwhile wait their turn. Each is also written to the log.
/// </summary>
public sealed class ToastSystem : WorldSystem, IDrawLayerSource
{
    private readonly Queue<string> waiting = new();
    private string? current;
    private float shown;
    private bool fresh;
    private readonly TextLayout layout = new();

    public int LayerOrder => 300;
    public DrawList2D DrawList { get; } = new();

    /// <summary>Seconds each message stays, fades included.</summary>
    public float Duration { get; set; } = 2f;
    public float FadeTime { get; set; } = 0.2f;

    /// <summary>The message on screen, or null.</summary>
    public string? Current => current;
    public int WaitingCount => waiting.Count;

    public void Show(string message)
    {
        if (string.IsNullOrEmpty(message)) return;
        World.Log.Info($"Toast: {message}");
        waiting.Enqueue(message);
        if (current is null) Next();
    }

    private void Next()
    {
        current = waiting.Count > 0 ? waiting.Dequeue() : null;
        shown = 0f;
        fresh = true;
    }

    protected internal override void EndOfFrame()
    {
        if (current is not null && !fresh)
        {
            shown += World.Time.UnscaledDeltaTime;
            if (shown >= Duration) Next();
        }
        fresh = false;
        Draw();
    }

    private void Draw()
    {
        DrawList.Clear();
        if (current is null) return;
        int w = Math.Max(1, World.Screen.Width), h = Math.Max(1, World.Screen.Height);
        float alpha = 1f;
        if (FadeTime > 0)
        {
            alpha = MathF.Min(alpha, shown / FadeTime);
            alpha = MathF.Min(alpha, (Duration - shown) / FadeTime);
            alpha = Calc.Clamp01(MathF.Max(alpha, 0.05f));
        }
        float px = MathF.Round(Math.Clamp(h * 0.032f, 14f, 40f));
        float maxWidth = w * 0.8f;
        layout.Ensure(World.TextMeasurer, current, new TextStyle(px, false, false, null), maxWidth, false, 1f, 1f);
        float padX = MathF.Round(px * 1.1f), padY = MathF.Round(px * 0.55f);
        float bw = MathF.Round(layout.Width + 2 * padX), bh = MathF.Round(layout.Height + 2 * padY);
        var plate = new RectF(MathF.Round((w - bw) / 2f), MathF.Round(h * 0.86f - bh / 2f), bw, bh);
        DrawList.Sprite(plate, UiSprites.Toast, Color.White.WithAlpha(alpha));
        layout.Emit(DrawList, new RectF(plate.X + padX, plate.Y + padY, layout.Width, layout.Height), TextAnchor.MiddleCenter, new Color(1, 1, 1, alpha));
    }
}
