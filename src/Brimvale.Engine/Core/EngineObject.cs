using System.Diagnostics.CodeAnalysis;

namespace Brimvale.Engine.Core;

/// <summary>
/// Base of everything the world can destroy (objects and components).
/// Destruction is requested first and carried out at the end of the frame; see <see cref="ObjectExtensions.Exists"/>.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyRequested;
    internal bool destroyed;
    internal Content.PooledCopy? pooledIn; // the pooled copy this object or component belongs to
    internal int scheduledDestroys;        // delayed destroys waiting for it (so cancelling none costs nothing)

    /// <summary>True once the end of the frame has carried out a destroy request.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True from the moment a destroy was requested (messages and contacts stop then).</summary>
    public bool IsDestroyRequested => destroyRequested || destroyed;
}

public static class ObjectExtensions
{
    /// <summary>
    /// The one check for "does it still exist": false for null and for anything already destroyed.
    /// An object whose destroy is only requested still exists until the end of the frame; use
    /// <see cref="IsAlive"/> to also treat pending destruction as gone.
    /// </summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Exists and no destroy has been requested.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.destroyed && !o.destroyRequested;
}
