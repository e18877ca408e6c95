/*
 * Requests each UI system from the world and discards the results, so only GetSystem's effect
 * matters.
 */
namespace Brimvale.Engine.UI;

internal static class UiSystems
{
    public static void EnsureAll(GameWorld world)
    {
        world.GetSystem<CanvasSystem>();
        world.GetSystem<UiEventSystem>();
        world.GetSystem<Gui.GuiSystem>();
        world.GetSystem<ToastSystem>();
        world.GetSystem<FocusNavigator>();
    }
}
