using Brimvale.Engine;
using Brimvale.Engine.Input;

namespace Brimvale.Game;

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
