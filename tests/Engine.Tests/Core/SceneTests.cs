/*
 * Checks how a world switches between the scenes of a build list: when a requested load takes
 * effect, what is destroyed, what survives and in which order callbacks run. ThreeScenes supplies
 * the list, and its probes write label:event lines to a shared Journal that the tests compare with
 * the expected sequence. A load is only recorded when requested and carried out at the end of the
 * frame, so a test must run a frame before looking for the new scene.
 */
namespace Dezar.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Index follows the order of Add: Splash 0, MainMenu 1, GamePlay 2. With is called after
    /// AddComponent, yet the journal still receives the "created" lines, which relies on creation
    /// callbacks waiting until the scene is built.
    /// </summary>
    private static SceneBuildList ThreeScenes(Journal journal) => new SceneBuildList()
        .Add("Splash", s => s.CreateObject("logo").AddComponent<Probe>().With(journal, "logo"))
        .Add("MainMenu", s => s.CreateObject("menu").AddComponent<Probe>().With(journal, "menu"))
        .Add("GamePlay", s =>
        {
            s.CreateObject("player").AddComponent<Probe>().With(journal, "player");
            var config = s.CreateObject("config");
            config.AddComponent<Survivor>().With(journal, "config");
        });

    private sealed class Survivor : Probe
    {
        /// <summary>
        /// Marking during creation moves the object to the persistent scene before any later load
        /// can destroy it.
        /// </summary>
        protected internal override void OnCreated()
        {
            base.OnCreated();
            World.MarkSurvivesSceneLoads(SceneObject);
        }
    }

    [Fact]
    public void BuildListMapsIndexToName()
    {
        var list = ThreeScenes(new Journal());
        Assert.Equal(3, list.Count);
        Assert.Equal(1, list.IndexOf("MainMenu"));
        Assert.Equal(-1, list.IndexOf("mainmenu"));
        Assert.Equal("GamePlay", list.NameOf(2));
        Assert.Throws<ArgumentException>(() => list.Add("Splash", _ => { }));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadTakesEffectAtTheEndOfTheFrameAndDestroysTheOldScene(bool byName)
    {
        var journal = new Journal();
        using var t = new FixedFrameWorld(scenes: ThreeScenes(journal));
        Assert.Equal("Splash", t.World.ActiveSceneName);
        t.Frames();
        // Drops the start-up lines, so the next Take holds only what the loading frame wrote.
        journal.Take();

        if (byName)
            t.World.LoadScene("MainMenu");
        else
            t.World.LoadScene(1);
        // Until the frame ends, the request shows only as a pending index; the old scene stays
        // active and still gets its step and frame calls.
        Assert.Equal(1, t.World.PendingSceneLoad);
        Assert.Equal("Splash", t.World.ActiveSceneName);
        t.Frames();
        // The old scene is fully torn down before the new one's callbacks begin. The new probe's
        // first and frame calls wait for the following frame.
        Assert.Equal(new[] { "logo:step", "logo:frame", "logo:disabled", "logo:destroyed", "menu:created", "menu:enabled" }, journal.Take());
        Assert.Equal("MainMenu", t.World.ActiveSceneName);
        Assert.Equal(1, t.World.ActiveScene!.BuildIndex);
        Assert.Null(t.World.PendingSceneLoad);
        t.Frames();
        Assert.Equal(new[] { "menu:first", "menu:frame" }, journal.Take());
    }

    [Fact]
    public void ObjectsMarkedToSurviveOutliveLoadsAndReloads()
    {
        var journal = new Journal();
        using var t = new FixedFrameWorld(scenes: ThreeScenes(journal));
        t.World.LoadScene("GamePlay");
        t.Frames();
        var config = t.World.FindFirst<Survivor>()!;
        Assert.Same(t.World.PersistentScene, config.SceneObject.Scene);

        t.World.LoadScene("MainMenu");
        t.Frames();
        Assert.True(config.IsLive());
        Assert.Same(config, t.World.FindFirst<Survivor>());
        // Survivor derives from Probe, so this search may well find the config object; only the
        // player must be gone.
        Assert.False(t.World.FindFirst<Probe>() is { Label: "player" });
        Assert.Equal(0, journal.Count("config:destroyed"));
        Assert.Equal(1, journal.Count("player:destroyed"));
    }

    [Fact]
    public void TimedCallsOfTheOldSceneDoNotRunInTheNewOne()
    {
        var journal = new Journal();
        using var t = new FixedFrameWorld(scenes: ThreeScenes(journal));
        var logo = t.World.FindFirst<Probe>()!;
        // Due after five frames, but the load at the end of the first frame removes its owner. Ten
        // frames run well past the due time.
        logo.CallAfter(logo.Ping, 0.1f);
        t.World.LoadScene(1);
        t.Frames(10);
        Assert.Equal(0, journal.Count("logo:ping"));
    }

    [Fact]
    public void UnknownScenesAreRefused()
    {
        using var t = new FixedFrameWorld(scenes: ThreeScenes(new Journal()));
        Assert.Throws<ArgumentException>(() => t.World.LoadScene("Credits"));
        // Three scenes give indexes 0 to 2, so 3 is the first one too high. Refused requests must
        // leave no load pending.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.LoadScene(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.LoadScene(-1));
        Assert.Null(t.World.PendingSceneLoad);
    }

    [Fact]
    public void ContentIsCreatedOnlyOnceTheWholeSceneIsBuilt()
    {
        var seen = new List<string>();
        var scenes = new SceneBuildList().Add("Main", s =>
        {
            // Seen is assigned only after AddComponent returns, so an OnCreated run inside
            // AddComponent would hit a null list. Recording "second" also shows that the later
            // object already exists and the scene is already active.
            s.CreateObject("first").AddComponent<Looker>().Seen = seen;
            s.CreateObject("second");
        });
        using var t = new FixedFrameWorld(scenes: scenes);
        Assert.Equal(new[] { "second" }, seen);
    }

    private sealed class Looker : Behaviour
    {
        public List<string>? Seen;

        protected internal override void OnCreated() => Seen!.Add(World.ActiveScene!.Find("second")?.Name ?? "none");
    }
}
