/*
 * Passes text to the system clipboard through raylib, which needs its window open.
 */
using Brimvale.Engine.Platform;
using Raylib_cs;

namespace Brimvale.Desktop.Platform;

/// <summary>The window's clipboard.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
