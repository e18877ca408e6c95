/*
 * Picks the font files for a sans-serif family by looking for real files on disk. Find walks a
 * fixed list of well-known paths first and runs the external fc-match command only when none of
 * those regular faces exists. Both routes check a path with File.Exists before returning it, and a
 * style without a usable file becomes null. Nothing is cached, so each call to Find probes the
 * disk again.
 */
using System.Diagnostics;

namespace Brimvale.Desktop.Rendering;

/// <summary>Finds a sans-serif TrueType family installed on this machine (regular, bold, italic).</summary>
internal static class SystemFonts
{
    internal sealed record Family(string Regular, string? Bold, string? Italic, string? BoldItalic);

    // (regular, bold, italic, bold italic) in the places the usual packages put them.
    private static readonly string[][] Known =
    [
        ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Oblique.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-BoldOblique.ttf"],
        ["/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Oblique.ttf", "/usr/share/fonts/TTF/DejaVuSans-BoldOblique.ttf"],
        ["/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Oblique.ttf", "/usr/share/fonts/dejavu/DejaVuSans-BoldOblique.ttf"],
        ["/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Italic.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-BoldItalic.ttf"],
        ["/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Italic.ttf", "/usr/share/fonts/truetype/noto/NotoSans-BoldItalic.ttf"],
        ["/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf", "/Library/Fonts/Arial Italic.ttf", "/Library/Fonts/Arial Bold Italic.ttf"],
        ["/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Italic.ttf", "/System/Library/Fonts/Supplemental/Arial Bold Italic.ttf"],
        [@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf", @"C:\Windows\Fonts\segoeuii.ttf", @"C:\Windows\Fonts\segoeuiz.ttf"],
        [@"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf", @"C:\Windows\Fonts\ariali.ttf", @"C:\Windows\Fonts\arialbi.ttf"],
    ];

    public static Family? Find()
    {
        // List order is priority, and the regular face alone decides. If DejaVuSans.ttf exists
        // without its bold file, that family is still chosen with Bold null, and later entries are
        // not tried.
        foreach (var k in Known)
            if (File.Exists(k[0])) return new Family(k[0], Existing(k[1]), Existing(k[2]), Existing(k[3]));
        var regular = FcMatch("sans-serif");
        if (regular is null) return null;
        // fc-match answers with its closest match rather than failing, so a styled path may equal
        // the regular one or come from another family.
        return new Family(regular, FcMatch("sans-serif:bold"), FcMatch("sans-serif:italic"), FcMatch("sans-serif:bold:italic"));
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    /// <summary>Asks fontconfig, where it is installed; only .ttf files are of use to us.</summary>
    private static string? FcMatch(string pattern)
    {
        try
        {
            // The format prints just the matched file's path. Redirecting output requires
            // UseShellExecute to be false.
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            // A match ending in .ttc or .otf gives null, as does empty output; .TTF passes because
            // case is ignored.
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed, so that case
            // looks the same to Find as having no usable match.
            return null;
        }
    }
}
