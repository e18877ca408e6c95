namespace Brimvale.Game;

/// <summary>
/// Finding a database component for a player that outlives scene loads: its reference goes stale
/// with the old scene, and each scene brings its own database object.
/// </summary>
internal static class SceneDatabase
{
    /// <summary>The <typeparamref name="T"/> on <paramref name="holder"/>; when the holder is empty or gone, the scene's (and the holder points at it).</summary>
    public static T? OnHolder<T>(GameWorld world, ref GameObject? holder) where T : Component
    {
        if (!holder.Exists()) holder = world.FindObjectOfType<T>()?.GameObject;
        return holder.Exists() ? holder.GetComponent<T>() : null;
    }

    /// <summary>As <see cref="OnHolder{T}"/>, and also the scene's when the holder carries no <typeparamref name="T"/>.</summary>
    public static T? OnHolderOrScene<T>(GameWorld world, ref GameObject? holder) where T : Component
    {
        if (holder.Exists() && holder.GetComponent<T>() is { } own) return own;
        var found = world.FindObjectOfType<T>();
        holder = found?.GameObject;
        return found;
    }

    /// <summary>
    /// A component's tie to its database: found again after each scene load, and its absence told
    /// once (with what goes missing) rather than every frame it is asked for.
    /// </summary>
    public sealed class Link<T> where T : Component
    {
        private T? found;
        private bool told;

        public T? Get(Component owner, ref GameObject? holder, string withoutIt)
        {
            if (found.Exists()) return found;
            found = OnHolder<T>(owner.World, ref holder);
            if (found is null && !told)
            {
                told = true;
                owner.Log.Warning($"{owner}: no {typeof(T).Name} database on 'database'; {withoutIt}");
            }
            return found;
        }
    }
}
