/*
 * Checks that content can set one inherited field on two component types that sit on the same
 * object. The test writes a minimal content folder with a build file and one scene, loads it, runs
 * a frame and reads the values back.
 */
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Tests.Content;

public sealed class InheritedFieldTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so parallel runs cannot touch each other's
    /// files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brimvale-inherit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A locked or missing folder raises an IOException, which must not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_field_inherited_by_two_component_types_sets_on_both()
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "build.json"), """{ "scenes": ["S"] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "S.json"), """
            { "objects": [ { "name": "X", "components": [ { "type": "PartA", "weight": 2 }, { "type": "PartB", "weight": 3 } ] } ] }
            """);
        var library = ContentLibrary.Load(dir, Fixtures.Assemblies, out var errors);
        Assert.Empty(errors);
        using var world = new GameWorld();
        world.UseContent(library);
        world.Scenes.LoadScene("S");
        world.Frame(1f / 60f);
        var x = world.Find("X")!;
        Assert.Equal(2, x.GetComponent<PartA>()!.weight);
        Assert.Equal(3, x.GetComponent<PartB>()!.weight);
    }
}
