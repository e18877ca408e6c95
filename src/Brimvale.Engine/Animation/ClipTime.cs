namespace Brimvale.Engine.Animation;

/// <summary>Maps a playhead (seconds since the clip started, any size) to a time inside the clip.</summary>
internal static class ClipTime
{
    public static WrapMode Resolve(WrapMode stateMode, AnimationClip clip)
    {
        var m = stateMode != WrapMode.Default ? stateMode : clip.WrapMode;
        return m == WrapMode.Default ? WrapMode.Once : m;
    }

    public static float Local(float playhead, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                float m = playhead % length;
                return m < 0f ? m + length : m;
            case WrapMode.PingPong:
                return Calc.PingPong(playhead, length);
            default:
                return Calc.Clamp(playhead, 0f, length);
        }
    }
}
