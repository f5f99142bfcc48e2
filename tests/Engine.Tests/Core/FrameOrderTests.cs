/*
 * Pins the order of the phases inside one World frame, in two ways. The first test lets a probe
 * start one piece of work for many of the phases during its second frame, then compares the
 * journal the work leaves behind. The second records the phases through World.PhaseObserver and
 * compares them with the numbered list in docs/engine.md and with the FramePhase enum. A change to
 * the order therefore has to be made in the world, the enum and the notes together.
 */
namespace Dezar.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Serves as both probe and renderer, so its render line lands in the same journal as its
    /// life-cycle calls.
    /// </summary>
    private sealed class Phases : Probe, IFrameRenderer
    {
        private int _frame;

        protected internal override void OnFrame()
        {
            // The base call writes "p:frame" first, which is why that line comes before "p:input
            // seen".
            base.OnFrame();
            _frame++;
            // Frame 1 only settles the scene; the work starts once, in frame 2, whose journal the
            // test reads.
            if (_frame != 2)
                return;
            Note("input " + (World.Input.IsKeyDown(Key.Space) ? "seen" : "unseen"));
            // A delay of zero is still due in this frame, in the timed calls that follow the
            // per-frame calls.
            CallAfter(Ping, 0f);
            StartRoutine(Waits());
            // The posted actions of this frame have already run, so this one waits for the next
            // frame and is the single pending action the test counts.
            World.Dispatcher.Post(() => Note("posted"));
            Prefs.SetInt("frame", 2);
            var doomed = SceneObject.Scene!.CreateObject("doomed");
            // Inactive while the probe is added, so that its created and enabled calls come only
            // after With has set the journal.
            doomed.SetActive(false);
            doomed.AddComponent<Probe>().With(Journal!, "doomed");
            doomed.SetActive(true);
            // The destroy is queued: the disabled and destroyed lines appear after the
            // end-of-frame wait, not here.
            World.Destroy(doomed);
            World.LoadScene("Next");
        }

        private IEnumerator<Wait> Waits()
        {
            yield return Wait.ForSeconds(0f);
            Note("routine");
            yield return Wait.EndOfFrame;
            Note("end of frame");
        }

        /// <summary>
        /// Prefs.SetInt ran earlier in this frame, yet no file exists here because preferences are
        /// flushed in the last phase.
        /// </summary>
        public void Render(World world) => Note("render, prefs on disk: " + File.Exists(Path.Combine(Folder!, PreferencesStore.FileName)));

        public string? Folder;
    }

    [Fact]
    public void OneFrameRunsItsPhasesInOrder()
    {
        var folder = Directory.CreateTempSubdirectory("dezar-order-").FullName;
        try
        {
            var journal = new Journal();
            var scenes = new SceneBuildList()
                .Add("Main", s => s.CreateObject("p").AddComponent<Phases>().With(journal, "p"))
                .Add("Next", _ => journal.Add("load"));
            using var t = new FixedFrameWorld(folder, scenes);
            var phases = t.World.FindFirst<Phases>()!;
            phases.Folder = folder;
            t.World.Renderer = phases;
            t.Frames();
            // Throws away the lines of the scene's start and first frame.
            journal.Take();

            // Posted before the key is set, yet it sees the key, because input is taken in before
            // posted actions run.
            t.World.Dispatcher.Post(() => journal.Add("posted early, input " + (t.World.Input.IsKeyDown(Key.Space) ? "seen" : "unseen")));
            t.World.Input.SetKey(Key.Space, true);
            t.Frames();
            Assert.Equal(new[]
            {
                "posted early, input seen",
                "p:step",
                "p:frame", "p:input seen",
                "doomed:created", "doomed:enabled",
                "p:ping",
                "p:routine",
                "p:render, prefs on disk: False",
                "p:end of frame",
                "doomed:disabled", "doomed:destroyed",
                "p:disabled", "p:destroyed",
                "load",
            }, journal.Take());
            Assert.True(File.Exists(Path.Combine(folder, PreferencesStore.FileName)));
            Assert.Equal("Next", t.World.ActiveSceneName);
            Assert.Equal(1, t.World.Dispatcher.PendingCount);

            // The world would otherwise go on rendering through the destroyed probe and add a
            // render line to the journal.
            t.World.Renderer = null;
            t.Frames();
            Assert.Equal(new[] { "p:posted" }, journal.Take());
        }
        finally
        {
            // The world is disposed at the end of the try block, so its files are closed before
            // the folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheFrameOrderInTheEngineNotesIsTheOrderTheWorldRuns()
    {
        var byLabel = new Dictionary<string, FramePhase>
        {
            ["Clock"] = FramePhase.Clock,
            ["Input"] = FramePhase.Input,
            ["Audio"] = FramePhase.Audio,
            ["Interface pointer"] = FramePhase.InterfacePointer,
            ["Posted actions"] = FramePhase.PostedActions,
            ["World services"] = FramePhase.WorldServices,
            ["Physics steps due"] = FramePhase.PhysicsSteps,
            ["Before-first-frame calls"] = FramePhase.FirstFrameCalls,
            ["Per-frame calls"] = FramePhase.FrameCalls,
            ["Timed calls due"] = FramePhase.TimedCalls,
            ["Routines due"] = FramePhase.Routines,
            ["Render"] = FramePhase.Render,
            ["End-of-frame waits"] = FramePhase.EndOfFrameWaits,
            ["Queued destroys"] = FramePhase.Destroys,
            ["A pending scene load"] = FramePhase.SceneLoad,
            ["Preferences flush"] = FramePhase.PreferencesFlush,
        };
        var notes = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "engine.md"));
        var section = notes[notes.IndexOf("## One frame, in order", StringComparison.Ordinal)..];
        // The search starts past the section's own heading and needs another "## " heading after
        // it; without one the slice throws.
        section = section[..section.IndexOf("\n## ", 3, StringComparison.Ordinal)];
        // A line such as "3. **Audio.** Some text" yields "Audio", with or without the full stop.
        var documented = System.Text.RegularExpressions.Regex.Matches(section, @"(?m)^\d+\. \*\*(.+?)\.?\*\*")
            .Select(m => m.Groups[1].Value.TrimEnd('.'))
            .Select(label => byLabel.TryGetValue(label, out var phase) ? phase : throw new Xunit.Sdk.XunitException($"the notes list an unknown step '{label}'"))
            .ToList();

        var run = new List<FramePhase>();
        using var world = new World();
        world.PhaseObserver = run.Add;
        world.RunFrame(0.02f);

        Assert.Equal(run, documented);
        // Enum.GetValues sorts by value, so the enum must list the phases in running order and one
        // frame must report each exactly once.
        Assert.Equal(Enum.GetValues<FramePhase>(), run);
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds the solution file, so the depth of
    /// the build output does not matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EscapeFromDezar.sln")))
                return dir.FullName;
        throw new InvalidOperationException("no EscapeFromDezar.sln above the tests");
    }
}
