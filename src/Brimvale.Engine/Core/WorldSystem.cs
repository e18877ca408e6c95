namespace Brimvale.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame (physics, animation, navigation, audio, UI).
/// Systems are per world. The engine's own are built with the world, in the one order
/// <see cref="FrameSequence"/> lists; a system a game or host adds is created on first use with
/// <see cref="GameWorld.GetSystem{T}"/> and runs after the engine's, in ascending
/// <see cref="Order"/> (then creation order), at each point of the frame.
/// </summary>
public abstract class WorldSystem
{
    public GameWorld World { get; internal set; } = null!;

    /// <summary>Among added (non-engine) systems, lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Called once, right after the system joins its world.</summary>
    protected internal virtual void Initialize() { }

    /// <summary>After the components' FixedUpdate in each fixed step (physics steps here).</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After Update, delayed calls and routines; before LateUpdate (animation, agents).</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After LateUpdate.</summary>
    protected internal virtual void AfterLateUpdate() { }

    protected internal virtual void BeforeGui() { }
    protected internal virtual void AfterGui() { }

    /// <summary>At the very end of the frame, after destruction and any scene load.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>A new scene became active (its objects are live, their starts still pending).</summary>
    protected internal virtual void SceneLoaded(Scene scene) { }

    /// <summary>Objects were destroyed (after their OnDestroy hooks).</summary>
    protected internal virtual void ObjectsDestroyed(IReadOnlyList<GameObject> objects) { }

    /// <summary>The world is shutting down.</summary>
    protected internal virtual void Shutdown() { }
}
