/*
 * Saves slot two in one scripted run and loads it in another over the same folder, so the order
 * matters.
 */
namespace Brimvale.Game.Tests.Saves;

public class SaveScriptTests : DataFolderTest
{
    [Fact]
    public void Slot_two_saved_by_one_process_loads_in_the_next()
    {
        PlayScript.Passes(DataDir, "saves-slot2-save.txt", "GamePlay", 2);
        PlayScript.Passes(DataDir, "saves-slot2-load.txt", "Title", 13);
    }
}
