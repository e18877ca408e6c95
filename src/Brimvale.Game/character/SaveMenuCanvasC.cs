using System.Globalization;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The canvas save menu's buttons, on the menu carried under the player: each goes to the
/// player's <see cref="SaveLoadC"/>. Shows which slot a save goes to.
/// </summary>
public sealed class SaveMenuCanvasC : Component
{
    public Text? slotText;

    private SaveLoadC? Owner => GetComponentInParent<SaveLoadC>();

    protected override void OnEnable()
    {
        if (slotText is not null && Owner is { } owner)
            slotText.text = "Slot " + (owner.saveSlot + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void Resume() { if (Owner is { IsOpen: true } o) o.OnOffMenu(); }

    public void Save() => Owner?.SaveData();

    public void Load() => Owner?.LoadData();

    public void Quit() => Owner?.QuitGame();

    /// <summary>The level again, through the level controller when the scene has one.</summary>
    public void Restart() => LeaveLevel(RestartPanel, World.Scenes.ActiveName);

    public void MainMenu() => LeaveLevel(MenuPanel, SceneNames.MainMenu);

    // The level controller's panels that reload the level and go back to the menu.
    private const int RestartPanel = 3, MenuPanel = 4;

    private void LeaveLevel(int panel, string scene)
    {
        Resume();
        if (World.FindObjectOfType<GamePlayHandler>() is { } handler) handler.AllPanelsFun(panel);
        else World.Scenes.LoadSceneAsync(scene);
    }
}
