/*
 * Checks how a NavAgent gets its path and walks it, by building small levels, setting a
 * destination and running frames. Room and Agent build the usual level and walker, and
 * DestinationSetter sets the destination from inside a frame to show how component order affects
 * the answer. A destination set during or after a frame stays pending until the agent's update in
 * the next one, so a test has to run a frame before it reads the path.
 */
using System.Numerics;
using static Dezar.Engine.Tests.Navigation.NavTestLevels;

namespace Dezar.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Seconds per frame; the loops below turn frame counts into time with it, such as 25 frames
    /// for half a second.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Sets the agent's destination in a chosen frame, or in each frame from then on, and logs
    /// whether a path was pending at the start of its own update. With the default frame number of
    /// -1 and EveryFrame off it only observes.
    /// </summary>
    private sealed class DestinationSetter : Behaviour
    {
        public NavAgent? Agent;
        public long OnFrameNumber = -1;
        public bool EveryFrame;
        public Vector3 Target;
        public List<(long Frame, bool Pending)> SeenBeforeSetting = new();

        protected internal override void OnFrame()
        {
            // Logged before the assignment, so the entry for the asking frame shows the state left
            // by earlier updates and not the new request.
            SeenBeforeSetting.Add((Time.FrameCount, Agent!.PathPending));
            if (Time.FrameCount == OnFrameNumber || (EveryFrame && Time.FrameCount >= OnFrameNumber))
                Agent.Destination = Target;
        }
    }

    /// <summary>
    /// A square floor centred on the origin. At the default 40 m the walkable part reaches 19.6 m
    /// each way after the 0.4 m agent radius, so the destinations up to 15 m away are reachable.
    /// </summary>
    private static (World World, SceneObject Level) Room(float size = 40f)
    {
        var world = NewWorld();
        var level = world.ActiveScene!.CreateObject("Level");
        Floor(world, level.Transform, Vector3.Zero, new Vector2(size, size));
        Finish(level);
        return (world, level);
    }

    /// <summary>
    /// The agent is created under the given parent because the level above it decides which mesh it
    /// walks on.
    /// </summary>
    private static NavAgent Agent(World world, SceneObject parent, Vector3 at)
    {
        var o = world.ActiveScene!.CreateObject("Agent", parent.Transform);
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    [Fact]
    public void RemainingDistanceIsInfiniteUntilAPathIsKnown()
    {
        var (world, level) = Room();
        var agent = Agent(world, level, Vector3.Zero);
        world.RunFrame(Dt);

        Assert.False(agent.HasPath);
        // Infinity makes an arrival test such as RemainingDistance <= StoppingDistance fail while
        // no path is known; a zero here would read as having arrived.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Assert.False(agent.RemainingDistance < 15f);
        Assert.True(agent.RemainingDistance > agent.StoppingDistance);
    }

    /// <summary>
    /// In each case the agent must stay put, either because it already is within the stopping
    /// distance or because it is stopped. The remaining distance is therefore the full path length,
    /// compared without tolerance.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, false)]
    [InlineData(15f, 0f, true)]
    [InlineData(15f, 15f, false)]
    public void RemainingDistanceIsExactlyThePathLength(float distance, float stopping, bool stopped)
    {
        var (world, level) = Room();
        var agent = Agent(world, level, new Vector3(-10f, 0f, 0f));
        agent.StoppingDistance = stopping;
        agent.IsStopped = stopped;
        agent.Destination = new Vector3(-10f + distance, 0f, 0f);

        world.RunFrame(Dt);
        world.RunFrame(Dt);

        Assert.True(agent.HasPath);
        Assert.Equal(distance, agent.RemainingDistance);
        Assert.False(agent.RemainingDistance < distance);
        // The limit itself counts as arrived: 5 against 5 and 15 against 15 hold, 15 against 0
        // does not.
        Assert.Equal(stopping >= distance, agent.RemainingDistance <= agent.StoppingDistance);
        Assert.Equal(new Vector3(-10f, 0f, 0f), agent.Transform.Position);
    }

    [Fact]
    public void RemainingDistanceFollowsTheCornersAndShrinksAsTheAgentWalks()
    {
        var world = NewWorld();
        var level = world.ActiveScene!.CreateObject("Level");
        Floor(world, level.Transform, Vector3.Zero, new Vector2(10f, 10f));
        Box(world, level.Transform, new Vector3(-1f, 1f, 0f), new Vector3(8f, 2f, 1f));
        Finish(level);
        var agent = Agent(world, level, new Vector3(0f, 0f, -3f));
        agent.Destination = new Vector3(0f, 0f, 3f);
        // A frame of zero length lets the agent find its path without moving, so the full length
        // can be read.
        world.RunFrame(0f);

        // The wall ends at x 3 and is 1 m thick, so with the 0.4 m radius the path bends at (3.4,
        // -0.9) and (3.4, 0.9). That is two slanted legs of about 4.0 m and a straight 1.8 m,
        // about 9.79 m in all.
        var length = 2 * MathF.Sqrt(3.4f * 3.4f + 2.1f * 2.1f) + 1.8f;
        Assert.Equal(length, agent.RemainingDistance, 3);
        for (var i = 0; i < 25; i++)
            world.RunFrame(Dt);
        var walked = length - agent.RemainingDistance;
        // The upper bound is the way covered in 25 frames at full speed; the agent starts from
        // rest and so stays under it.
        Assert.InRange(walked, 0.5f, agent.Speed * 25 * Dt);
    }

    /// <summary>
    /// Covers a request made outside a frame, one made earlier in the frame than the agent's update
    /// and one made later in it. The moment the answer arrives must not depend on which it was.
    /// </summary>
    [Theory]
    [InlineData("between frames")]
    [InlineData("before the agent")]
    [InlineData("after the agent")]
    public void APathIsPendingUntilTheAgentsUpdateInTheNextFrame(string when)
    {
        var (world, level) = Room();
        DestinationSetter? setter = null;
        // Components added first are updated first, so creating the setter before or after the
        // agent is what sets the order under test.
        if (when == "before the agent")
            setter = level.AddComponent<DestinationSetter>();
        var agent = Agent(world, level, Vector3.Zero);
        if (when == "after the agent")
            setter = level.AddComponent<DestinationSetter>();
        var observer = level.AddComponent<DestinationSetter>();
        observer.Agent = agent;
        observer.OnFrameNumber = -1;
        if (setter != null)
        {
            setter.Agent = agent;
            setter.Target = new Vector3(5f, 0f, 0f);
        }
        world.RunFrame(Dt);
        world.RunFrame(Dt);
        // The number of the frame about to run, so that the setter asks in exactly that frame.
        var askedIn = world.Clock.FrameCount + 1;
        if (setter != null)
            setter.OnFrameNumber = askedIn;

        world.RunFrame(Dt);
        // Without a setter the request is made here, after the frame has ended; all three cases
        // then meet the same checks.
        if (setter == null)
            agent.Destination = new Vector3(5f, 0f, 0f);
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);

        world.RunFrame(Dt);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(5f, 0f, 0f), agent.Path.End);

        // In the frame after the request, a script that runs before the agent still sees the path
        // pending, while one that runs after it sees the answer.
        if (setter != null)
            Assert.Contains((askedIn + 1, when == "before the agent"), setter.SeenBeforeSetting);
        Assert.Contains((world.Clock.FrameCount, false), observer.SeenBeforeSetting);
    }

    [Fact]
    public void AskingEveryFrameDoesNotKeepTheAnswerAway()
    {
        var (world, level) = Room();
        // Added before the agent, so that in each asking frame the destination changes just ahead
        // of the agent's update.
        var setter = level.AddComponent<DestinationSetter>();
        var agent = Agent(world, level, Vector3.Zero);
        setter.Agent = agent;
        setter.EveryFrame = true;
        setter.OnFrameNumber = 2;
        for (var frame = 1; frame <= 3; frame++)
        {
            setter.Target = new Vector3(frame, 0f, 0f);
            world.RunFrame(Dt);
        }

        Assert.True(agent.HasPath);
        // The request first made with target 2 is answered in the third frame, by which time the
        // setter has moved the target on to 3. The path must lead to the newest target, and the
        // new request must not restart the wait.
        Assert.Equal(new Vector3(3f, 0f, 0f), agent.Path.End);
    }

    [Fact]
    public void TheStoppedFlagHaltsTheWalkerAtOnceAndClearingItResumesFromRest()
    {
        var (world, level) = Room();
        var agent = Agent(world, level, Vector3.Zero);
        agent.Destination = new Vector3(15f, 0f, 0f);
        for (var i = 0; i < 40; i++)
            world.RunFrame(Dt);
        Assert.True(agent.Velocity.Length() > 1f);

        agent.IsStopped = true;
        // Read before another frame runs: setting the flag itself clears the velocity, not the
        // next update.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var at = agent.Transform.Position;
        for (var i = 0; i < 10; i++)
            world.RunFrame(Dt);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        world.RunFrame(Dt);
        // Had the old speed been kept, the velocity would be far above what one frame of
        // acceleration can give.
        Assert.InRange(agent.Velocity.Length(), 1e-3f, agent.Acceleration * Dt + 1e-4f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(2.5f, true)]
    [InlineData(1f, false)]
    public void TheAgentComesToRestWithinTheStoppingDistance(float stopping, bool autoBraking)
    {
        var (world, level) = Room();
        var agent = Agent(world, level, new Vector3(-8f, 0f, 0f));
        agent.StoppingDistance = stopping;
        agent.AutoBraking = autoBraking;
        agent.Destination = new Vector3(8f, 0f, 0f);
        var speeds = new List<float>();
        // 500 frames are 10 seconds, in which the agent has to cover 16 m less the stopping
        // distance.
        for (var i = 0; i < 500; i++)
        {
            world.RunFrame(Dt);
            speeds.Add(agent.Velocity.Length());
        }

        Assert.Equal(0f, agent.Velocity.Length());
        Assert.InRange(agent.RemainingDistance, Math.Max(0f, stopping - 0.01f), stopping + 1e-4f);
        // With a stopping distance of 0 the agent may rest a rounding error short of the end, so
        // the exact comparison is only required for larger distances.
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance || stopping == 0f);
        Assert.InRange(speeds.Max(), agent.Speed - 1e-3f, agent.Speed + 1e-3f);
        var lastMoving = speeds.FindLastIndex(s => s > 0f);
        if (autoBraking)
        {
            Assert.True(speeds[lastMoving] < agent.Acceleration * Dt * 2f, $"still at {speeds[lastMoving]} m/s when it stopped");
            // Braking has to be spread over frames: no frame may lose more than one and a half
            // times the speed that Acceleration allows in it.
            for (var i = 1; i <= lastMoving; i++)
                Assert.True(speeds[i - 1] - speeds[i] <= agent.Acceleration * Dt * 1.5f, $"braked from {speeds[i - 1]} to {speeds[i]}");
        }
        else
            Assert.True(speeds[lastMoving - 1] > agent.Speed * 0.99f, "without braking it walks at full speed up to the stop");
    }

    [Fact]
    public void TheAgentTurnsTowardsItsMovementAtItsAngularSpeed()
    {
        var (world, level) = Room();
        var agent = Agent(world, level, Vector3.Zero);
        agent.AngularSpeed = 90f;
        agent.Destination = new Vector3(-10f, 0f, 0f);
        world.RunFrame(Dt);
        world.RunFrame(Dt);

        var yaw = MathF.Atan2(agent.Transform.Forward.X, agent.Transform.Forward.Z) * 180f / MathF.PI;
        // Two frames at 90 degrees per second turn 3.6 degrees. The sign is negative because yaw
        // is measured from +Z towards +X and the agent turns to -X.
        Assert.Equal(-90f * 2 * Dt, yaw, 3);
        // 100 more frames allow 180 degrees, more than the 86.4 still to go, so the agent must
        // stop turning once it faces its movement.
        for (var i = 0; i < 100; i++)
            world.RunFrame(Dt);
        NavMeshTests.AssertNear(-Vector3.UnitX, agent.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void AnUnreachableDestinationGivesAPartialPathThatTheAgentWalks()
    {
        var world = NewWorld();
        var level = world.ActiveScene!.CreateObject("Level");
        Floor(world, level.Transform, Vector3.Zero, new Vector2(10f, 10f));
        Floor(world, level.Transform, new Vector3(20f, 0f, 0f), new Vector2(4f, 4f));
        Finish(level);
        var agent = Agent(world, level, Vector3.Zero);
        agent.Destination = new Vector3(20f, 0f, 0f);
        for (var i = 0; i < 200; i++)
            world.RunFrame(Dt);

        Assert.True(agent.HasPath);
        Assert.True(agent.IsPathPartial);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        // The first floor ends at x 5 and the radius takes off 0.4, so 4.6 is as close as the
        // agent gets to the other floor.
        NavMeshTests.AssertNear(new Vector3(4.6f, 0f, 0f), agent.Transform.Position);
    }

    [Fact]
    public void EachLevelHasItsOwnMeshAndAnAgentWalksTheOneOfItsLevel()
    {
        var world = NewWorld();
        var first = world.ActiveScene!.CreateObject("Level1");
        Floor(world, first.Transform, Vector3.Zero, new Vector2(10f, 10f));
        var firstSurface = Finish(first);
        var second = world.ActiveScene!.CreateObject("Level2");
        second.Transform.Position = new Vector3(100f, 5f, 0f);
        Floor(world, second.Transform, new Vector3(100f, 5f, 0f), new Vector2(10f, 10f));
        Box(world, second.Transform, new Vector3(100f, 5.5f, 0f), new Vector3(2f, 1f, 2f));
        var secondSurface = Finish(second);

        var inSecond = Agent(world, second, new Vector3(100f, 5f, -3f));
        var inFirst = Agent(world, first, Vector3.Zero);
        // Created outside both levels; it is expected to fall back on the surface of the first
        // one.
        var loose = world.ActiveScene!.CreateObject("Loose").AddComponent<NavAgent>();
        inSecond.Destination = new Vector3(100f, 5f, 3f);
        // This target lies on the other level's mesh, so the agent can only get a partial path on
        // its own.
        inFirst.Destination = new Vector3(100f, 5f, 3f);
        loose.Destination = new Vector3(2f, 0f, 2f);
        world.RunFrame(Dt);

        Assert.NotSame(firstSurface.Mesh, secondSurface.Mesh);
        Assert.Equal(5f, secondSurface.Mesh!.Height);
        Assert.Same(secondSurface, inSecond.Surface);
        Assert.False(inSecond.IsPathPartial);
        // The box covers x 99 to 101 and z -1 to 1, right across the straight line from z -3 to 3,
        // so a path of two points would go through it.
        Assert.True(inSecond.Path.Count > 2, "the path goes around the level's obstacle");
        Assert.All(inSecond.Path.Corners.ToArray(), c => Assert.Equal(5f, c.Y));
        Assert.True(inFirst.IsPathPartial);
        Assert.Same(firstSurface, loose.Surface);
        Assert.False(loose.IsPathPartial);
    }
}
