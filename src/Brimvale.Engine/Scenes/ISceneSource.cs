namespace Brimvale.Engine.Scenes;

/// <summary>
/// Builds the objects of a scene by name. The roots it returns are detached (see
/// <see cref="GameWorld.CreateDetached"/>); the scene manager makes them live once the old scene is gone.
/// </summary>
public interface ISceneSource
{
    /// <summary>False, with every problem in <paramref name="errors"/>, when the scene cannot be built.</summary>
    bool TryBuild(GameWorld world, string sceneName, List<GameObject> roots, List<string> errors);
}

/// <summary>Scenes written as code, for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<GameWorld, List<GameObject>>> builders = new();

    public CodeSceneSource Add(string name, Action<GameWorld, List<GameObject>> build)
    {
        builders[name] = build;
        return this;
    }

    public bool TryBuild(GameWorld world, string sceneName, List<GameObject> roots, List<string> errors)
    {
        if (!builders.TryGetValue(sceneName, out var build))
        {
            errors.Add($"no scene named '{sceneName}'");
            return false;
        }
        build(world, roots);
        return true;
    }
}
