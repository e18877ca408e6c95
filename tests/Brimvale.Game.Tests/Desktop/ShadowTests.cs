using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Desktop;

/// <summary>
/// The sun's shadows in the real window: the renderer's courtyard scene drawn twice from the same
/// replayed input, once with the player's "Shadows" setting off, must differ by darker ground
/// under the trees, walls and figures. Text may come out a shade different between two runs (the
/// UI atlas bakes within a wall-clock budget), so brighter pixels are only held to a small share.
/// </summary>
public class ShadowTests(ITestOutputHelper output)
{
    private PngImage Frame(bool shadows)
    {
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), shadows ? "{}" : """{"Shadows": {"int": 0}}""");
        var script = Path.Combine(dir, "still.txt");
        File.WriteAllText(script, "30 quit\n"); // fixed 1/60 s frames: both runs reach the same state
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(["--scene", "Demo", "--input", script, "--screenshot", shot, "--data-dir", dir, "--seed", "3"], window: true);
        output.WriteLine(r.Output);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("shadows available", File.ReadAllText(Path.Combine(dir, "log.txt")));
        return PngImage.Decode(File.ReadAllBytes(shot));
    }

    private static float Luma(int argb) => 0.299f * ((argb >> 16) & 255) + 0.587f * ((argb >> 8) & 255) + 0.114f * (argb & 255);

    [Fact]
    public void The_sun_casts_shadows_that_the_setting_turns_off()
    {
        if (!GameProcess.CanOpenWindow(out _, out var reason)) { output.WriteLine($"window test not run: {reason}"); return; }
        var lit = Frame(shadows: false);
        var shadowed = Frame(shadows: true);
        Assert.Equal((lit.Width, lit.Height), (shadowed.Width, shadowed.Height));
        int darker = 0, brighter = 0;
        for (int i = 0; i < lit.Pixels.Length; i++)
        {
            float d = Luma(shadowed.Pixels[i]) - Luma(lit.Pixels[i]);
            if (d < -12f) darker++;
            else if (d > 12f) brighter++;
        }
        double share = darker * 100.0 / lit.Pixels.Length;
        output.WriteLine($"{share:0.00}% of the picture darker with shadows, {brighter * 100.0 / lit.Pixels.Length:0.00}% brighter");
        Assert.True(share > 2.0, $"only {share:0.00}% of the picture is in shadow");
        Assert.True(brighter * 5 < darker, "shadows darken; hardly anything gets brighter");
    }
}
