using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>Saves what has been drawn this frame as a PNG (call before EndDrawing).</summary>
internal static class ScreenCapture
{
    public static bool Save(string path, Engine.Logging.Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // what is still batched belongs in the picture
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"Screenshot saved: {full}");
            else log.Error($"Screenshot {full} could not be written");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot {path} could not be written: {e.Message}");
            return false;
        }
    }
}
