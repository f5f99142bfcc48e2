using System.Globalization;
using Dezar.Engine;
using Dezar.Platform.Share;
using Dezar.Platform;

namespace Dezar.Game.Outreach;

/// <summary>
/// Lets the player recommend the game: a share button calls <see cref="shareImage"/>, and at the end of that frame
/// the platform's share sheet gets a plain-text invitation — the game's name, a line, and its store link.
/// </summary>
public class ShareGame : Component
{
    public const string Invitation = "Download the game on play store at \n ";

    public static ShareGame? instance;

    private bool isProcessing;
    private string shareText = "";
    private string gameLink = "";

    /// <summary>Whether a share is under way.</summary>
    public bool IsProcessing => isProcessing;

    protected override void OnCreated()
    {
        if (!instance.IsLive())
            instance = this;
        shareText = World.Services.ProductName + "\n";
        gameLink = Invitation + World.Links.StoreLinkPrefix + World.Services.ApplicationIdentifier;
    }

    public void shareImage()
    {
        Log.Write("Coroutine start");
        if (!isProcessing)
            StartRoutine(ShareScreenshot());
    }

    private IEnumerator<Wait> ShareScreenshot()
    {
        Log.Write("Coroutine");
        isProcessing = true;
        yield return Wait.EndOfFrame;
        var services = World.Services;
        var path = Path.Combine(services.PersistentDataPath,
            DateTime.Now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + ".png");
        Log.Write(path);
        var sheet = World.ShareSheet;
        if (sheet == null || services.IsEditor)
        {
            isProcessing = false;
            yield break;
        }
        var intent = new ShareIntent();
        intent.setAction(ShareIntent.ACTION_SEND);
        intent.putExtra(ShareIntent.EXTRA_TEXT, shareText + gameLink);
        intent.setType("text/plain");
        sheet.startActivity(intent);
        isProcessing = false;
    }

    // A share cut off by its object going inactive would otherwise leave the button dead for good.
    protected override void OnDisabled() => isProcessing = false;
}
