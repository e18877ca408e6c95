using Brimvale.Desktop;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game.Tests.Allies;

/// <summary>The companion, the summon, the portals, the shrine and the minimap as play tests on the shipped meadow.</summary>
public class AllyPlayTests : DataFolderTest
{
    [Theory]
    [InlineData("allies-companion.txt", 7)]
    [InlineData("allies-summon-portal.txt", 19)]
    [InlineData("allies-shrine-minimap.txt", 8)]
    public void The_ally_play_test_scripts_pass(string name, int expectations) =>
        PlayScript.Passes(DataDir, name, "GamePlay", expectations);
}
