using Brimvale.Engine;
using Brimvale.Engine.Input;

namespace Brimvale.Game;

/// <summary>Undoes every cursor lock in the next frame (menus that must always show the pointer).</summary>
public sealed class AlwayShowMouse : Component
{
    protected override void Update()
    {
        if (World.Input.CursorLock != CursorLockMode.Locked) return;
        World.Input.CursorLock = CursorLockMode.None;
        World.Input.CursorVisible = true;
    }
}
