using System.Runtime.InteropServices;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap (multisampled render buffers, the resolve blit, depth
/// compare state), taken from the function pointers raylib's own GL loader filled in. Every entry
/// may be missing (an old driver, a different build of the native library): callers check
/// <see cref="HasMultisample"/> and fall back.
/// </summary>
internal static unsafe class GlNative
{
    public const int MaxSamples = 0x8D57;
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const int ColorBufferBit = 0x4000, Nearest = 0x2600;
    public const int FramebufferComplete = 0x8CD5;
    public const int Multisample = 0x809D;

    private static readonly nint Library = Load();

    private static nint Load()
    {
        try { return NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory); }
        catch (DllNotFoundException) { return 0; }
        catch (BadImageFormatException) { return 0; }
    }

    /// <summary>The function a glad pointer variable holds (0 when the symbol or the function is missing).</summary>
    private static nint Fn(string name)
    {
        if (Library == 0 || !NativeLibrary.TryGetExport(Library, "glad_" + name, out var slot) || slot == 0) return 0;
        return *(nint*)slot;
    }

    public static bool HasMultisample =>
        Fn("glRenderbufferStorageMultisample") != 0 && Fn("glBlitFramebuffer") != 0 && Fn("glGenRenderbuffers") != 0
        && Fn("glGenFramebuffers") != 0 && Fn("glFramebufferRenderbuffer") != 0 && Fn("glGetIntegerv") != 0;

    public static int GetInteger(int name)
    {
        var f = (delegate* unmanaged<int, int*, void>)Fn("glGetIntegerv");
        if (f == null) return 0;
        int v = 0;
        f(name, &v);
        return v;
    }

    public const int Renderer = 0x1F01;

    public static string GetString(int name)
    {
        var f = (delegate* unmanaged<int, byte*>)Fn("glGetString");
        if (f == null) return "";
        var p = f(name);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>A GL that rasterises on the CPU (Mesa's llvmpipe and softpipe, SwiftShader), where every extra sample costs a full pixel.</summary>
    public static bool IsSoftwareRenderer(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    public static uint GenFramebuffer()
    {
        uint id = 0;
        ((delegate* unmanaged<int, uint*, void>)Fn("glGenFramebuffers"))(1, &id);
        return id;
    }

    public static uint GenRenderbuffer()
    {
        uint id = 0;
        ((delegate* unmanaged<int, uint*, void>)Fn("glGenRenderbuffers"))(1, &id);
        return id;
    }

    public static void BindFramebuffer(int target, uint id) => ((delegate* unmanaged<int, uint, void>)Fn("glBindFramebuffer"))(target, id);
    public static void BindRenderbuffer(uint id) => ((delegate* unmanaged<int, uint, void>)Fn("glBindRenderbuffer"))(Renderbuffer, id);

    public static void RenderbufferStorageMultisample(int samples, int format, int w, int h)
        => ((delegate* unmanaged<int, int, int, int, int, void>)Fn("glRenderbufferStorageMultisample"))(Renderbuffer, samples, format, w, h);

    public static void FramebufferRenderbuffer(int attachment, uint rb)
        => ((delegate* unmanaged<int, int, int, uint, void>)Fn("glFramebufferRenderbuffer"))(Framebuffer, attachment, Renderbuffer, rb);

    public static int CheckFramebufferStatus()
        => ((delegate* unmanaged<int, int>)Fn("glCheckFramebufferStatus"))(Framebuffer);

    public static void BlitFramebuffer(int w, int h)
        => ((delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Fn("glBlitFramebuffer"))(0, 0, w, h, 0, 0, w, h, ColorBufferBit, Nearest);

    public static void DeleteFramebuffer(uint id) => ((delegate* unmanaged<int, uint*, void>)Fn("glDeleteFramebuffers"))(1, &id);
    public static void DeleteRenderbuffer(uint id) => ((delegate* unmanaged<int, uint*, void>)Fn("glDeleteRenderbuffers"))(1, &id);

    public static void PolygonOffset(float factor, float units)
    {
        var f = (delegate* unmanaged<float, float, void>)Fn("glPolygonOffset");
        if (f != null) f(factor, units);
    }

    public static void Enable(int cap, bool on)
    {
        var f = (delegate* unmanaged<int, void>)Fn(on ? "glEnable" : "glDisable");
        if (f != null) f(cap);
    }

    private const int Texture2D = 0x0DE1, TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, Linear = 0x2601;
    private const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;

    /// <summary>
    /// Makes a depth texture answer a shadow sampler: each lookup compares against the stored
    /// depth, filtered between the four nearest texels. False when the GL lacks the calls.
    /// </summary>
    public static bool SetDepthCompare(uint texture)
    {
        var bind = (delegate* unmanaged<int, uint, void>)Fn("glBindTexture");
        var param = (delegate* unmanaged<int, int, int, void>)Fn("glTexParameteri");
        if (bind == null || param == null) return false;
        bind(Texture2D, texture);
        param(Texture2D, TextureCompareMode, CompareRefToTexture);
        param(Texture2D, TextureCompareFunc, Lequal);
        param(Texture2D, TextureMinFilter, Linear);
        param(Texture2D, TextureMagFilter, Linear);
        bind(Texture2D, 0);
        return true;
    }

    public const int PolygonOffsetFill = 0x8037;
    public const int None = 0;

    /// <summary>A depth-only frame buffer draws and reads no colour.</summary>
    public static void NoColorBuffers()
    {
        var draw = (delegate* unmanaged<int, void>)Fn("glDrawBuffer");
        var read = (delegate* unmanaged<int, void>)Fn("glReadBuffer");
        if (draw != null) draw(None);
        if (read != null) read(None);
    }
}
