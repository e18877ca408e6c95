namespace Brimvale.Engine.Animation;

/// <summary>
/// Where state machines find their clips by name: clips added here, then the content source
/// (set by <c>AnimationContent.Register</c>). One per world: <c>world.Shared&lt;AnimationLibrary&gt;()</c>.
/// </summary>
public sealed class AnimationLibrary
{
    private readonly Dictionary<string, AnimationClip> clips = new();

    /// <summary>Looks clips up in content; null when none is set.</summary>
    public Func<string, AnimationClip?>? Source { get; set; }

    public void Add(AnimationClip clip) => clips[clip.Name] = clip;

    public AnimationClip? Find(string name)
    {
        if (clips.TryGetValue(name, out var c)) return c;
        return Source?.Invoke(name);
    }
}
