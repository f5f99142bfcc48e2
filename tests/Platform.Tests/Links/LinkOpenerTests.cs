/*
 * Checks World.Links against a recording platform and clipboard: which addresses it passes on,
 * whether it reports the platform's connection state, and what the player gets when a page or mail
 * draft cannot be opened. Scene puts both recorders into a new world; xUnit creates the class anew
 * for each test case, so no record carries over. Setting FailWith makes the platform report a
 * failure, whose effects are checked after a frame has run.
 */
namespace Dezar.Platform.Tests.Links;

public class LinkOpenerTests
{
    private readonly RecordingPlatform _platform = new();
    private readonly RecordingClipboard _clipboard = new();

    private SceneTest Scene() =>
        new(new WorldOptions { Clipboard = _clipboard, WorldServices = [new PlatformServices(urls: _platform)] });

    /// <summary>
    /// The accepted rows show that upper case, surrounding spaces, plain http and "&amp;" in a
    /// query are allowed. The refused ones cover other schemes, a missing scheme or host, shell
    /// characters and a line break inside the address.
    /// </summary>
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
        using var t = Scene();
        Assert.Equal(opened, t.World.Links.OpenUrl(address));
        if (opened)
        {
            Assert.Single(_platform.OpenedUrls);
            Assert.Empty(t.Log.Lines);
        }
        else
        {
            Assert.Empty(_platform.OpenedUrls);
            Assert.Single(t.Log.Lines);
            Assert.Contains("refused", t.Log.Lines[0]);
        }
    }

    [Fact]
    public void ReachabilityIsThePlatforms()
    {
        using var t = Scene();
        // The value changes while the world lives, so a copy taken at set-up would fail one of the
        // two checks.
        _platform.IsInternetReachable = false;
        Assert.False(t.World.Links.IsInternetReachable);
        _platform.IsInternetReachable = true;
        Assert.True(t.World.Links.IsInternetReachable);
    }

    [Fact]
    public void APageThatCannotBeOpenedGoesToTheClipboardWithANoticeOnTheMainThread()
    {
        using var t = Scene();
        var notices = new List<string>();
        t.World.Services.NoticePosted += notices.Add;
        _platform.FailWith = "no browser";

        // True means that the address was accepted; the failure to open it reaches the player only
        // with the next frame.
        Assert.True(t.World.Links.OpenUrl("https://example.org/privacy"));
        Assert.Empty(notices);
        t.World.RunFrame(HeadlessHost.FrameLength);

        Assert.Equal("https://example.org/privacy", _clipboard.GetText());
        Assert.Equal(new[] { LinkOpener.PageNotOpenedNotice }, notices);
        Assert.Contains("could not open https://example.org/privacy: no browser", t.Log.Lines);

        // Pressed again and again, the same failure is told to the player each time and logged once.
        for (var press = 0; press < 20; press++)
            t.World.Links.OpenUrl("https://example.org/privacy");
        // A new reason for the same address counts as a different failure, so it is logged again.
        _platform.FailWith = "the opener is gone";
        t.World.Links.OpenUrl("https://example.org/privacy");
        t.World.RunFrame(HeadlessHost.FrameLength);
        // One first press, 20 repeats and one with the new reason make 22 notices, but only two
        // distinct failures make log lines.
        Assert.Equal(22, notices.Count);
        Assert.Equal(2, t.Log.Lines.Count(l => l.StartsWith("could not open https://example.org/privacy", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnEmailDraftCarriesTheTextEncodedAndWhenItFailsTheTextGoesToTheClipboard()
    {
        using var t = Scene();
        const string body = "Escape from Dezar\nDownload & play: https://x.org/?id=a b";

        t.World.Links.OpenMailDraft("Escape from Dezar", body);

        var draft = Assert.Single(_platform.OpenedUrls);
        Assert.Equal("mailto", draft.Scheme);
        // Inside the body "&", "?" and "=" are escaped, since a bare "&" would end the field and
        // start another. Spaces become %20 and the line break %0A.
        Assert.Equal("mailto:?subject=Escape%20from%20Dezar&body=Escape%20from%20Dezar%0ADownload%20%26%20play%3A%20https%3A%2F%2Fx.org%2F%3Fid%3Da%20b",
            draft.AbsoluteUri);
        _platform.FailWith = "no mail program";
        t.World.Links.OpenMailDraft("Escape from Dezar", body);
        t.World.RunFrame(HeadlessHost.FrameLength);
        // The clipboard gets the plain body, without the subject or the escapes, ready to paste.
        Assert.Equal(body, _clipboard.GetText());
    }
}
