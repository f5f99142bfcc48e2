/*
 * Runs ShareGame inside an OutreachTestWorld whose share sheet and log record what the component
 * did. A press, made by calling shareImage or clicking a bound button, only begins the work; the
 * intent reaches the sheet when the next frame runs, so the tests step w.Frames(1) before looking
 * at the result. They cover the text sent, repeated presses, a missing sheet, a share interrupted
 * by deactivation, and which component holds the static slot.
 */
using System.Text.RegularExpressions;
using Dezar.Engine;

namespace Dezar.Game.Tests;

[Collection("Game")]
public sealed class ShareGameTests
{
    /// <summary>
    /// An empty product name still leaves the line break in front, so the second expected text
    /// begins with a newline.
    /// </summary>
    [Theory]
    [InlineData("Escape from Dezar", "Escape from Dezar\nDownload the game on play store at \n https://play.google.com/store/apps/details?id=org.escapefromdezar.game")]
    [InlineData("", "\nDownload the game on play store at \n https://play.google.com/store/apps/details?id=org.escapefromdezar.game")]
    public void The_invitation_reaches_the_share_sheet_byte_for_byte_at_the_end_of_the_frame(string product, string expected)
    {
        using var w = new OutreachTestWorld(productName: product);
        var share = w.Add<ShareGame>("Share");
        w.Frames(1);

        share.shareImage();
        // Nothing may have started yet: the call sets IsProcessing, and the intent follows in the
        // next frame.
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
    public void Two_presses_in_one_frame_start_one_share_and_both_are_logged_and_a_later_press_shares_again()
    {
        using var w = new OutreachTestWorld();
        var share = w.Add<ShareGame>("Share");
        var button = share.SceneObject.AddComponent<Button>();
        button.Bindings = new[] { new ClickBinding { Target = share, Method = "shareImage" } };
        w.Frames(1);

        button.Click();
        button.Click();
        w.Frames(1);

        Assert.Single(w.Sheet.Started);
        Assert.Equal(2, w.Log.Count("Coroutine start"));
        // Count must match whole lines here, since a substring match on "Coroutine" would also
        // count the two "Coroutine start" lines.
        Assert.Equal(1, w.Log.Count("Coroutine"));
        button.Click();
        w.Frames(1);
        Assert.Equal(2, w.Sheet.Started.Count);
    }

    [Fact]
    public void Without_a_share_sheet_the_share_logs_its_picture_path_and_ends_ready_for_the_next()
    {
        using var w = new OutreachTestWorld(withShareSheet: false);
        var share = w.Add<ShareGame>("Share");
        w.Frames(1);

        share.shareImage();
        w.Frames(1);

        Assert.False(share.IsProcessing);
        Assert.Contains(w.Log.Lines, l => Regex.IsMatch(l, @"^\d{4}-\d{2}-\d{2}-\d{6}\.png$"));
        Assert.Empty(w.Sheet.Started);
    }

    [Fact]
    public void A_share_cut_off_by_its_button_going_away_leaves_the_button_working()
    {
        using var w = new OutreachTestWorld();
        var share = w.Add<ShareGame>("Share");
        w.Frames(1);

        share.shareImage();
        // Deactivation lands before the frame that would send the intent. If the processing flag
        // stayed set after that, the second press would be ignored and the sheet would stay empty.
        share.SceneObject.SetActive(false);
        w.Frames(1);
        share.SceneObject.SetActive(true);
        share.shareImage();
        w.Frames(1);

        Assert.Single(w.Sheet.Started);
    }

    [Fact]
    public void The_first_share_component_keeps_the_slot()
    {
        using var w = new OutreachTestWorld();
        var first = w.Add<ShareGame>("First");
        w.Add<ShareGame>("Second");
        Assert.Same(first, ShareGame.instance);
    }
}
