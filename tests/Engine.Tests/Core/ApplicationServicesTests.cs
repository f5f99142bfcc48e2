namespace Dezar.Engine.Tests.Core;

public class ApplicationServicesTests
{
    [Theory]
    [InlineData("https://play.example.org/store/apps/details?id=org.escapefromdezar.game", true)]
    [InlineData("http://example.org/privacy", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("  https://example.org/  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=org.escapefromdezar.game", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xdg-open", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddressesAreOpened(string? address, bool opened)
    {
        using var t = new TestWorld();
        Assert.Equal(opened, t.World.Services.OpenUrl(address));
        if (opened)
        {
            Assert.Single(t.Platform.OpenedUrls);
            Assert.Empty(t.Log.Lines);
        }
        else
        {
            Assert.Empty(t.Platform.OpenedUrls);
            Assert.Single(t.Log.Lines);
            Assert.Contains("refused", t.Log.Lines[0]);
        }
    }

    [Fact]
    public void ServicesDescribeTheApplication()
    {
        using var folder = new TempFolder();
        using var t = new TestWorld(folder.Path);
        var services = t.World.Services;
        Assert.Equal("Escape from Dezar", services.ProductName);
        Assert.Equal("org.escapefromdezar.game", services.ApplicationIdentifier);
        Assert.Equal(folder.Path, services.PersistentDataPath);
        Assert.False(services.IsEditor);

        t.Platform.IsInternetReachable = false;
        Assert.False(services.IsInternetReachable);
        t.Platform.IsInternetReachable = true;
        Assert.True(services.IsInternetReachable);

        services.Quit();
        Assert.True(services.QuitRequested);
        Assert.Equal(1, t.Platform.QuitRequests);
    }
}
