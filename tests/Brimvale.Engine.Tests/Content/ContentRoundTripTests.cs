/*
 * Loads the Good fixture's Main scene into a TestWorld and compares the live objects with what the
 * files say. The constructor does the loading, so each test starts from a scene that is already
 * running and only reads from it. Values, references, template overrides and generated assets are
 * covered by separate tests. Expected values mirror the fixture files and the defaults in the
 * component classes, so a change to either has to be matched here.
 */
using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;
using Brimvale.Engine.Tests.Core;

namespace Brimvale.Engine.Tests.Content;

/// <summary>Fixtures/Good/scenes/Main.json loaded into a world: every value kind, references, a variant.</summary>
public sealed class ContentRoundTripTests : IDisposable
{
    private readonly ContentLibrary library = Fixtures.Good();
    private readonly TestWorld tw = new();

    /// <summary>
    /// Runs before every test. Checking the active name here makes a failed load show up as such
    /// and not as missing objects later on.
    /// </summary>
    public ContentRoundTripTests()
    {
        tw.World.UseContent(library);
        tw.World.Scenes.LoadScene("Main");
        tw.Step();
        Assert.Equal("Main", tw.World.Scenes.ActiveName);
    }

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Throws with the path in the message, so a missing object is named instead of surfacing as a
    /// null reference.
    /// </summary>
    private GameObject At(string path) => tw.World.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at {path}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. For unit
    /// quaternions the dot product is the cosine of half the angle between them, so 0.9999 lets
    /// through about 1.6 degrees.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} vs {actual}");

    [Fact]
    public void Build_list_and_object_settings_come_from_the_files()
    {
        Assert.Equal(["Main", "Second"], tw.World.Scenes.BuildList);
        var go = At("Everything");
        Assert.Equal("Player", go.Tag);
        Assert.Equal(3, go.Layer);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Near(Quat.Euler(0, 90, 0), go.Transform.LocalRotation);
        // The order counts as well as the names. Child is absent because it sits under Group and
        // is not a root.
        Assert.Equal(["Everything", "Group", "Linker", "Goblin 1", "Goblin Chief"], tw.World.Scenes.Active.RootObjects.Select(r => r.Name));
    }

    [Fact]
    public void Every_value_kind_arrives_and_left_out_fields_keep_the_code_defaults()
    {
        var k = At("Everything").GetComponent<ValueKinds>()!;
        // 9000000000 does not fit in 32 bits and 255 is the largest byte, so a reader that narrows
        // or clips numbers fails here.
        Assert.Equal((7, 9000000000L, (byte)255, 2.5f, 0.125, true, "hello", 'x'), (k.count, k.big, k.small, k.speed, k.precise, k.flag, k.label, k.letter));
        // The second value combines two flags, so both must arrive in one field.
        Assert.Equal((Mood.Angry, Elements.Fire | Elements.Ice), (k.mood, k.elements));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.v2, k.v3, k.v4));
        Near(Quat.Euler(0, 90, 0), k.turn);
        // Eight digits appear when the colour carries its own alpha, here 80; the colour on the
        // next line prints as six.
        Assert.Equal("#FF000080", k.tint.ToHex());
        Assert.Equal("#00FF00", k.optionalTint!.Value.ToHex());
        Assert.Equal([1, 2, 3], k.numbers);
        Assert.Equal(["a", "b"], k.names);
        Assert.Equal([Vector3.UnitZ, Vector3.UnitY], k.points);
        Assert.Equal(4, k.maybe);
        Assert.Equal(3.5f, k.Speed2);

        // Nested records merge into the code's instance: named members change, the rest keep their defaults.
        Assert.Equal((80, 50, 100), (k.resist.fire, k.resist.ice, k.resist.earth));
        Assert.Equal((1f, 5f), (k.range.min, k.range.max));
        Assert.Equal(2, k.skills.Length);
        Assert.Equal(("Slash", 12, Elements.Fire, (Resist?)null), (k.skills[0].name, k.skills[0].damage, k.skills[0].element, k.skills[0].resist));
        // The second skill leaves its damage at 0, and its resist changes ice to 10 while fire
        // stays at the default of 100.
        Assert.Equal(("Freeze", 0, 10, 100), (k.skills[1].name, k.skills[1].damage, k.skills[1].resist!.ice, k.skills[1].resist!.fire));

        // A field the scene does not mention keeps the value its class gives it.
        Assert.Equal(42, k.untouched);
        // Same, not Equal: the field must hold the very object the library holds, so assets and
        // templates are shared and not copied into the scene.
        Assert.Same(library.GetAsset<Sprite>("Heart"), k.icon);
        Assert.Same(library.GetAsset<Material>("Stone"), k.material);
        Assert.Same(library.GetAsset<AudioClip>("Beep"), k.sound);
        Assert.Same(library.GetTemplate("Slash"), k.drop);
        Assert.Equal([library.GetTemplate("Slash")!, library.GetTemplate("Goblin")!], k.drops);
    }

    [Fact]
    public void References_point_at_objects_and_components_of_the_same_scene()
    {
        var r = At("Linker").GetComponent<RefHolder>()!;
        var child = At("Group/Child");
        Assert.Same(At("Everything"), r.target);
        Assert.Same(child.Transform, r.anchor);
        Assert.Same(At("Everything").GetComponent<ValueKinds>(), r.kinds);
        // Two fields lead to the same Tagger. The marker field is matched by the interface
        // ITagged, not by a concrete class.
        Assert.Same(child.GetComponent<Tagger>(), r.any);
        Assert.Same(child.GetComponent<Tagger>(), r.marker);
        Assert.Equal([At("Group").Transform, child.Transform], r.path);
        // A component can also refer to itself.
        Assert.Same(r, r.self);
        // Into a placed template: by the path the built objects will have.
        Assert.Same(At("Goblin Chief/Eyes").Transform, r.eyes);
        Assert.Same(At("Goblin Chief").GetComponent<GoblinStats>(), r.chiefStats);
        Assert.False(At("Linker").GetComponents<Tagger>()[0].Enabled);
    }

    [Fact]
    public void A_variant_overrides_its_template_and_the_plain_placement_keeps_the_definition()
    {
        var plain = At("Goblin 1");
        var chief = At("Goblin Chief");
        Assert.Equal(("Enemy", new Vector3(10, 0, 0)), (plain.Tag, plain.Transform.Position));
        // The untouched placement shows the template's own numbers, which are the baseline for the
        // chief's overrides below.
        Assert.Equal((30, 100), (plain.GetComponent<GoblinStats>()!.maxHealth, plain.GetComponent<GoblinStats>()!.resist.earth));
        Assert.Equal(3, plain.Transform.Find("Weapon")!.GameObject.GetComponent<GoblinWeapon>()!.damage);
        Assert.True(plain.GetComponent<GoblinBrain>()!.Enabled);

        var stats = chief.GetComponent<GoblinStats>()!;
        // Overrides merge member by member: earth drops from 100 to 5 while fire stays at 100.
        // Health reads 99 along with the overridden maxHealth.
        Assert.Equal((99, 99, 5, 100), (stats.maxHealth, stats.health, stats.resist.earth, stats.resist.fire));
        Assert.Equal([1, 2], stats.loot);
        Assert.Equal(7, chief.Transform.Find("Weapon")!.GameObject.GetComponent<GoblinWeapon>()!.damage);
        Assert.False(chief.GetComponent<GoblinBrain>()!.Enabled);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), chief.Transform.LocalScale);
        // A placement may add components and children after the template's own.
        Assert.Equal("chief", chief.GetComponent<Tagger>()!.note);
        Assert.Equal(["Eyes", "Weapon", "Crown"], Enumerable.Range(0, chief.Transform.ChildCount).Select(i => chief.Transform.GetChild(i).GameObject.Name));
        // The reference inside the template must lead to this chief's own Eyes and not to those of
        // another placement.
        Assert.Same(chief.Transform.Find("Eyes"), chief.GetComponent<GoblinBrain>()!.eyes);
    }

    [Fact]
    public void Assets_are_described_in_content_and_made_by_our_code()
    {
        var heart = library.GetAsset<Sprite>("Heart")!;
        Assert.Equal((SpriteShape.Circle, "#FF2040", 0.05f, "H"), (heart.Shape, heart.Fill.ToHex(), heart.OutlineWidth, heart.Glyph));
        Assert.Equal(0.15f, heart.CornerRadius); // left out: the class default
        Assert.Equal("#808080", library.GetAsset<Material>("Stone")!.Color.ToHex());

        var beep = library.GetAsset<AudioClip>("Beep")!;
        // 0.15 s in all at 8000 samples per second gives 1200 samples.
        Assert.Equal((8000, 1200), (beep.SampleRate, beep.Samples.Length)); // 0.1 s held + 0.05 s release
        var tune = library.GetAsset<AudioClip>("Tune")!;
        // Six beats at half a second each make 3 s, or 24000 samples. A release tail like the
        // beep's would break the exact length and leave a gap in the loop.
        Assert.Equal(3f * 8000, tune.Samples.Length); // a loop is exactly its 6 beats at 120 per minute
        foreach (var clip in new[] { beep, tune })
        {
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            // The range check alone would pass for a clip of zeros, so a minimum peak is required
            // too.
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.05f, $"{clip.Name} is silent");
        }
        Assert.Equal(["Beep", "Tune"], library.AssetNames("sounds"));
    }
}
