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
