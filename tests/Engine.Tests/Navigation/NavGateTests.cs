/*
 * Checks how a NavGate affects path queries on the surface and the walking of an agent. TwoRooms
 * builds the level and returns the gate, whose State the tests set or change afterwards; Length
 * runs a query that must succeed and hands back the path. Paths lead through Open and Shut gates
 * alike and avoid Locked ones, while the agent itself waits at a Shut gate until it opens.
 */
using System.Numerics;
using static Dezar.Engine.Tests.Navigation.NavTestLevels;

namespace Dezar.Engine.Tests.Navigation;

/// <summary>
/// Two rooms, 10 m × 10 m each, side by side, joined by a doorway with a door leaf in it (z −1..1) and, unless the
/// plan closes it, by an open passage at the far end of the wall (z 3..5).
/// </summary>
public class NavGateTests
{
    private const float Dt = 0.02f;
    private static readonly Vector3 West = new(-5f, 0f, 0f);
    private static readonly Vector3 East = new(5f, 0f, 0f);

    private static (World World, NavMeshSurface Surface, NavGate Gate) TwoRooms(NavGateState state, bool passage = true)
    {
        var world = NewWorld();
        var level = world.ActiveScene!.CreateObject("Level");
        Floor(world, level.Transform, Vector3.Zero, new Vector2(20f, 10f));
        // The wall stands at x = 0. This part covers z −5..−1; the next covers z 1..3 with the
        // passage, or z 1..5 without it, which leaves the doorway between them.
        Box(world, level.Transform, new Vector3(0f, 1.5f, -3f), new Vector3(0.2f, 3f, 4f));
        Box(world, level.Transform, passage ? new Vector3(0f, 1.5f, 2f) : new Vector3(0f, 1.5f, 3f), new Vector3(0.2f, 3f, passage ? 2f : 4f));
        var door = world.ActiveScene.CreateObject("Door", level.Transform);
        // The quarter turn lays the gate's 1.8 m width along z, across the doorway, and its 0.1 m
        // thickness along x, so the leaf's faces are at x = ±0.05.
        door.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var gate = door.AddComponent<NavGate>();
        gate.Size = new Vector2(1.8f, 0.1f);
        gate.State = state;
        return (world, Finish(level), gate);
    }

    /// <summary>
    /// FindPath must return true here, which it also does for a partial path, so callers check
    /// IsPartial themselves. The radius of 0.4 matches the default that Finish gives the surface.
    /// </summary>
    private static float Length(NavMeshSurface surface, Vector3 from, Vector3 to, out NavPath path)
    {
        path = new NavPath();
        Assert.True(surface.FindPath(from, to, 0.4f, path));
        return path.Length;
    }

    [Theory]
    [InlineData(NavGateState.Open, true, false)]
    [InlineData(NavGateState.Shut, true, false)]
    [InlineData(NavGateState.Locked, false, false)]
    public void PathsLeadThroughOpenAndShutDoorsAndAroundLockedOnes(NavGateState state, bool throughTheDoor, bool partial)
    {
        var (_, surface, _) = TwoRooms(state);

        var length = Length(surface, West, East, out var path);

        Assert.Equal(partial, path.IsPartial);
        Assert.False(path.IsBarred);
        Assert.Equal(East, path.End);
        if (throughTheDoor)
        {
            // West to East is a straight 10 m line through the doorway, so the path holds just its
            // two ends.
            Assert.Equal(10f, length, 3);
            Assert.Equal(2, path.Count);
        }
        else
        {
            // Round by the passage: to the wall end's corners (0.1 + 0.4 m either side, 3 + 0.4 m up) and back.
            Assert.Equal(2f * MathF.Sqrt(4.5f * 4.5f + 3.4f * 3.4f) + 1f, length, 2);
            // A corner must lie beyond the wall's end or close to one of the two ends of the path;
            // one in the doorway would fail.
            Assert.All(path.Corners.ToArray(), c => Assert.True(c.Z > 3f || MathF.Abs(c.X) > 4f, $"corner {c}"));
        }
    }

    [Fact]
    public void ALockedDoorWithNoWayRoundGivesAPartialPathThatStopsBeforeTheLeaf()
    {
        var (_, surface, gate) = TwoRooms(NavGateState.Locked, passage: false);

        Length(surface, West, East, out var path);

        Assert.True(path.IsPartial);
        Assert.True(path.IsBarred);
        // The path ends with the agent's edge on the leaf's near face: −0.05 − 0.4 = −0.45, give
        // or take 1 cm.
        Assert.InRange(path.End.X, -0.05f - 0.4f - 0.01f, -0.05f - 0.4f + 0.01f);
        // The radius is 1 cm short, so that merely touching the leaf does not count as being
        // inside it.
        Assert.False(gate.Contains(path.End, 0.4f - 0.01f));

        // The new state holds for the next query on the same surface, without the level being
        // built again.
        gate.State = NavGateState.Open;
        Assert.Equal(10f, Length(surface, West, East, out path), 3);
        Assert.False(path.IsPartial);
        Assert.True(surface.FindPath(West, East, 0.4f, path, honourGates: false));
    }

    [Fact]
    public void ALockedGateIsWalkedByAQueryThatOpensItItself()
    {
        var (_, surface, _) = TwoRooms(NavGateState.Locked);
        var path = new NavPath();

        Assert.True(surface.FindPath(West, East, 0.4f, path, honourGates: false));

        Assert.Equal(10f, path.Length, 3);
        Assert.False(path.IsPartial);
    }

    [Fact]
    public void AnAgentHaltsAtAShutDoorNeverReachingIntoTheLeafAndWalksOnOnceItOpens()
    {
        var (world, surface, gate) = TwoRooms(NavGateState.Shut);
        var o = world.ActiveScene!.CreateObject("Agent", surface.Transform);
        o.Transform.Position = West;
        var agent = o.AddComponent<NavAgent>();
        agent.Destination = East;

        var frames = 0;
        // At 0.02 s a frame the agent has at most 10 s to reach the door; the leaf is checked
        // after each step, not only where it halts.
        for (; frames < 500 && agent.BlockingGate == null; frames++)
        {
            world.RunFrame(Dt);
            Assert.False(gate.Contains(agent.Transform.Position, agent.Radius), $"inside the leaf at {agent.Transform.Position}");
        }
        Assert.Same(gate, agent.BlockingGate);
        var at = agent.Transform.Position;
        Assert.Equal(-0.05f - agent.Radius, at.X, 2);
        // Another second of waiting must not move the agent at all: the positions are compared
        // exactly.
        for (var i = 0; i < 50; i++)
            world.RunFrame(Dt);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        gate.State = NavGateState.Open;
        // One frame after the opening is enough for the agent to let go of the gate.
        world.RunFrame(Dt);
        Assert.Null(agent.BlockingGate);
        for (var i = 0; i < 500 && agent.RemainingDistance > 0.01f; i++)
            world.RunFrame(Dt);
        // The agent may stop up to 2 cm short of its destination but must not overshoot it.
        Assert.InRange(agent.Transform.Position.X, East.X - 0.02f, East.X);
    }

    [Fact]
    public void ADestroyedGateNoLongerHaltsNorBlocks()
    {
        var (world, surface, gate) = TwoRooms(NavGateState.Locked, passage: false);
        world.Destroy(gate.SceneObject);
        // A frame runs before the query, so the test covers the gate's absence from the next frame
        // on, not straight after Destroy.
        world.RunFrame(Dt);

        Assert.Equal(10f, Length(surface, West, East, out var path), 3);
        Assert.False(path.IsPartial);
    }
}
