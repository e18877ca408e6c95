namespace Brimvale.Engine.Animation;

/// <summary>An event due this frame, kept until the pose is applied so receivers see the new pose.</summary>
internal readonly record struct DueEvent(AnimationEvent Event);

/// <summary>
/// Finds the events a playhead passed between two frames. An event fires when the playhead moves
/// past its time: after <paramref name="from"/> and up to <paramref name="to"/>, or from
/// <paramref name="from"/> itself on the first frame (so an event at 0 fires when the clip starts).
/// A looping clip fires each event once per loop; ping-pong once per pass; a clamped clip once.
/// </summary>
internal static class ClipEvents
{
    private const int MaxRepeatsPerFrame = 4;

    public static void Collect(AnimationClip clip, WrapMode mode, float from, float to, bool fromStart, List<DueEvent> into)
    {
        var events = clip.Events;
        if (events.Count == 0 || from == to && !fromStart) return;
        float len = clip.Length;
        bool forward = to >= from;
        float lo = forward ? from : to, hi = forward ? to : from;

        if (len <= 0f || mode is WrapMode.Once or WrapMode.ClampForever)
        {
            for (int i = 0; i < events.Count; i++)
                if (Inside(Calc.Clamp(events[i].Time, 0f, MathF.Max(len, 0f)), lo, hi, forward, fromStart)) into.Add(new DueEvent(events[i]));
            return;
        }

        float period = mode == WrapMode.PingPong ? 2f * len : len;
        for (int i = 0; i < events.Count; i++)
        {
            float t = Calc.Clamp(events[i].Time, 0f, len);
            AddRepeats(events[i], t, period, lo, hi, forward, fromStart, into);
            if (mode == WrapMode.PingPong && t > 0f && t < len)
                AddRepeats(events[i], period - t, period, lo, hi, forward, fromStart, into);
        }
    }

    private static void AddRepeats(AnimationEvent e, float offset, float period, float lo, float hi, bool forward, bool fromStart, List<DueEvent> into)
    {
        // Instances of the event sit at offset + k·period.
        double k = Math.Floor((lo - offset) / period);
        int added = 0;
        for (; added < MaxRepeatsPerFrame; k++)
        {
            double at = offset + k * period;
            if (at > hi) break;
            if (Inside((float)at, lo, hi, forward, fromStart)) { into.Add(new DueEvent(e)); added++; }
        }
    }

    /// <summary>Forward the playhead passed (lo, hi]; backward [lo, hi); the starting end counts on the first frame.</summary>
    private static bool Inside(float t, float lo, float hi, bool forward, bool fromStart)
        => forward
            ? (t > lo || (fromStart && t == lo)) && t <= hi
            : t >= lo && (t < hi || (fromStart && t == hi));
}
