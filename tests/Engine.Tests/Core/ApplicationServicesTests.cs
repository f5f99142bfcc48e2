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
    [InlineData("https://example.org/$(reboot)", false)]
    [InlineData("https://example.org/`id`", false)]
    [InlineData("https://example.org/a;rm -rf ~", false)]
    [InlineData("https://example.org/a|mail", false)]
    [InlineData("https://example.org/\nsecond", false)]
    [InlineData("https://example.org/?a=1&b=2", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddressesAreOpened(string? address, bool opened)
    {
        using var t = new FixedFrameWorld();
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
        using var t = new FixedFrameWorld(folder.Path);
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

    [Fact]
    public void APageThatCannotBeOpenedGoesToTheClipboardWithANoticeOnTheMainThread()
    {
        using var t = new FixedFrameWorld();
        var services = t.World.Services;
        var notices = new List<string>();
        services.NoticePosted += notices.Add;
        t.Platform.FailWith = "no browser";

        Assert.True(services.OpenUrl("https://example.org/privacy"));
        Assert.Empty(notices);
        t.Frames();

        Assert.Equal("https://example.org/privacy", services.Clipboard.GetText());
        Assert.Equal(new[] { ApplicationServices.PageNotOpenedNotice }, notices);
        Assert.Contains("could not open https://example.org/privacy: no browser", t.Log.Lines);
    }

    [Fact]
    public void AnEmailDraftCarriesTheTextEncodedAndWhenItFailsTheTextGoesToTheClipboard()
    {
        using var t = new FixedFrameWorld();
        var services = t.World.Services;
        const string body = "Escape from Dezar\nDownload & play: https://x.org/?id=a b";

        services.OpenMailDraft("Escape from Dezar", body);

        var draft = Assert.Single(t.Platform.OpenedUrls);
        Assert.Equal("mailto", draft.Scheme);
        Assert.Equal("mailto:?subject=Escape%20from%20Dezar&body=Escape%20from%20Dezar%0ADownload%20%26%20play%3A%20https%3A%2F%2Fx.org%2F%3Fid%3Da%20b",
            draft.AbsoluteUri);
        t.Platform.FailWith = "no mail program";
        services.OpenMailDraft("Escape from Dezar", body);
        t.Frames();
        Assert.Equal(body, services.Clipboard.GetText());
    }
}
