using Brimvale.Engine.Content;

namespace Brimvale.Engine.Animation;

/// <summary>
/// Content kinds of animation: content/clips/NAME.json (<see cref="AnimationClipJson"/>) and
/// content/statemachines/NAME.json (<see cref="StateMachineJson"/>, whose clips are checked
/// against the clips folder at load). The content loader finds this provider by itself.
/// </summary>
public sealed class AnimationContent : IAssetKindProvider
{
    public void Register(ContentLoader loader)
    {
        // Clips first: state machines look theirs up among the assets read before them.
        loader.RegisterAssetKind<AnimationClip>("clips", new AssetParser<AnimationClip>(AnimationClipJson.Parse));
        loader.RegisterAssetKind<AnimatorController>("statemachines", new LinkedAssetParser<AnimatorController>(StateMachineJson.Parse));
    }

    /// <summary>Lets state machines built in code find clips of a loaded library by name.</summary>
    public static void UseClipsOf(GameWorld world, ContentLibrary library)
        => world.GetSystem<AnimationSystem>().Library.Source = library.GetAsset<AnimationClip>;
}
