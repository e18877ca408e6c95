namespace Brimvale.Game;

/// <summary>
/// One key press does one thing: the first component that acts on a press claims it, and every
/// other handler of that key asks here before acting (World.Shared&lt;PressClaims&gt;()). Without it the
/// press that closes a dialogue line would also restart the talk prompt's chain in the same frame,
/// depending on which component happens to update first.
/// </summary>
public sealed class PressClaims
{
    private readonly HashSet<string> claimed = new();
    private readonly HashSet<Component> openLines = new();

    /// <summary>
    /// A dialogue line is on screen: its presses belong to the dialogue, so the talk prompt and
    /// the other act keys leave them alone.
    /// </summary>
    public bool DialogueOpen
    {
        get
        {
            openLines.RemoveWhere(c => !c.IsActiveAndEnabled);
            return openLines.Count > 0;
        }
    }

    public void LineOpened(Component line) => openLines.Add(line);

    public void LineClosed(Component line) => openLines.Remove(line);
    private int frame = -1;

    /// <summary>True when <paramref name="key"/> went down this frame and nobody claimed it yet; claims it.</summary>
    public bool Claim(GameWorld world, string key)
    {
        if (!world.Input.GetKeyDown(key) && !world.Input.GetButtonDown(key)) return false;
        if (frame != world.Time.FrameCount)
        {
            frame = world.Time.FrameCount;
            claimed.Clear();
        }
        return claimed.Add(key);
    }

    /// <summary>Marks the press as taken without testing it (a handler reached by another route).</summary>
    public void MarkTaken(GameWorld world, string key)
    {
        if (frame != world.Time.FrameCount)
        {
            frame = world.Time.FrameCount;
            claimed.Clear();
        }
        claimed.Add(key);
    }
}
