/*
 * Fails if TestNames finds test names with underscores in this assembly.
 */
namespace Dezar.Platform.Tests;

public sealed class TestNameTests
{
    [Fact]
    public void EveryTestIsNamedAsASentenceInPascalCase() =>
        Assert.Empty(TestNames.WrittenWithUnderscores(typeof(TestNameTests).Assembly));
}
