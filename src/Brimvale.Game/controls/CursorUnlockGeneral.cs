using Brimvale.Engine;
using Brimvale.Engine.Input;

namespace Brimvale.Game;

/// <summary>Locks the cursor every frame (despite the name); visibility is left alone.</summary>
public sealed class CursorUnlockGeneral : Component
{
    protected override void Update() => World.Input.CursorLock = CursorLockMode.Locked;
}
