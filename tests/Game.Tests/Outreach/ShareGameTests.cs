/*
 * Checks the share button's path from a press to the text handed to the platform's share sheet. A
 * test world stands in for the platform: it records started intents in Sheet.Started and log lines
 * in Log. A press only begins a coroutine, so the tests run a frame after shareImage before they
 * look for an intent. IsProcessing guards the time between, and the tests cover how it is cleared.
 */
using System.Text.RegularExpressions;
using Dezar.Engine;

namespace Dezar.Game.Tests.Outreach;

[Collection("Game")]
public sealed class ShareGameTests
{
    /// <summary>
    /// The text is the product name followed directly by a line break and the store invitation, so
    /// an empty name leaves a text that begins with the line break.
    /// </summary>
    [Theory]
    [InlineData("Escape from Dezar", "Escape from Dezar\nDownload the game on play store at \n https://play.google.com/store/apps/details?id=org.escapefromdezar.game")]
    [InlineData("", "\nDownload the game on play store at \n https://play.google.com/store/apps/details?id=org.escapefromdezar.game")]
    public void TheInvitationReachesTheShareSheetByteForByteAtTheEndOfTheFrame(string product, string expected)
    {
        using var w = new OutreachTestWorld(productName: product);
        var share = w.Add<ShareGame>("Share");
        w.Frames(1);

        share.shareImage();
        // The press alone starts nothing; the intent appears only once the frame has run, and
        // IsProcessing stays true until then.
        Assert.Empty(w.Sheet.Started);
        Assert.True(share.IsProcessing);
        w.Frames(1);

        var intent = Assert.Single(w.Sheet.Started);
        Assert.Equal(ShareIntent.ACTION_SEND, intent.Action);
        Assert.Equal("text/plain", intent.Type);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected), System.Text.Encoding.UTF8.GetBytes(intent.GetExtra(ShareIntent.EXTRA_TEXT)!));
        Assert.False(share.IsProcessing);
    }

    [Fact]
    public void TwoPressesInOneFrameStartOneShareAndBothAreLoggedAndALaterPressSharesAgain()
    {
        using var w = new OutreachTestWorld();
        var share = w.Add<ShareGame>("Share");
        var button = share.SceneObject.AddComponent<Button>();
        // The binding finds its target by method name, so renaming shareImage breaks it without a
        // compile error.
        button.Bindings = new[] { new ClickBinding { Target = share, Method = "shareImage" } };
        w.Frames(1);

        button.Click();
        button.Click();
        w.Frames(1);

        Assert.Single(w.Sheet.Started);
        // Both presses log their start, but only the first gets past the guard. The counts of 2
        // and 1 also show that Count does not match substrings, or "Coroutine" would be found
        // three times.
        Assert.Equal(2, w.Log.Count("Coroutine start"));
        Assert.Equal(1, w.Log.Count("Coroutine"));
        button.Click();
        w.Frames(1);
        Assert.Equal(2, w.Sheet.Started.Count);
    }

    [Fact]
    public void WithoutAShareSheetTheShareLogsItsPicturePathAndEndsReadyForTheNext()
    {
        using var w = new OutreachTestWorld(withShareSheet: false);
        var share = w.Add<ShareGame>("Share");
        w.Frames(1);

        share.shareImage();
        w.Frames(1);

        Assert.False(share.IsProcessing);
        // The whole line must be a bare file name of digit groups 4-2-2-6 with .png, so a folder
        // in front of it would fail.
        Assert.Contains(w.Log.Lines, l => Regex.IsMatch(l, @"^\d{4}-\d{2}-\d{2}-\d{6}\.png$"));
        Assert.Empty(w.Sheet.Started);
    }

    [Fact]
    public void AShareCutOffByItsButtonGoingAwayLeavesTheButtonWorking()
    {
        using var w = new OutreachTestWorld();
        var share = w.Add<ShareGame>("Share");
        w.Frames(1);

        share.shareImage();
        // Deactivating the object before the frame ends cuts the coroutine off. If IsProcessing
        // stayed set, the second press would be refused and no share would start.
        share.SceneObject.SetActive(false);
        w.Frames(1);
        share.SceneObject.SetActive(true);
        share.shareImage();
        w.Frames(1);

        Assert.Single(w.Sheet.Started);
    }

    [Fact]
    public void TheFirstShareComponentKeepsTheSlot()
    {
        using var w = new OutreachTestWorld();
        var first = w.Add<ShareGame>("First");
        w.Add<ShareGame>("Second");
        Assert.Same(first, ShareGame.instance);
    }
}
