using System.Text.Json;
using Brimvale.Engine;
using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>
/// How many levels the game has: the length of the level list (`AllLevel`) of the gameplay scene's
/// level controller, read from the content once per run, so the menu lists exactly the levels that
/// exist however many the designers build. Null when the content holds no such list.
/// </summary>
public sealed class LevelCatalog
{
    private bool read;
    private int? count;

    public static int? Count(GameWorld world)
    {
        var catalog = world.Shared<LevelCatalog>();
        if (!catalog.read)
        {
            catalog.read = true;
            catalog.count = ReadCount(world);
        }
        return catalog.count;
    }

    private static int? ReadCount(GameWorld world)
    {
        var dir = world.Content()?.ContentDir;
        if (dir is null) return null;
        var path = Path.Combine(dir, "scenes", SceneNames.GamePlay + ".json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.TryGetProperty("objects", out var objects) ? Find(objects) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            world.Log.Warning($"Level count not read from {path}: {e.Message}");
            return null;
        }
    }

    private static int? Find(JsonElement objects)
    {
        if (objects.ValueKind != JsonValueKind.Array) return null;
        foreach (var o in objects.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object) continue;
            if (o.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
                foreach (var c in comps.EnumerateArray())
                    if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                        && t.GetString() == nameof(GamePlayHandler) && c.TryGetProperty(nameof(GamePlayHandler.AllLevel), out var levels)
                        && levels.ValueKind == JsonValueKind.Array)
                        return levels.GetArrayLength();
            if (o.TryGetProperty("children", out var children) && Find(children) is int n) return n;
        }
        return null;
    }
}
