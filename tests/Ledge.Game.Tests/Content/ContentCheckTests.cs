/*
 * Runs the content check and the layout formatter over the shipped content, where null or an empty
 * result means a pass.
 */
namespace Ledge.Game.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void All_content_passes_the_check()
    {
        Assert.Null(ContentCheck.Run(ContentPaths.Root));
    }
}

public class ContentLayoutTests
{
    [Fact]
    public void Every_shipped_content_file_is_in_the_one_canonical_layout() =>
        Assert.Empty(ContentLayout.Format(ContentPaths.Root, rewrite: false));
}
