using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>
/// Reads one asset file (content/FOLDER/NAME.json). Returns null when nothing usable could be made;
/// every problem goes into <paramref name="errors"/> (the loader adds file and name).
/// </summary>
public delegate T? AssetParser<T>(string name, JsonElement json, List<string> errors) where T : class;

/// <summary>
/// Like <see cref="AssetParser{T}"/>, for assets that name other assets (a state machine naming its
/// clips). Kinds are read in registration order, so only kinds registered earlier can be found.
/// </summary>
public delegate T? LinkedAssetParser<T>(string name, JsonElement json, List<string> errors, IAssetLookup assets) where T : class;

/// <summary>Assets read so far, by name.</summary>
public interface IAssetLookup
{
    T? Find<T>(string name) where T : class;
}

/// <summary>
/// Registers asset kinds of an assembly. Every non-abstract implementation with a parameterless
/// constructor in the component assemblies given to the loader is created and called, so a module
/// brings its own content kinds without the host wiring them.
/// </summary>
public interface IAssetKindProvider
{
    void Register(ContentLoader loader);
}
