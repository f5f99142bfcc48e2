/*
 * Checks how a world's clock turns raw frame lengths into game time, unscaled time and the delta
 * that behaviours read. The frame tests drive a FixedFrameWorld and read World.Clock after the
 * frame has run; the test of refused values needs only a bare GameClock.
 */
namespace Dezar.Engine.Tests.Core;

public class GameClockTests
{
    /// <summary>
    /// The raw delta is held between 0 and 0.1 before scaling, so 0.5 at scale 2 gives 0.1 unscaled
    /// but 0.2 of game time. Negative and NaN lengths count as zero.
    /// </summary>
    [Theory]
    // raw delta, time scale, expected game delta, expected unscaled delta
    [InlineData(0.02f, 1f, 0.02f, 0.02f)]
    [InlineData(0.02f, 0.5f, 0.01f, 0.02f)]
    [InlineData(0.02f, 0f, 0f, 0.02f)]
    [InlineData(0.5f, 1f, 0.1f, 0.1f)]
    [InlineData(0.5f, 2f, 0.2f, 0.1f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void FrameDeltaIsClampedThenScaled(float raw, float scale, float gameDelta, float unscaledDelta)
    {
        using var t = new FixedFrameWorld();
        var clock = t.World.Clock;
        clock.TimeScale = scale;
        var before = clock.Time;
        t.World.RunFrame(raw);
        Assert.Equal(gameDelta, clock.DeltaTime, 1e-6f);
        Assert.Equal(unscaledDelta, clock.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(gameDelta, clock.Time - before, 1e-6);
    }

    [Fact]
    public void TimeScaleZeroHaltsGameTimeButNotUnscaledTimeOrFrameCount()
    {
        using var t = new FixedFrameWorld();
        var clock = t.World.Clock;
        t.Frames(10);
        Assert.Equal(0.2, clock.Time, 1e-6);
        clock.TimeScale = 0f;
        var frames = clock.FrameCount;
        t.Frames(10);
        Assert.Equal(0.2, clock.Time, 1e-6);
        Assert.Equal(0.4, clock.UnscaledTime, 1e-6);
        Assert.Equal(frames + 10, clock.FrameCount);
        Assert.Equal(0.02f, clock.FixedStep);
    }

    [Fact]
    public void DeltaInsideAPhysicsStepIsTheStepLength()
    {
        using var t = new FixedFrameWorld();
        var seen = t.Add<DeltaSeer>("d");
        // This frame's step comes before the behaviour's first frame, so it is not recorded. The
        // 0.05 frame then holds two whole steps of 0.02, with 0.01 left over.
        t.Frames();
        t.World.RunFrame(0.05f);
        Assert.Equal(new[] { 0.02f, 0.02f }, seen.StepDeltas);
        Assert.Equal(0.05f, seen.FrameDelta, 1e-6f);
    }

    private sealed class DeltaSeer : Behaviour
    {
        public List<float> StepDeltas = new();
        public float FrameDelta;

        protected internal override void OnPhysicsStep() => StepDeltas.Add(Time.DeltaTime);

        protected internal override void OnFrame() => FrameDelta = Time.DeltaTime;
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadTimeScaleIsRefused(float scale)
    {
        var clock = new GameClock();
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = scale);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.FixedStep = scale);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.FixedStep = 0f);
        // The refused assignments must leave the old value, here the default of 1, in place.
        Assert.Equal(1f, clock.TimeScale);
    }
}
