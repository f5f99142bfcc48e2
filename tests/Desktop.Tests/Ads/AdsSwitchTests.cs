namespace Dezar.Desktop.Tests;

/// <summary>The host's --ads switch, which sets every house-ad network's fill.</summary>
public sealed class AdsSwitchTests
{
    [Theory]
    [InlineData("fill")]
    [InlineData("none")]
    [InlineData("fail")]
    public void The_command_line_takes_fill_none_or_fail(string value) =>
        Assert.Equal(value, HostOptions.Parse(new[] { "--ads", value }).Ads);

    [Fact]
    public void The_command_line_refuses_another_fill() =>
        Assert.Contains("--ads needs fill, none or fail", Assert.Throws<HostOptionsException>(() => HostOptions.Parse(new[] { "--ads", "all" })).Message);
}
