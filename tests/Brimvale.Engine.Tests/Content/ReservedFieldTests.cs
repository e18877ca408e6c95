/*
 * Checks how a scene file reaches component fields whose names collide with the keys `type` and
 * `enabled`. Plain `type` picks the component and plain `enabled` switches it on or off, while the
 * forms with an at sign set the fields. The test writes a small content folder, loads it and runs
 * one frame before reading the component.
 */
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Tests.Content;

public sealed class ReservedFieldTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brimvale-reserved-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Fields_named_type_or_enabled_are_written_with_an_at_sign()
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "build.json"), """{ "scenes": ["S"] }""");
        // The two enabled values are opposite on purpose: the field must end up true and the
        // component's own switch false, so mixing up the keys fails one of the asserts.
        File.WriteAllText(Path.Combine(dir, "scenes", "S.json"), """
            { "objects": [ { "name": "X", "components": [ { "type": "ReservedNames", "@type": "Trigger", "@enabled": true, "enabled": false } ] } ] }
            """);
        var library = ContentLibrary.Load(dir, Fixtures.Assemblies, out var errors);
        Assert.Empty(errors);
        using var world = new GameWorld();
        world.UseContent(library);
        world.Scenes.LoadScene("S");
        world.Frame(1f / 60f);
        var c = world.Find("X")!.GetComponent<ReservedNames>()!;
        Assert.Equal("Trigger", c.type);
        Assert.True(c.enabled);
        Assert.False(c.Enabled);
    }
}
