namespace Ledge.Game.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void All_content_passes_the_check()
    {
        Assert.Null(ContentCheck.Run(ContentPaths.Root));
    }
}
