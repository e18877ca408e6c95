/*
 * Runs the content check over the content folder and passes its whole output as the failure
 * message, so a broken file is named in the test result.
 */
using Brimvale.Engine.Content;

namespace Brimvale.Game.Tests.Shell;

public class ContentCheckTests
{
    [Fact]
    public void Shipped_content_has_no_errors()
    {
        var dir = GameBootstrap.FindContentDir(null);
        Assert.NotNull(dir);
        var output = new StringWriter();
        int code = ContentCheck.Run(dir, GameBootstrap.ComponentAssemblies, output);
        Assert.True(code == 0, output.ToString());
        Assert.StartsWith("content ok:", output.ToString().Trim().Split('\n').Last());
    }
}
