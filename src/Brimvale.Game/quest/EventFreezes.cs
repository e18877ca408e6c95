namespace Brimvale.Game;

/// <summary>
/// Which running event chains hold the player frozen or the camera locked
/// (World.Shared&lt;EventFreezes&gt;()). A chain that ends lets go of its own hold only, so two
/// overlapping freezing chains never unfreeze each other; the flag clears when the last holder
/// lets go. Not a component: it is run-wide gameplay state.
/// </summary>
public sealed class EventFreezes
{
    private readonly HashSet<EventActivator> freezing = new();
    private readonly HashSet<EventActivator> lockingCam = new();

    public void Hold(GameWorld world, EventActivator chain, bool lockCam)
    {
        var store = world.Shared<GlobalConditions>();
        freezing.Add(chain);
        store.freezeAll = true;
        world.Shared<EventVariables>().onInteracting = true;
        if (!lockCam) return;
        lockingCam.Add(chain);
        store.freezeCam = true;
    }

    public void Release(GameWorld world, EventActivator chain)
    {
        var store = world.Shared<GlobalConditions>();
        if (freezing.Remove(chain) && freezing.Count == 0)
        {
            store.freezeAll = false;
            world.Shared<EventVariables>().onInteracting = false;
        }
        if (lockingCam.Remove(chain) && lockingCam.Count == 0) store.freezeCam = false;
    }

    public bool Holds(EventActivator chain) => freezing.Contains(chain);
}
