/*
 * Checks how mistakes in content are reported and what the engine still does with content that has
 * them. Loading a folder never throws in these tests; it returns a library together with a list of
 * errors, which the table in Cases describes row by row. The remaining tests carry on with such
 * libraries in a TestWorld, loading scenes and spawning templates, and look at the log and at what
 * survived. A new mistake in the Broken fixture needs a new row in Cases, or the count check
 * fails.
 */
using Brimvale.Engine.Content;
using Brimvale.Engine.Tests.Core;

namespace Brimvale.Engine.Tests.Content;

/// <summary>Fixtures/Broken holds one of each kind of mistake; every one is reported with where it is.</summary>
public sealed class ContentErrorTests
{
    private readonly ContentLibrary library;
    private readonly IReadOnlyList<ContentError> errors;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the Broken folder is loaded afresh for
    /// every row and no case sees another's library.
    /// </summary>
    public ContentErrorTests() => library = Fixtures.Load("Broken", out errors);

    /// <summary>
    /// A null in a row means that the error must leave that part empty, not that anything is
    /// accepted. An object without a name is addressed by its index, as in objects[3]. For sprites
    /// and sounds the field name is expected inside the message, so the field column stays null
    /// there.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> Cases => new()
    {
        // file, object path, component, field, part of the message
        { "build.json", null, null, "scenes[2]", "scene 'Bad' is listed twice" },
        { "build.json", null, null, null, "scene 'Ghost' has no file scenes/Ghost.json" },
        { "scenes/Malformed.json", null, null, null, "malformed JSON at line 2" },
        { "scenes/Bad.json", "Hero", "Nope", null, "unknown component type 'Nope'" },
        { "scenes/Bad.json", "Hero", "Twin", null, "component type 'Twin' is ambiguous: Brimvale.Engine.Tests.Content.TwinsA+Twin, Brimvale.Engine.Tests.Content.TwinsB+Twin" },
        { "scenes/Bad.json", "Hero", "ValueKinds", "cuont", "unknown field of ValueKinds; its fields are: big, count," },
        { "scenes/Bad.json", "Hero", "ValueKinds", "count", "expected a whole number that fits Int32, got the string \"ten\"" },
        { "scenes/Bad.json", "Hero", "ValueKinds", "mood", "expected one of Calm, Angry, Scared, got the string \"Furious\"" },
        { "scenes/Bad.json", "Hero", "ValueKinds", "v3", "expected [x, y, z], got an array of 2" },
        { "scenes/Bad.json", "Hero", "ValueKinds", "tint", "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { "scenes/Bad.json", "Hero", "ValueKinds", "icon", "no sprite named 'NoSuchSprite' (expected sprites/NoSuchSprite.json)" },
        { "scenes/Bad.json", "Hero", "ValueKinds", "drop", "no template named 'NoSuchTemplate'" },
        { "scenes/Bad.json", "Hero", "ValueKinds", "locked", "is read-only" },
        { "scenes/Bad.json", "Hero", "ValueKinds", "numbers[1]", "expected a whole number" },
        { "scenes/Bad.json", "Hero", "ValueKinds", "resist.fier", "unknown field of Resist" },
        { "scenes/Bad.json", "Hero", "RefHolder", "target", "reference 'Nowhere/Thing' resolves to nothing: the scene has no root object 'Nowhere'" },
        { "scenes/Bad.json", "Hero", "RefHolder", "kinds", "component RefHolder on 'Hero' is not a ValueKinds" },
        { "scenes/Bad.json", "Hero", "RefHolder", "marker", "the object has no component that is a ITagged" },
        { "scenes/Bad.json", "Chief", "GoblinStats", "maxHP", "unknown field of GoblinStats" },
        { "scenes/Bad.json", "Chief/Missing", "GoblinWeapon", null, "override target not found: 'Chief' has no child 'Missing'" },
        { "scenes/Bad.json", "Chief", "Tagger", null, "'Chief' in template 'Goblin' has no component Tagger" },
        { "scenes/Bad.json", "objects[3]", null, "name", "every object needs a name" },
        { "scenes/Bad.json", "Odd", null, "layer", "expected a whole number from 0 to 31, got the number 40" },
        { "scenes/Bad.json", "Odd", null, "postion", "unknown key" },
        { "scenes/Bad.json", "Lost", null, "template", "no template named 'Ghoul' (expected templates/Ghoul.json)" },
        { "templates/Loop2.json", "Loop2/Inner", null, "template", "template 'Loop1' contains itself: Loop1 -> Loop2 -> Loop1" },
        { "templates/Self.json", "Self/Again", null, "template", "template 'Self' contains itself: Self -> Self" },
        { "sprites/BadSprite.json", null, null, null, "shape: expected one of Rectangle," },
        { "sprites/BadSprite.json", null, null, null, "fill: expected a colour" },
        { "sounds/Silent.json", null, null, null, "tracks[0].wave: expected one of sine, square, triangle, saw, noise" },
        { "sounds/Silent.json", null, null, null, "tracks[0].notes[0]: expected a note" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_mistake_is_reported_with_file_path_component_and_field(string file, string? path, string? component, string? field, string message)
    {
        // The location must match exactly, but the message need only contain the given part, so
        // wording around it may change freely.
        bool found = errors.Any(e => e.File == file && e.ObjectPath == path && e.Component == component && e.Field == field && e.Message.Contains(message, StringComparison.Ordinal));
        // Prints the full list of reported errors on failure, which shows whether the error is
        // absent or only placed differently.
        Assert.True(found, $"missing: {file} | {path} | {component} | {field} | {message}\nreported:\n{string.Join("\n", errors)}");
    }

    [Fact]
    public void Every_error_is_listed_once_and_reads_as_one_line()
    {
        Assert.Equal(errors.Count, errors.Distinct().Count());
        // The theory above proves that each row has an error; equal counts add that no error goes
        // without a row. With 31 rows, a 32nd error would fail here.
        Assert.Equal(Cases.Count, errors.Count);
        // Fixes the line format: file, object path, then component and field joined by a dot, then
        // the message.
        Assert.Equal("scenes/A.json: Enemies/Goblin: GoblinStats.maxHealth: expected a number",
            new ContentError("scenes/A.json", "Enemies/Goblin", "GoblinStats", "maxHealth", "expected a number").ToString());
        // Parts that are null drop out along with their separators.
        Assert.Equal("build.json: scenes[2]: listed twice", new ContentError("build.json", null, null, "scenes[2]", "listed twice").ToString());
    }

    /// <summary>
    /// Covers three ways to fail: a scene with invalid contents, a file that does not parse, and a
    /// name in the build list that has no file.
    /// </summary>
    [Theory]
    [InlineData("Bad", "unknown component type 'Nope'")]
    [InlineData("Malformed", "malformed JSON")]
    [InlineData("Ghost", "no scene named 'Ghost'")]
    public void A_scene_that_fails_to_load_is_logged_and_the_current_scene_keeps_running(string scene, string logged)
    {
        using var tw = new TestWorld();
        tw.World.UseContent(library);
        // A good scene is made active first, so there is something for the failed load to leave
        // untouched.
        tw.World.Scenes.LoadScene("Fine");
        tw.Step();
        tw.World.Scenes.LoadScene(scene);
        // The step gives the requested load a frame to take place in before the outcome is
        // checked.
        tw.Step();
        Assert.Equal("Fine", tw.World.Scenes.ActiveName);
        // The name alone could stay while the objects were already torn down, so an object of the
        // old scene is looked up too.
        Assert.NotNull(tw.World.Find("Still here"));
        Assert.True(tw.Log.Any($"Scene '{scene}' failed to load"));
        Assert.True(tw.Log.Any(logged), string.Join("\n", tw.Log.Messages));
    }

    [Fact]
    public void A_broken_template_spawns_what_is_valid_and_says_so_once()
    {
        using var tw = new TestWorld();
        // A template that contains itself is still handed out by the library, only marked as not
        // valid.
        var self = library.GetTemplate("Self")!;
        Assert.False(self.IsValid);
        var a = tw.World.Spawn(self, System.Numerics.Vector3.Zero);
        // The second spawn is there for the count below: two spawns of the same broken template
        // must log a single warning.
        tw.World.Spawn(self, System.Numerics.Vector3.Zero);
        Assert.Equal("Again", a.Transform.GetChild(0).GameObject.Name); // the self placement became a plain object
        Assert.Equal(1, tw.Log.Count("Template 'Self' has content errors; spawning what is valid"));
    }

    /// <summary>
    /// The first folder does not exist at all; the second lacks its build.json.
    /// </summary>
    [Theory]
    [InlineData("NoSuchFolder", "content folder not found")]
    [InlineData("Empty", "build.json: missing")]
    public void A_missing_or_empty_content_folder_is_a_clear_error(string folder, string message)
    {
        // The returned library is ignored, since only the reported errors matter here.
        Fixtures.Load(folder, out var errs);
        Assert.Contains(errs, e => e.ToString().Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_setter_that_throws_is_logged_at_run_time_and_the_scene_still_loads()
    {
        using var tw = new TestWorld();
        // The errors are discarded because this test is about run time. The same folder makes the
        // content check exit with 1.
        tw.World.UseContent(Fixtures.Load("Throws", out _));
        tw.World.Scenes.LoadScene("Strict");
        tw.Step();
        Assert.Equal("Strict", tw.World.Scenes.ActiveName);
        // The file's value was refused by the setter, so Positive reads 1, which did not come from
        // the file.
        Assert.Equal(1, tw.World.Find("Gate")!.GetComponent<Picky>()!.Positive);
        Assert.True(tw.Log.Any("scenes/Strict.json: Gate: Picky.Positive: could not be set: must be above 0"));
    }
}
