namespace Brimvale.Game.Tests.Shops;

/// <summary>The shop, forge and pickup play tests in Scripts/, headless through the real launcher on the shipped content.</summary>
public class ShopsPlayTests : DataFolderTest
{
    [Theory]
    [InlineData("shops-village.txt", "Level1", 18)]
    [InlineData("shops-forge.txt", "Level1", 15)]
    [InlineData("shops-pickups-respawn.txt", "GamePlay", 15)]
    public void Shops_forge_pickups_and_respawn_work_through_real_clicks_and_keys(string script, string scene, int expectations)
        => PlayScript.Passes(DataDir, script, scene, expectations);
}
