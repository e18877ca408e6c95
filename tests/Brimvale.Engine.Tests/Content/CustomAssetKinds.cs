/*
 * Shows how a module adds its own asset kinds, and checks them against the Kinds fixture.
 * CardKinds registers one reader per content folder, and the deck reader resolves card names to
 * NoteCard objects that are already loaded. CardTable has fields of these kinds, so the first test
 * can follow an asset from its file through the library into a component of a running scene. The
 * second test swaps a reader before loading.
 */
using System.Text.Json;
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Tests.Content;

/// <summary>An asset kind of a module: found by the loader in the component assemblies.</summary>
public sealed class NoteCard
{
    public string Name { get; init; } = "";
    public string Text { get; init; } = "";
}

/// <summary>A kind whose files name assets of an earlier kind (as state machines name clips).</summary>
public sealed class Deck
{
    public List<NoteCard> Cards { get; } = new();
}

public sealed class CardKinds : IAssetKindProvider
{
    public void Register(ContentLoader loader)
    {
        loader.RegisterAssetKind<NoteCard>("notes", (name, json, errors) =>
        {
            var r = new AssetReader(json, errors);
            var card = new NoteCard { Name = name, Text = r.String("text", "")! };
            r.Finish();
            return card;
        });
        // This form of reader also receives the loaded assets. Notes are registered first because
        // the lookup below needs them to exist already.
        loader.RegisterAssetKind<Deck>("decks", (name, json, errors, assets) =>
        {
            var deck = new Deck();
            var r = new AssetReader(json, errors);
            if (r.Element("cards") is { ValueKind: JsonValueKind.Array } cards)
                foreach (var c in cards.EnumerateArray())
                {
                    // An unknown name adds an error and the loop goes on, so one bad card does not
                    // cost the deck its other cards.
                    if (assets.Find<NoteCard>(c.GetString() ?? "") is { } card) deck.Cards.Add(card);
                    else errors.Add($"cards: no note named '{c}'");
                }
            r.Finish();
            return deck;
        });
    }
}

public sealed class CardTable : Component
{
    public NoteCard? card;
    public Deck? deck;
    public NoteCard[] hand = [];
}

public sealed class CustomAssetKindTests
{
    [Fact]
    public void Kinds_a_module_provides_load_by_name_fill_fields_and_may_name_earlier_kinds()
    {
        var library = Fixtures.Load("Kinds", out var errors);
        // The broken deck is the only error, reported with folder and file, and the other assets
        // load all the same.
        Assert.Equal(["decks/Broken.json: cards: no note named 'Nobody'"], errors.Select(e => e.ToString()));
        var hello = library.GetAsset<NoteCard>("Hello")!;
        Assert.Equal("hi there", hello.Text);
        Assert.Equal([hello], library.GetAsset<Deck>("Starter")!.Cards);

        using var tw = new Core.TestWorld();
        tw.World.UseContent(library);
        tw.World.Scenes.LoadScene("Table");
        tw.Step();
        var table = tw.World.Find("Table")!.GetComponent<CardTable>()!;
        Assert.Same(hello, table.card);
        Assert.Same(library.GetAsset<Deck>("Starter"), table.deck);
        // NoteCard defines no equality of its own, so this compares references: naming a note
        // twice gives the same object twice.
        Assert.Equal([hello, hello], table.hand);
    }

    [Fact]
    public void A_folder_registered_again_replaces_its_reader()
    {
        // The loader is built by hand because the new reader has to be registered before Load
        // runs. It ignores the JSON, so the text "replaced" can come only from it.
        var loader = new ContentLoader(Fixtures.Dir("Kinds"), Fixtures.Assemblies);
        loader.RegisterAssetKind<NoteCard>("notes", (name, _, _) => new NoteCard { Name = name, Text = "replaced" });
        var library = loader.Load(out _);
        Assert.Equal("replaced", library.GetAsset<NoteCard>("Hello")!.Text);
    }
}
