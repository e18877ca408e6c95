using Brimvale.Desktop.Rendering;

namespace Brimvale.Game.Tests.Desktop;

public class LitShaderSetTests
{
    /// <summary>
    /// The variants built ahead of play must be every one a view can ask for, each once: one left
    /// out would be built in the middle of play (a software GL stops for it), a repeat wastes a slot.
    /// </summary>
    [Fact]
    public void The_build_order_covers_every_variant_a_view_can_ask_for_once()
    {
        var built = new HashSet<int>();
        foreach (var (surface, points, shadows) in LitShaderSet.Order)
            Assert.True(built.Add(LitShaderSet.Index(surface, points, shadows)), $"{surface} points {points} shadows {shadows} is built twice");
        var asked = new HashSet<int>();
        foreach (var surface in Enum.GetValues<LitShader.Surface>())
            foreach (bool points in new[] { false, true })
                foreach (bool shadows in new[] { false, true })
                    asked.Add(LitShaderSet.Index(surface, points, shadows));
        Assert.Equal(asked.Order(), built.Order());
        // Unlit surfaces take neither lights nor shadows: one variant serves them all.
        Assert.Equal(LitShaderSet.Index(LitShader.Surface.Unlit, false, false), LitShaderSet.Index(LitShader.Surface.Unlit, true, true));
    }
}
