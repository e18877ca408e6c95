using System.Diagnostics;
using System.Numerics;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Every variant of <see cref="LitShader"/>: each kind of surface with and without point lights
/// and shadows (unlit surfaces have one). A view's lighting is kept here and handed to a variant
/// the first time that view draws with it. Variants are built ahead of need by
/// <see cref="PrepareNext"/>, a few each frame until all are ready, so a software GL does not
/// stop in the middle of play to build one; one asked for before that is built at once.
/// </summary>
internal sealed class LitShaderSet : IDisposable
{
    /// <summary>One view's lighting, the same for every run it draws.</summary>
    internal sealed class ViewLighting
    {
        public Vector3 ViewPos, SunDir, SunColor, Bounce, Ambient, Rim, Sky, FogColor;
        public float Time, FogDensity, ShadowTexel, ShadowStrength;
        public Matrix4x4 LightViewProjection;
        public readonly Vector3[] PointPositions = new Vector3[LitShader.MaxPointLights];
        public readonly Vector3[] PointColors = new Vector3[LitShader.MaxPointLights];
        public readonly float[] PointInverseRanges = new float[LitShader.MaxPointLights];
        public int PointCount;
    }

    private const int Surfaces = 4;
    private readonly LitShader?[] variants = new LitShader?[Surfaces * 4];
    private int viewStamp;
    private int nextToPrepare;
    private bool allValid = true;

    public ViewLighting View { get; } = new();

    /// <summary>False once a variant the GPU refused has been built.</summary>
    public bool Valid => allValid;

    /// <summary>Every variant is built.</summary>
    public bool Ready => nextToPrepare >= Order.Length;

    /// <summary>Starts a view: the lighting in <see cref="View"/> goes to each variant it draws with.</summary>
    public void BeginView() => viewStamp++;

    internal static int Index(LitShader.Surface surface, bool points, bool shadows)
        => surface == LitShader.Surface.Unlit ? (int)surface * 4 : (int)surface * 4 + (points ? 2 : 0) + (shadows ? 1 : 0);

    // Build order: what every level draws first, water and point lights after.
    internal static readonly (LitShader.Surface Surface, bool Points, bool Shadows)[] Order = BuildOrder();

    private static (LitShader.Surface, bool, bool)[] BuildOrder()
    {
        var list = new List<(LitShader.Surface, bool, bool)> { (LitShader.Surface.Unlit, false, false) };
        foreach (bool points in new[] { false, true })
            foreach (bool shadows in new[] { true, false })
                foreach (var s in new[] { LitShader.Surface.Lit, LitShader.Surface.Ground, LitShader.Surface.Water })
                    list.Add((s, points, shadows));
        return list.ToArray();
    }

    /// <summary>The variant for a run, with this view's lighting.</summary>
    public LitShader For(LitShader.Surface surface, bool points, bool shadows)
    {
        var shader = Get(surface, points, shadows);
        if (shader.ViewStamp != viewStamp)
        {
            shader.SetView(View);
            shader.ViewStamp = viewStamp;
        }
        return shader;
    }

    private LitShader Get(LitShader.Surface surface, bool points, bool shadows)
    {
        int i = Index(surface, points, shadows);
        if (variants[i] is { } built) return built;
        var made = new LitShader(surface, points, shadows);
        allValid &= made.Valid;
        variants[i] = made;
        return made;
    }

    /// <summary>
    /// Builds the variants not built yet, for up to <paramref name="budgetMs"/> (at least one),
    /// each drawn once by <paramref name="warm"/> so the GL also builds its code for the states a
    /// frame uses. True when all are ready.
    /// </summary>
    public bool PrepareNext(double budgetMs, Action<LitShader> warm)
    {
        long start = Stopwatch.GetTimestamp();
        while (nextToPrepare < Order.Length)
        {
            var (surface, points, shadows) = Order[nextToPrepare++];
            int i = Index(surface, points, shadows);
            bool fresh = variants[i] is null;
            var shader = Get(surface, points, shadows);
            if (fresh) warm(shader);
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        return Ready;
    }

    public void Dispose()
    {
        foreach (var v in variants) v?.Dispose();
        Array.Clear(variants);
    }
}
