/*
 * Parses `--ads` with each of the three words it takes, which must come back unchanged in the
 * options, and with one other word, which must throw an error naming those three.
 */
namespace Dezar.Desktop.Tests.Ads;

/// <summary>The host's --ads switch, which sets every house-ad network's fill.</summary>
public sealed class AdsSwitchTests
{
    [Theory]
    [InlineData("fill")]
    [InlineData("none")]
    [InlineData("fail")]
    public void TheCommandLineTakesFillNoneOrFail(string value) =>
        Assert.Equal(value, CommandLineOptions.Parse(new[] { "--ads", value }).Ads);

    [Fact]
    public void TheCommandLineRefusesAnotherFill() =>
        Assert.Contains("--ads needs fill, none or fail", Assert.Throws<CommandLineException>(() => CommandLineOptions.Parse(new[] { "--ads", "all" })).Message);
}
