/*
 * Drives the desktop share sheet, a dialog that stands in the scene and offers to copy, e-mail or
 * cancel. Open sends a share intent, runs a frame and returns the wanted button; the test then
 * clicks it, or presses Escape, and reads the recording clipboard, the opened addresses and the
 * posted notices. Whichever way is taken, the sheet must be gone afterwards.
 */
namespace Dezar.Platform.Tests.Desktop;

public sealed class DesktopShareSheetTests : IDisposable
{
    private const string Invitation = "Escape from Dezar\nDownload the game on play store at \n https://example.org/?id=a";

    private readonly RecordingPlatform _platform = new();
    private readonly RecordingClipboard _clipboard = new();
    private readonly World _world;
    private readonly DesktopShareSheet _sheet;
    private readonly List<string> _notices = new();

    public DesktopShareSheetTests()
    {
        _world = new World(new WorldOptions
        {
            Clipboard = _clipboard,
            WorldServices = [new PlatformServices(urls: _platform)],
            Scenes = new SceneBuildList().Add("MainMenu", _ => { }),
        });
        // The sheet puts its objects into the active scene, so a scene is loaded before any intent
        // is sent.
        _world.LoadSceneNow(0);
        _sheet = new DesktopShareSheet(_world);
        _world.Services.NoticePosted += _notices.Add;
    }

    public void Dispose() => _world.Dispose();

    private Button Open(string button)
    {
        var intent = new ShareIntent();
        intent.setAction(ShareIntent.ACTION_SEND);
        intent.putExtra(ShareIntent.EXTRA_TEXT, Invitation);
        intent.setType("text/plain");
        _sheet.startActivity(intent);
        _world.RunFrame(0.02f);
        Assert.NotNull(_sheet.Sheet);
        // The path is part of the test: a button that is renamed or moved out of Shade/Window
        // gives null here and fails.
        return _sheet.Sheet!.FindChild($"Shade/Window/{button}")!.GetComponent<Button>()!;
    }

    [Fact]
    public void CopyPutsTheInvitationOnTheClipboardClosesTheSheetAndSaysSo()
    {
        Assert.True(Open("ShareCopyBtn").Click());
        _world.RunFrame(0.02f);

        Assert.Equal(Invitation, _clipboard.GetText());
        Assert.Equal(new[] { DesktopShareSheet.CopiedNotice }, _notices);
        Assert.Null(_sheet.Sheet);
        // Looks at the scene itself, since a cleared Sheet property alone would not show that the
        // dialog's objects have left it.
        Assert.DoesNotContain(_world.ActiveScene!.RootObjects, o => o.Name == "ShareSheet");
    }

    [Fact]
    public void EMailOpensAMailtoDraftWithTheTextEncodedThroughTheSameOpener()
    {
        Assert.True(Open("ShareEmailBtn").Click());

        var draft = Assert.Single(_platform.OpenedUrls);
        // The intent carries no subject; the draft's subject equals the first line of the text.
        // The body is percent-encoded, so a space becomes %20 and a line break %0A, and the "?"
        // and "=" in the link cannot be read as part of the mailto address.
        Assert.Equal("mailto:?subject=Escape%20from%20Dezar&body=" + Uri.EscapeDataString(Invitation), draft.AbsoluteUri);
        Assert.Null(_sheet.Sheet);
    }

    [Fact]
    public void CancelClosesWithoutAnythingAndTheSheetBlocksWhatIsUnderIt()
    {
        var cancel = Open("ShareCancelBtn");
        // A point near the corner, outside the window, must hit the shade and not what lies below
        // it.
        Assert.Equal("Shade", _world.Ui.Raycast(new System.Numerics.Vector2(40, 40))?.Name);
        // A whole dialog: nothing of the screen shows through its window.
        Assert.Equal(1f, cancel.SceneObject.Parent!.GetComponent<Image>()!.Color.A);
        Assert.True(cancel.Click());

        Assert.Empty(_platform.OpenedUrls);
        Assert.Equal("", _clipboard.GetText());
        Assert.Null(_sheet.Sheet);
    }

    [Fact]
    public void EscapeClosesTheSheet()
    {
        Open("ShareCancelBtn");
        // The key is only queued here; the frame that follows lets the sheet see it.
        _world.Input.Tap(Key.Escape);
        _world.RunFrame(0.02f);

        Assert.Null(_sheet.Sheet);
        Assert.Empty(_platform.OpenedUrls);
    }
}
