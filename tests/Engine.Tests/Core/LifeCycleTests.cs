/*
 * Pins down the order in which a behaviour receives its life-cycle calls and how many physics
 * steps a frame gives. Probe components note each call in a Journal as "name:call", and the tests
 * compare those lines after changing activation or running frames. Journal.Take also empties the
 * journal, so a later comparison sees only what came since. The private behaviours act from inside
 * their own callbacks, where the order matters most.
 */
namespace Dezar.Engine.Tests.Core;

public class LifeCycleTests
{
    [Fact]
    public void CallsComeInTheirOrderOverALife()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var probe = t.Spawn<Probe>("a", journal);
        Assert.Equal(new[] { "a:created", "a:enabled" }, journal.Take());

        t.Frames(2);
        // Physics steps come before the first-frame calls in a frame, so the first step follows the first frame.
        Assert.Equal(new[] { "a:first", "a:frame", "a:step", "a:frame" }, journal.Take());

        probe.Enabled = false;
        t.Frames();
        probe.Enabled = true;
        t.Frames();
        t.World.Destroy(probe.SceneObject);
        t.Frames();
        Assert.Equal(new[] { "a:disabled", "a:enabled", "a:step", "a:frame", "a:disabled", "a:destroyed" }, journal.Take());
    }

    /// <summary>
    /// Creation is put off until the object first becomes active. Later switches give only enabled
    /// and disabled calls, which arrive at once inside SetActive, while the first-frame call waits
    /// for the next frame.
    /// </summary>
    [Fact]
    public void ObjectThatStartsInactiveIsCreatedWhenFirstActivated()
    {
        var journal = new Journal();
        Probe? probe = null;
        var scenes = new SceneBuildList().Add("Main", scene =>
        {
            var obj = scene.CreateObject("late");
            obj.SetActive(false);
            probe = obj.AddComponent<Probe>().With(journal);
        });
        // Building the world with this list runs the scene callback that fills in the probe, so
        // the variable may be used only after this.
        using var t = new FixedFrameWorld(scenes: scenes);
        t.Frames(3);
        Assert.Empty(journal.Lines);

        probe!.SceneObject.SetActive(true);
        probe.SceneObject.SetActive(false);
        probe.SceneObject.SetActive(true);
        t.Frames();
        Assert.Equal(new[] { "late:created", "late:enabled", "late:disabled", "late:enabled", "late:first", "late:frame" }, journal.Lines);
        Assert.Equal(1, journal.Count("late:created"));
    }

    [Fact]
    public void ChildUnderInactiveParentIsCreatedWithTheParentsActivation()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var parent = t.Create("parent");
        parent.SetActive(false);
        var child = t.Spawn<Probe>("child", journal, parent);
        // The child's own flag is on, yet it gets no calls: what counts is whether it is active
        // together with its parents.
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.Empty(journal.Lines);

        parent.SetActive(true);
        Assert.Equal(new[] { "child:created", "child:enabled" }, journal.Take());
        parent.SetActive(false);
        Assert.Equal(new[] { "child:disabled" }, journal.Take());
    }

    [Fact]
    public void BehaviourDisabledFromTheStartIsCreatedButFirstFrameWaitsForItsEnabling()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var obj = t.Create("b");
        // The object is inactive while the probe is added and disabled, because on an active
        // object the created and enabled calls would come before Enabled could be cleared.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>().With(journal);
        probe.Enabled = false;
        obj.SetActive(true);
        t.Frames(3);
        // Activating the object creates even a disabled behaviour, but the enabled, first and
        // frame calls are held back.
        Assert.Equal(new[] { "b:created" }, journal.Take());

        probe.Enabled = true;
        t.Frames();
        Assert.Equal(new[] { "b:enabled", "b:first", "b:frame" }, journal.Take());

        probe.Enabled = false;
        probe.Enabled = true;
        t.Frames();
        // There is no second "b:first", and a step now appears because the behaviour already had
        // its first frame.
        Assert.Equal(new[] { "b:disabled", "b:enabled", "b:step", "b:frame" }, journal.Take());
    }

    [Fact]
    public void FirstFrameRunsOnceInALifeEvenAcrossDeactivation()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var probe = t.Spawn<Probe>("a", journal);
        t.Frames();
        probe.SceneObject.SetActive(false);
        t.Frames();
        probe.SceneObject.SetActive(true);
        t.Frames();
        Assert.Equal(1, journal.Count("a:first"));
        Assert.Equal(1, journal.Count("a:created"));
        Assert.Equal(2, journal.Count("a:enabled"));
    }

    /// <summary>
    /// Frame one spawns the object, which gives created and enabled at once. Frame two gives its
    /// first-frame call and a frame call, and frame three only a frame call. Steps are filtered out
    /// to keep the comparison to these.
    /// </summary>
    [Fact]
    public void ComponentAddedDuringAFrameGetsItsFirstFrameBeforeItsFirstFrameCallInTheNextFrame()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var spawner = t.Add<Spawner>("spawner");
        spawner.Journal = journal;
        t.Frames(3);
        Assert.Equal(new[] { "spawned:created", "spawned:enabled", "spawned:first", "spawned:frame", "spawned:frame" },
            journal.Without("step"));
    }

    private sealed class Spawner : Behaviour
    {
        public Journal? Journal;
        /// <summary>
        /// Limits the spawning to the first frame call; otherwise each frame would add another
        /// object.
        /// </summary>
        private bool _done;

        protected internal override void OnFrame()
        {
            if (_done)
                return;
            _done = true;
            var obj = SceneObject.Scene!.CreateObject("spawned");
            // Kept inactive until the journal is set, so that the created and enabled calls are
            // noted too.
            obj.SetActive(false);
            obj.AddComponent<Probe>().Journal = Journal;
            obj.SetActive(true);
        }
    }

    /// <summary>
    /// Steps are the game time divided by 0.02: four frames of 0.05 make 0.2, hence 10 steps. The
    /// last case is clamped to 0.1 before stepping, so one frame of a full second gives 5 steps,
    /// not 50.
    /// </summary>
    [Theory]
    // frame length, frames, time scale, expected physics steps
    [InlineData(0.02f, 10, 1f, 10)]
    [InlineData(0.01f, 10, 1f, 5)]
    [InlineData(0.05f, 4, 1f, 10)]
    [InlineData(0.02f, 10, 0.5f, 5)]
    [InlineData(0.02f, 10, 2f, 20)]
    [InlineData(0.02f, 10, 0f, 0)]
    [InlineData(1f, 1, 1f, 5)]
    public void PhysicsStepsFollowGameTimeInFixedSteps(float frameLength, int frames, float timeScale, int expectedSteps)
    {
        using var t = new FixedFrameWorld();
        var counter = t.Add<StepCounter>("s");
        // Uses up the first frame, in which the behaviour gets no step, and then clears the counts
        // so that only the timed frames are measured.
        t.Frames();
        counter.Steps = 0;
        counter.StepLengths.Clear();
        t.World.Clock.TimeScale = timeScale;
        for (var i = 0; i < frames; i++)
            t.World.RunFrame(frameLength);
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.All(counter.StepLengths, d => Assert.Equal(0.02f, d));
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public List<float> StepLengths = new();

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            StepLengths.Add(Time.DeltaTime);
        }
    }

    [Fact]
    public void DisabledBehaviourGetsNoFrameOrStepCallsButPlainComponentsStayEnabled()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var probe = t.Spawn<Probe>("a", journal);
        t.Frames();
        probe.Enabled = false;
        // Drops the lines from the first frame and the disabling itself.
        journal.Take();
        t.Frames(5);
        Assert.Equal(Array.Empty<string>(), journal.Lines);
        Assert.False(probe.IsActiveAndEnabled);
        // Disabling one behaviour does not touch its object, so the object's transform still
        // counts as active.
        Assert.True(probe.SceneObject.Transform.IsActiveAndEnabled);
    }

    /// <summary>
    /// Components are activated in the order they were added. The first one switches the object off
    /// in its enabled call, so the second never gets its created call.
    /// </summary>
    [Fact]
    public void DeactivatingInsideEnabledStopsTheRestOfTheActivation()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var obj = t.Create("x");
        obj.SetActive(false);
        obj.AddComponent<SelfDeactivating>().Journal = journal;
        obj.AddComponent<Probe>().With(journal, "second");
        obj.SetActive(true);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal(new[] { "x:created", "x:enabled", "x:disabled" }, journal.Lines);
    }

    private sealed class SelfDeactivating : Probe
    {
        protected internal override void OnEnabled()
        {
            // Noted before the object is switched off, since SetActive gives the disabled call at
            // once and the lines would otherwise come in reverse.
            base.OnEnabled();
            SceneObject.SetActive(false);
        }
    }
}
