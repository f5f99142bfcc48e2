/*
 * Tests the buttons and methods that lead out to web pages, checking what reaches the recording
 * platform, share sheet and clipboard. Components are added to an empty scene and given a frame to
 * start, then pressed or called directly. Both outcomes are covered: a page that opens, and one
 * the platform refuses.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Outreach;

[Collection("Game")]
public sealed class LinkButtonTests
{
    [Theory]
    [InlineData(typeof(RateUs), "https://play.google.com/store/apps/details?id=org.escapefromdezar.game")]
    [InlineData(typeof(PrivacyPolicy), "https://escapefromdezar.org/privacy-policy")]
    [InlineData(typeof(MoreGames), "https://play.google.com/store/apps/developer?id=Escape+from+Dezar")]
    public void EachLinkButtonOpensItsPageAtAPressAndPlaysNoSound(Type link, string address)
    {
        using var w = new OutreachTestWorld();
        var obj = w.Scene.CreateObject("LinkBtn");
        var button = obj.AddComponent<Button>();
        obj.AddComponent(link);
        var played = 0;
        w.World.Audio.Played += (_, _) => played++;
        // The link component attaches its press handler during this frame; the listener count of 1
        // at the end shows it did so once.
        w.Frames(1);

        Assert.True(button.Click());

        Assert.Equal(new[] { new Uri(address) }, w.Platform.OpenedUrls);
        Assert.Equal(0, played);
        Assert.Equal(1, button.ListenerCount);
    }

    [Fact]
    public void EveryStoreLinkComesFromTheOneApplicationSetting()
    {
        const string prefix = "https://store.example.org/app?id=";
        using var w = new OutreachTestWorld(storeLinkPrefix: prefix);
        var rate = w.Add<RateUs>("Rate");
        var share = w.Add<ShareGame>("Share");
        var menu = w.Add<MainMenuController>("Menu");
        var panel = w.Add<RateUs_Panel>("Rating");
        w.Frames(1);

        rate.rate_us();
        menu.OnRateYesClick();
        // A rating has to come before submit, since fewer than four stars open no page.
        panel.review(5);
        panel.submit();
        share.shareImage();
        w.Frames(1);

        var store = prefix + "org.escapefromdezar.game";
        // Three of the four routes open the store page, while sharing carries the same address at
        // the end of its text. A changed prefix must therefore show up in all four.
        Assert.Equal(new[] { store, store, store }, w.Platform.OpenedUrls.Select(u => u.ToString()));
        Assert.EndsWith(" \n " + store, Assert.Single(w.Sheet.Started).GetExtra(ShareIntent.EXTRA_TEXT));
    }

    [Fact]
    public void APageTheDesktopCannotOpenLeavesItsAddressOnTheClipboardAndAToastSaysSo()
    {
        using var w = new OutreachTestWorld();
        // Makes the platform refuse to open pages; the same text is expected after the address in
        // the log line.
        w.Platform.FailWith = "'xdg-open' could not be started";
        var canvas = w.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var toast = canvas.AddComponent<Toast>();
        toast.message = w.Scene.CreateObject("ToastText", canvas.Transform).AddComponent<Text>();
        var privacy = w.Add<PrivacyPolicy>("Privacy");
        w.Frames(1);

        privacy.Privacy_Policy();
        w.Frames(1);

        Assert.Equal("https://escapefromdezar.org/privacy-policy", w.Clipboard.GetText());
        Assert.Equal("Could not open the page; its address is on the clipboard", toast.Current);
        Assert.Contains("could not open https://escapefromdezar.org/privacy-policy: 'xdg-open' could not be started", w.Log.Lines);
    }
}
