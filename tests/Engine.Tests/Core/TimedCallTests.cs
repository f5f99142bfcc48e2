/*
 * Checks calls that a component asks to have run after a delay in game time: due order,
 * cancelling, re-arming, and what happens when the owner is deactivated or destroyed. Tests
 * request calls on a Probe or a small nested component, advance the world by whole frames, then
 * compare the journal's label:event lines. The expected counts fit a frame of 0.02 s, so a delay
 * of 0.1 runs in the fifth frame. Due calls run in a phase of their own, after the frame
 * callbacks.
 */
namespace Dezar.Engine.Tests.Core;

public class TimedCallTests
{
    /// <summary>
    /// The probe is disabled and the journal emptied, so its frame and step lines stay out and the
    /// tests see just the timed calls. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (FixedFrameWorld World, Probe Probe, Journal Journal) Setup()
    {
        var t = new FixedFrameWorld();
        var journal = new Journal();
        var probe = t.Spawn<Probe>("a", journal);
        probe.Enabled = false;
        journal.Take();
        return (t, probe, journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CallRunsAfterItsDelayOfGameTime(bool byName)
    {
        var (t, probe, journal) = Setup();
        using var _ = t;
        if (byName)
            probe.CallAfter(nameof(Probe.Ping), 0.1f);
        else
            probe.CallAfter(probe.Ping, 0.1f);
        // A request made by name can be found through the delegate and the other way round, so
        // both forms must lead to the same entry.
        Assert.True(probe.IsCallPending(nameof(Probe.Ping)));
        Assert.True(probe.IsCallPending(probe.Ping));
        Assert.False(probe.IsCallPending(probe.Pong));

        // Four frames reach 0.08 s, short of 0.1; the fifth reaches it. Ten more frames show that
        // the call runs once and does not repeat.
        t.Frames(4);
        Assert.Empty(journal.Lines);
        t.Frames();
        Assert.Equal(new[] { "a:ping" }, journal.Take());
        Assert.False(probe.IsCallPending(probe.Ping));
        t.Frames(10);
        Assert.Empty(journal.Lines);
    }

    [Fact]
    public void CancelEndsOnlyTheNamedCall()
    {
        var (t, probe, journal) = Setup();
        using var _ = t;
        probe.CallAfter(probe.Ping, 0.02f);
        probe.CallAfter(probe.Ping, 0.04f);
        probe.CallAfter(probe.Pong, 0.04f);
        // One cancel removes both pending Ping calls, whatever their delays, and leaves Pong
        // alone.
        probe.CancelCall(probe.Ping);
        Assert.False(probe.IsCallPending(nameof(Probe.Ping)));
        t.Frames(3);
        Assert.Equal(new[] { "a:pong" }, journal.Lines);
    }

    [Fact]
    public void CallsRunInDueOrderAndEqualDelaysInRequestOrder()
    {
        var (t, probe, journal) = Setup();
        using var _ = t;
        // Requested first but due last: the two calls at 0.01 run in the first frame in the order
        // they were asked for, and this one in the third, at 0.06 s.
        probe.CallAfter(probe.Pong, 0.05f);
        probe.CallAfter(probe.Ping, 0.01f);
        probe.CallAfter(probe.Pong, 0.01f);
        t.Frames(3);
        Assert.Equal(new[] { "a:ping", "a:pong", "a:pong" }, journal.Lines);
    }

    [Fact]
    public void ZeroDelayRunsAtTheNextTimedCallPhaseNeverInsideTheRequest()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var asker = t.Spawn<ZeroAsker>("z", journal);
        t.Frames(2);
        // Asked in the frame call, run in the same frame's timed-call phase; asked there, run in the next frame's.
        Assert.Equal(new[] { "z:frame", "z:asked", "z:ping", "z:asked", "z:frame", "z:ping" }, journal.Without("created", "enabled", "first", "step"));
        Assert.Equal(0, asker.Depth);
    }

    private sealed class ZeroAsker : Probe
    {
        public int Depth;
        private int _asked;

        protected internal override void OnFrame()
        {
            base.OnFrame();
            if (_asked == 0)
                Ask();
        }

        /// <summary>
        /// The "asked" note is written after CallAfter returns, so a call run inside the request
        /// would put "ping" before "asked" in the journal.
        /// </summary>
        private void Ask()
        {
            _asked++;
            Depth++;
            CallAfter(nameof(Again), 0f);
            Note("asked");
            Depth--;
        }

        /// <summary>
        /// Asks once more from within the timed-call phase. The limit of two requests ends the
        /// chain, so the second frame adds only "frame" and "ping".
        /// </summary>
        private void Again()
        {
            Ping();
            if (_asked < 2)
                Ask();
        }
    }

    [Fact]
    public void CallKeepsRunningWhileTheObjectIsInactiveAndEndsWithItsComponent()
    {
        var (t, probe, journal) = Setup();
        using var _ = t;
        probe.CallAfter(probe.Ping, 0.04f);
        // Being inactive does not hold back a timed call: 0.04 s is reached after two frames and
        // Ping still runs.
        probe.SceneObject.SetActive(false);
        t.Frames(2);
        Assert.Equal(new[] { "a:ping" }, journal.Take());

        probe.CallAfter(probe.Ping, 0.04f);
        // Destroying the component drops its calls at once, before any frame has run, although the
        // object itself remains.
        t.World.Destroy(probe);
        Assert.False(probe.IsCallPending(probe.Ping));
        t.Frames(5);
        Assert.Equal(new[] { "a:destroyed" }, journal.Lines);
    }

    [Fact]
    public void DestroyingTheObjectEndsTheCallsOfItsChildrenToo()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var parent = t.Spawn<Probe>("parent", journal);
        var child = t.Spawn<Probe>("child", journal, parent.SceneObject);
        parent.CallAfter(parent.Ping, 0.02f);
        child.CallAfter(child.Ping, 0.02f);
        // The first frame passes both 0.01 and 0.02, so destruction has to come before the calls
        // that fall due in the same frame. A pending count of 0 shows that the entries are
        // removed, not just skipped.
        t.World.Destroy(parent.SceneObject, 0.01f);
        t.Frames(3);
        Assert.DoesNotContain("parent:ping", journal.Lines);
        Assert.DoesNotContain("child:ping", journal.Lines);
        Assert.Equal(0, t.World.TimedCalls.PendingCount);
    }

    [Fact]
    public void CallDueInThisPhaseCanBeCancelledByAnEarlierCallOfThePhase()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var canceller = t.Spawn<Canceller>("c", journal);
        var victim = t.Spawn<Probe>("v", journal);
        canceller.Victim = victim;
        // Both calls have the same delay, so request order puts the canceller first. The victim's
        // call is already due at that point, and cancelling must still stop it.
        canceller.CallAfter(nameof(Canceller.CancelVictim), 0.02f);
        victim.CallAfter(victim.Ping, 0.02f);
        t.Frames(2);
        Assert.Equal(new[] { "c:cancelled", "c:pending=False" }, journal.Without("created", "enabled", "first", "frame", "step"));
    }

    private sealed class Canceller : Probe
    {
        public Probe? Victim;

        public void CancelVictim()
        {
            Victim!.CancelCall(Victim.Ping);
            Note("cancelled");
            Note("pending=" + Victim.IsCallPending(Victim.Ping));
        }
    }

    [Fact]
    public void CallThatReArmsItselfStaysPendingAndTimeScaleZeroHaltsIt()
    {
        using var t = new FixedFrameWorld();
        var ticker = t.Add<Ticker>("t");
        ticker.CallAfter(nameof(Ticker.Tick), 0.1f);
        // Fifty frames make 1 s of game time, which gives ten ticks of 0.1 s.
        t.Frames(50);
        Assert.Equal(10, ticker.Ticks);
        Assert.True(ticker.IsCallPending(nameof(Ticker.Tick)));

        // Delays count game time, so at scale 0 the pending tick never comes due, however many
        // frames run.
        t.World.Clock.TimeScale = 0f;
        t.Frames(50);
        Assert.Equal(10, ticker.Ticks);
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        public void Tick()
        {
            Ticks++;
            // The entry is removed before its method runs; that is why the method can ask for
            // itself again without meeting its own old request.
            Assert.False(IsCallPending(nameof(Tick)));
            CallAfter(nameof(Tick), 0.1f);
        }
    }

    [Fact]
    public void OnlyOwnParameterlessMethodsCanBeCalled()
    {
        var (t, probe, _) = Setup();
        using var __ = t;
        var other = probe.SceneObject.AddComponent<Probe>();
        // Same type and same object, but another instance: a delegate must belong to the component
        // that makes the request.
        Assert.Throws<ArgumentException>(() => probe.CallAfter(other.Ping, 1f));
        Assert.Throws<ArgumentException>(() => probe.CallAfter("NoSuchMethod", 1f));
        // Note exists but takes an argument, so it is refused just like a missing name.
        Assert.Throws<ArgumentException>(() => probe.CallAfter("Note", 1f));
    }
}
