/*
 * Checks when routines start, resume and end. A routine is an iterator of Wait values, run by a
 * behaviour and advanced by the world's frames. Runner and FrameStarter note their progress in a
 * Journal, and the tests compare those notes after a counted number of 0.02 second frames. Most
 * tests begin with Setup, which hands over a world whose first frame has passed and an emptied
 * journal.
 */
namespace Dezar.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Probe
    {
        /// <summary>
        /// Gives one "start" and then one "after n" for each wait that has ended, so n waits leave
        /// n + 1 notes.
        /// </summary>
        public IEnumerator<Wait> Steps(params Wait[] waits)
        {
            Note("start");
            for (var i = 0; i < waits.Length; i++)
            {
                yield return waits[i];
                Note("after " + (i + 1));
            }
        }

        /// <summary>
        /// Notes before it waits, so starting it already gives one tick and each resumption gives
        /// one more.
        /// </summary>
        public IEnumerator<Wait> Forever(float seconds)
        {
            while (true)
            {
                Note("tick");
                yield return Wait.ForSeconds(seconds);
            }
        }

        /// <summary>
        /// Must be set from the result of StartRoutine. The routine runs up to its first wait
        /// before that call returns, so StopsItself may read this only after the wait.
        /// </summary>
        public Routine? Current;

        public IEnumerator<Wait> StopsItself()
        {
            Note("start");
            yield return Wait.NextFrame;
            StopRoutine(Current);
            // Stopping does not cut off the running step: the code goes on to the next yield, and
            // only the wait returned there is dropped.
            Note("stopped");
            yield return Wait.NextFrame;
            Note("never");
        }
    }

    private static (FixedFrameWorld, Runner, Journal) Setup()
    {
        var t = new FixedFrameWorld();
        var journal = new Journal();
        var runner = t.Spawn<Runner>("r", journal);
        // Routines still run on a disabled behaviour, but its own frame and step calls stop, so
        // the journal holds only routine notes.
        runner.Enabled = false;
        t.Frames();
        journal.Take();
        return (t, runner, journal);
    }

    [Fact]
    public void StartRunsAtOnceUpToTheFirstWait()
    {
        var (t, runner, journal) = Setup();
        // Setup passes ownership of the world to the caller, which disposes it here at the end of
        // the test.
        using var _ = t;
        var routine = runner.StartRoutine(runner.Steps(Wait.NextFrame));
        Assert.Equal(new[] { "r:start" }, journal.Take());
        Assert.True(routine.IsRunning);
        t.Frames();
        Assert.Equal(new[] { "r:after 1" }, journal.Take());
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// A wait ends in the first frame in which enough game time has passed: 0.11 needs 5.5 frames
    /// and so takes 6. A wait of zero still lasts until the next frame.
    /// </summary>
    [Theory]
    // seconds waited, frames of 0.02 s until the routine goes on
    [InlineData(0f, 1)]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(0.11f, 6)]
    public void SecondsWaitCountsGameTime(float seconds, int frames)
    {
        var (t, runner, journal) = Setup();
        using var _ = t;
        runner.StartRoutine(runner.Steps(Wait.ForSeconds(seconds)));
        journal.Take();
        // Stops one frame short to prove that the routine does not go on early; for one expected
        // frame this runs none.
        t.Frames(frames - 1);
        Assert.Empty(journal.Lines);
        t.Frames();
        Assert.Equal(new[] { "r:after 1" }, journal.Lines);
    }

    [Fact]
    public void TimeScaleZeroHaltsSecondsWaitsButNotFrameWaits()
    {
        var (t, runner, journal) = Setup();
        using var _ = t;
        var seconds = runner.StartRoutine(runner.Steps(Wait.ForSeconds(0.04f)));
        t.World.Clock.TimeScale = 0f;
        var frames = runner.StartRoutine(runner.Steps(Wait.NextFrame, Wait.EndOfFrame));
        // Twenty frames would be ample for 0.04 seconds, but game time stands still. The other
        // routine's waits count frames and finish.
        t.Frames(20);
        Assert.True(seconds.IsRunning);
        Assert.False(frames.IsRunning);
        t.World.Clock.TimeScale = 1f;
        // The wait still needs its full 0.04 seconds, which is two frames at normal speed.
        t.Frames(2);
        Assert.False(seconds.IsRunning);
    }

    [Fact]
    public void EndOfFrameWaitGoesOnAfterTheRoutinePhaseOfTheSameFrame()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var starter = t.Spawn<FrameStarter>("f", journal);
        t.Frames(2);
        // In frame one the routine starts inside the frame call and "after 1" follows at the end
        // of that frame. Frame two gives the frame call, then "after 2" in the routine phase and
        // "after 3" at its end.
        Assert.Equal(new[] { "f:frame", "f:start", "f:after 1", "f:frame", "f:after 2", "f:after 3" },
            journal.Without("created", "enabled", "first", "step"));
        Assert.NotNull(starter);
    }

    private sealed class FrameStarter : Probe
    {
        /// <summary>
        /// Starts the routine in the first frame call only, so the second frame shows a single one
        /// resuming.
        /// </summary>
        private bool _started;

        protected internal override void OnFrame()
        {
            base.OnFrame();
            if (!_started)
            {
                _started = true;
                StartRoutine(Steps());
            }
        }

        private IEnumerator<Wait> Steps()
        {
            Note("start");
            yield return Wait.EndOfFrame;
            Note("after 1");
            yield return Wait.NextFrame;
            // Resumed in the next frame's routine phase, after its frame calls.
            Note("after 2");
            yield return Wait.EndOfFrame;
            Note("after 3");
        }

        protected internal override void OnPhysicsStep() { }
    }

    [Fact]
    public void StopOneAndStopAll()
    {
        var (t, runner, journal) = Setup();
        using var _ = t;
        var a = runner.StartRoutine(runner.Forever(0.02f));
        runner.StartRoutine(runner.Forever(0.02f));
        runner.StopRoutine(a);
        Assert.False(a.IsRunning);
        t.Frames();
        // Both routines ticked once when started, and only the second ticked again in the frame: 2
        // + 1 = 3.
        Assert.Equal(3, journal.Take().Length);
        runner.StopAllRoutines();
        t.Frames(5);
        Assert.Empty(journal.Lines);
    }

    [Fact]
    public void RoutineStoppedInsideItsOwnStepDoesNotGoOn()
    {
        var (t, runner, journal) = Setup();
        using var _ = t;
        runner.Current = runner.StartRoutine(runner.StopsItself());
        t.Frames(4);
        Assert.Equal(new[] { "r:start", "r:stopped" }, journal.Lines);
        Assert.False(runner.Current.IsRunning);
        // Nothing may stay queued for a stopped routine, even though it returned another wait
        // after stopping itself.
        Assert.Equal(0, t.World.Routines.WaitingCount);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("ancestor")]
    public void DeactivatingEndsRoutinesForGood(string which)
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var parent = t.Create("parent");
        var runner = t.Spawn<Runner>("r", journal, parent);
        runner.Enabled = false;
        // The start gives the single tick expected at the end. Switching the object or its parent
        // off ends the routine, and switching it on again does not revive it.
        var routine = runner.StartRoutine(runner.Forever(0.02f));
        (which == "object" ? runner.SceneObject : parent).SetActive(false);
        Assert.False(routine.IsRunning);
        (which == "object" ? runner.SceneObject : parent).SetActive(true);
        t.Frames(5);
        Assert.Equal(new[] { "r:tick" }, journal.Without("created", "enabled", "disabled"));
    }

    [Fact]
    public void DisablingTheBehaviourLeavesItsRoutinesRunning()
    {
        var (t, runner, journal) = Setup();
        using var _ = t;
        runner.Enabled = true;
        runner.StartRoutine(runner.Forever(0.02f));
        runner.Enabled = false;
        t.Frames(3);
        // One tick at the start and one in each of the three frames, although the behaviour was
        // disabled in between.
        Assert.Equal(4, journal.Count("r:tick"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingTheComponentOrItsObjectEndsItsRoutines(bool wholeObject)
    {
        var (t, runner, journal) = Setup();
        using var _ = t;
        var routine = runner.StartRoutine(runner.Forever(0.02f));
        if (wholeObject)
            t.World.Destroy(runner.SceneObject);
        else
            t.World.Destroy(runner);
        // Checked before another frame runs, so Destroy itself must end the routine and not leave
        // it to a later clean-up.
        Assert.False(routine.IsRunning);
        t.Frames(3);
        Assert.Equal(1, journal.Count("r:tick"));
    }

    [Fact]
    public void RoutineOfAnInactiveObjectDoesNotStart()
    {
        var (t, runner, journal) = Setup();
        using var _ = t;
        runner.SceneObject.SetActive(false);
        var routine = runner.StartRoutine(runner.Forever(0.02f));
        // The caller still gets a routine object, one that is not running. No tick was noted, so
        // not even the part before the first wait was run, and the log says why.
        Assert.False(routine.IsRunning);
        Assert.Empty(journal.Without("disabled"));
        Assert.Contains(t.Log.Lines, l => l.Contains("routine not started", StringComparison.Ordinal));
    }
}
