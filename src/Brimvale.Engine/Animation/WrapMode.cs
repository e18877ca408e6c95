namespace Brimvale.Engine.Animation;

/// <summary>What a clip does when its playhead reaches the end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own wrap mode (a clip that says Default plays once).</summary>
    Default = 0,
    /// <summary>Plays to the end, then stops and rewinds.</summary>
    Once = 1,
    Loop = 2,
    /// <summary>Forward, backward, forward…</summary>
    PingPong = 4,
    /// <summary>Holds the last frame and keeps counting as playing.</summary>
    ClampForever = 8,
}

/// <summary>Which other clips a play stops.</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}

/// <summary>When a queued clip starts.</summary>
public enum QueueMode
{
    /// <summary>After every other clip on its layer has stopped.</summary>
    CompleteOthers = 0,
    /// <summary>At once, as a fresh copy (the clip may already be playing).</summary>
    PlayNow = 2,
}
