using Brimvale.Engine;
using Brimvale.Engine.Input;

namespace Brimvale.Game;

/// <summary>Locks and hides the cursor when created (gameplay scenes played with a mouse).</summary>
public sealed class LockMouseC : Component
{
    protected override void Awake()
    {
        World.Input.CursorLock = CursorLockMode.Locked;
        World.Input.CursorVisible = false;
    }
}

/// <summary>Unlocks and shows the cursor when created.</summary>
public sealed class UnlockCursor : Component
{
    protected override void Awake() => ShowCursor();

    public void ShowCursor()
    {
        World.Input.CursorLock = CursorLockMode.None;
        World.Input.CursorVisible = true;
    }
}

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

/// <summary>Locks the cursor every frame (despite the name); visibility is left alone.</summary>
public sealed class CursorUnlockGeneral : Component
{
    protected override void Update() => World.Input.CursorLock = CursorLockMode.Locked;
}
