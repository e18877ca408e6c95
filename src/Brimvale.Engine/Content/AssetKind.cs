/*
 * Ties a content folder to the parser for its files behind a non-generic base, so kinds with
 * different asset types can be handled alike; the generic subclass passes typeof(T) to the base
 * and forwards Parse to its delegate.
 */
using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>A registered asset folder and the type its files turn into.</summary>
internal abstract class AssetKind
{
    protected AssetKind(string folder, Type assetType)
    {
        Folder = folder;
        AssetType = assetType;
    }

    public string Folder { get; }
    public Type AssetType { get; }

    /// <summary>Singular word for messages ("sprites" → "sprite").</summary>
    public string Noun => Folder.EndsWith('s') ? Folder[..^1] : Folder;

    /// <summary>
    /// A non-null result is an instance of AssetType, because the subclass gets both from the same
    /// T.
    /// </summary>
    public abstract object? Parse(string name, JsonElement json, List<string> errors, IAssetLookup assets);
}

internal sealed class AssetKind<T> : AssetKind where T : class
{
    private readonly LinkedAssetParser<T> parser;

    public AssetKind(string folder, LinkedAssetParser<T> parser) : base(folder, typeof(T)) { this.parser = parser; }

    public override object? Parse(string name, JsonElement json, List<string> errors, IAssetLookup assets)
        => parser(name, json, errors, assets);
}
