namespace Brimvale.Engine.Animation;

/// <summary>
/// A clip: keyframes of the local position, rotation and scale of model parts by path, and events.
/// Loaded from content/clips/NAME.json (see <see cref="AnimationClipJson"/>) or built in code.
/// The curves are fixed once built; events may be added later.
/// </summary>
public sealed class AnimationClip
{
    private readonly PartCurve[] curves;
    private readonly List<AnimationEvent> events = new();

    /// <param name="length">Seconds; 0 or less takes the time of the last key.</param>
    public AnimationClip(string name, IEnumerable<PartCurve> curves, float length = 0f,
        WrapMode wrapMode = WrapMode.Default, float frameRate = 30f, IEnumerable<AnimationEvent>? events = null)
    {
        Name = name;
        this.curves = curves.ToArray();
        float last = 0f;
        foreach (var c in this.curves) last = MathF.Max(last, c.LastKeyTime);
        Length = length > 0f && float.IsFinite(length) ? length : last;
        WrapMode = wrapMode;
        FrameRate = frameRate > 0f && float.IsFinite(frameRate) ? frameRate : 30f;
        if (events is not null) foreach (var e in events) AddEvent(e);
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Frames per second of the authoring; key times written in frames are divided by it.</summary>
    public float FrameRate { get; }

    public WrapMode WrapMode { get; }
    public IReadOnlyList<PartCurve> Curves => curves;

    /// <summary>Events in ascending time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public void AddEvent(AnimationEvent e)
    {
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > e.Time) at--;
        events.Insert(at, e);
    }

    public void AddEvent(float time, string function, object? argument = null) => AddEvent(new AnimationEvent(time, function, argument));

    /// <summary>True when the clip itself asks to loop (Loop or PingPong).</summary>
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public override string ToString() => Name;
}
