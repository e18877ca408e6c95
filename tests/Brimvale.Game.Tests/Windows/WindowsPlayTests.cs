using Brimvale.Desktop;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game.Tests.Windows;

/// <summary>The canvas windows' play tests in Scripts/, run headless on the gameplay scene at 1280 x 720.</summary>
public class WindowsPlayTests : DataFolderTest
{
    [Theory]
    [InlineData("windows-inventory-discard.txt", 17)]
    [InlineData("windows-inventory-keyboard.txt", 14)]
    [InlineData("windows-status-point.txt", 15)]
    [InlineData("windows-skills-quests-pad.txt", 26)]
    public void The_windows_open_pause_drag_equip_spend_assign_and_close(string script, int expects) =>
        PlayScript.Passes(DataDir, script, "GamePlay", expects);
}
