/*
 * Uses the whistle from the hero's starting bag in the real gameplay scene and expects a pet whose
 * master is the player.
 */
namespace Brimvale.Game.Tests.Allies;

public class PetWhistleTests : DataFolderTest
{
    [Fact]
    public void Blowing_the_whistle_calls_the_wolf_to_the_player()
    {
        using var run = new GameRun(DataDir, "GamePlay");
        run.UntilScene("GamePlay");
        var player = run.World.FindWithTag("Player")!;
        var inv = player.GetComponent<InventoryC>()!;
        // The search is by item id, and a slot equal to the array length counts as not found.
        int slot = inv.FindItemSlot(5);
        Assert.True(slot < inv.itemSlot.Length, "the hero starts with the whistle");
        inv.UseItem(slot);
        run.Frames(3);
        var pet = player.GetComponent<AttackTriggerC>()!.pet;
        Assert.True(pet.Exists());
        Assert.Same(player, pet!.GetComponent<AIfriendC>()!.master);
    }
}
