using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Logging;

namespace Brimvale.Engine.Tests.Animation;

/// <summary>Captures log lines so tests can count warnings.</summary>
internal sealed class LogLines : ILogSink
{
    public readonly List<(LogLevel level, string text)> Lines = new();
    public void Write(LogLevel level, string message) => Lines.Add((level, message));
    public int Count(LogLevel level) => Lines.Count(l => l.level == level);
    public int Count(LogLevel level, string contains) => Lines.Count(l => l.level == level && l.text.Contains(contains));
}

/// <summary>A world with a character made of parts: Body (Head, ArmL, ArmR (Weapon), LegL, LegR).</summary>
internal sealed class AnimRig : IDisposable
{
    public static readonly string[] PartPaths =
        ["Body", "Body/Head", "Body/ArmL", "Body/ArmR", "Body/ArmR/Weapon", "Body/LegL", "Body/LegR"];

    public readonly GameWorld World = new();
    public readonly LogLines Log = new();
    public readonly GameObject Model;

    public AnimRig(string name = "Hero")
    {
        World.Log.AddSink(Log);
        Model = World.CreateObject(name);
        foreach (var path in PartPaths)
        {
            int slash = path.LastIndexOf('/');
            var parent = slash < 0 ? Model.Transform : Model.Transform.Find(path[..slash])!;
            var part = World.CreateObject(path[(slash + 1)..], parent);
            part.Transform.LocalPosition = new Vector3(0, 1, 0);
        }
    }

    public Transform Part(string path) => Model.Transform.Find(path)!;

    /// <summary>Runs frames of <paramref name="dt"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float dt = 0.02f)
    {
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) World.Frame(dt);
    }

    /// <summary>A clip moving one part's local position linearly from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static AnimationClip Slide(string name, string path, Vector3 from, Vector3 to, float length = 1f, WrapMode wrap = WrapMode.Once)
        => new(name, [new PartCurve(path) { Position = VectorKeys.Of((0f, from), (length, to)) }], length, wrap);

    /// <summary>A clip holding one part at a fixed local position.</summary>
    public static AnimationClip Hold(string name, string path, Vector3 at, float length = 1f, WrapMode wrap = WrapMode.Loop)
        => Slide(name, path, at, at, length, wrap);

    public void Dispose() => World.Dispose();
}

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
