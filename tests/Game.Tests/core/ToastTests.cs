/*
 * Checks the toast, a short message that opens a panel, stays for about three seconds of real time
 * and closes again. The constructor builds a world with one small scene made from the game's own
 * Toast template, so the template's bindings are tested too. Messages come from Show or from
 * notices posted on the world's services.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests;

[Collection("Game")]
public sealed class ToastTests : IDisposable
{
    private readonly World _world;

    public ToastTests()
    {
        var library = GameSetup.OpenContent();
        // Replaces the build list in the library, so scene 0 is the small test scene; this has to
        // happen before CreateBuildList reads it.
        library.SetFile("build.jsonc", """{ "scenes": [ { "name": "Toasted", "file": "scenes/Toasted.scene.jsonc" } ] }""");
        library.SetFile("scenes/Toasted.scene.jsonc", """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ],
                             "children": [ { "template": "Toast" } ] } ] }
            """);
        _world = new World(new WorldOptions { Scenes = library.CreateBuildList() });
        _world.LoadSceneNow(0);
        _world.RunFrame(GameTestWorld.FrameTime);
        Toast = _world.FindFirst<Toast>()!;
    }

    private Toast Toast { get; }

    private SceneObject Panel => Toast.panel!;

    public void Dispose() => _world.Dispose();

    private void Seconds(float seconds)
    {
        // Rounds to whole frames, because a float division may land just under the intended count
        // and a plain cast would then lose a frame.
        for (var i = 0; i < (int)MathF.Round(seconds / GameTestWorld.FrameTime); i++)
            _world.RunFrame(GameTestWorld.FrameTime);
    }

    [Fact]
    public void A_message_shows_for_its_time_on_the_real_clock_even_while_the_game_is_paused()
    {
        Assert.False(Panel.ActiveSelf);
        // With game time stopped, only a timer on the real clock can close the panel.
        _world.Clock.TimeScale = 0f;

        Toast.Show("Hall key taken");
        Assert.True(Panel.ActiveSelf);
        Assert.Equal("Hall key taken", Toast.message!.Value);
        // 2.9 and then 3.1 seconds enclose the moment of closing without depending on the exact
        // frame.
        Seconds(2.9f);
        Assert.Equal("Hall key taken", Toast.Current);
        Seconds(0.2f);

        Assert.False(Panel.ActiveSelf);
        Assert.Equal("", Toast.Current);
    }

    [Fact]
    public void The_platforms_notices_show_and_a_newer_one_replaces_the_older_and_starts_the_time_again()
    {
        _world.Services.PostNotice("Invitation copied");
        Seconds(2f);
        _world.Services.PostNotice(LinkOpener.PageNotOpenedNotice);
        // Four seconds after the first notice its time would be over. The text is still up because
        // the second notice started the time again; 1.1 seconds more take that one past its end.
        Seconds(2f);

        Assert.Equal(LinkOpener.PageNotOpenedNotice, Toast.Current);
        Seconds(1.1f);
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void A_toast_that_is_not_asked_to_shows_no_notices_and_an_inactive_one_stops_listening()
    {
        // An inactive toast no longer receives notices, so the services write the text to the log
        // and it is not lost.
        Toast.SceneObject.SetActive(false);
        var log = new LogRecorder(_world.Log);
        _world.Services.PostNotice("Invitation copied");
        Assert.Equal("", Toast.Current);
        Assert.Contains("notice with no toast to show it: Invitation copied", log.Lines);
    }
}
