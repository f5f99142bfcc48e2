/*
 * Checks how long a toast stays up, how a newer notice replaces an older one, and where a notice
 * goes when the toast is inactive. The constructor builds a world around a one-scene content
 * library holding just a canvas and the Toast template, and Dispose ends it. xUnit creates the
 * class anew for each test, so no toast state carries over.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Core;

[Collection("Game")]
public sealed class ToastTests : IDisposable
{
    private readonly ContentTestWorld _host;

    public ToastTests()
    {
        var library = GameSetup.OpenContent();
        // Replaces the build list, so index 0 below is this small scene and not one of the game's
        // own.
        library.SetFile("build.jsonc", """{ "scenes": [ { "name": "Toasted", "file": "scenes/Toasted.scene.jsonc" } ] }""");
        library.SetFile("scenes/Toasted.scene.jsonc", """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ],
                             "children": [ { "template": "Toast" } ] } ] }
            """);
        _host = new ContentTestWorld(library);
        _host.World.LoadSceneNow(0);
        _host.Frames();
        Toast = _host.World.FindFirst<Toast>()!;
    }

    private Toast Toast { get; }

    private SceneObject Panel => Toast.panel!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AMessageShowsForItsTimeOnTheRealClockEvenWhileTheGameIsPaused()
    {
        Assert.False(Panel.ActiveSelf);
        // Game time stands still from here, so the toast can vanish only if it counts real time.
        // Still up after 2.9 s and gone after 3.1 s, it lasts about three seconds.
        _host.World.Clock.TimeScale = 0f;

        Toast.Show("Hall key taken");
        Assert.True(Panel.ActiveSelf);
        Assert.Equal("Hall key taken", Toast.message!.Value);
        _host.Seconds(2.9f);
        Assert.Equal("Hall key taken", Toast.Current);
        _host.Seconds(0.2f);

        Assert.False(Panel.ActiveSelf);
        Assert.Equal("", Toast.Current);
    }

    [Fact]
    public void ThePlatformsNoticesShowAndANewerOneReplacesTheOlderAndStartsTheTimeAgain()
    {
        _host.World.Services.PostNotice("Invitation copied");
        _host.Seconds(2f);
        _host.World.Services.PostNotice(LinkOpener.PageNotOpenedNotice);
        _host.Seconds(2f);

        // Four seconds have passed since the first notice but two since the second, so the toast
        // is still up only because the time began again. Another 1.1 s makes 3.1 s for the second.
        Assert.Equal(LinkOpener.PageNotOpenedNotice, Toast.Current);
        _host.Seconds(1.1f);
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void AToastThatIsNotAskedToShowsNoNoticesAndAnInactiveOneStopsListening()
    {
        Toast.SceneObject.SetActive(false);
        // The recorder is attached before the notice is posted, since the log line is the only
        // trace the notice leaves.
        var log = new LogRecorder(_host.World.Log);
        _host.World.Services.PostNotice("Invitation copied");
        Assert.Equal("", Toast.Current);
        Assert.Contains("notice with no toast to show it: Invitation copied", log.Lines);
    }
}
