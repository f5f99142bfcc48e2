/*
 * Checks how an enemy on her way to an event or a player deals with a door in between. Build lays
 * out walls, door and gate for one plan, then adds the navigation floor, sets up the gates and
 * adds the enemy template. The tests step the world frame by frame and assert on the way that she
 * does not stand inside a leaf that still halts agents. What happened to the door is read from its
 * Animator, its gate and the sounds played.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Enemies;

/// <summary>
/// A floor plan of two rooms: a wall across z = 10 with a doorway at x −1..1 holding a door, and, unless the plan
/// closes it, an open passage at its east end (x 16..20). The enemy comes from the north room (z 20).
/// </summary>
[Collection("Game")]
public sealed class EnemyDoorTests
{
    /// <summary>
    /// 10 m north of the wall and in line with the doorway, so the direct way to the events and
    /// players used here leads through the door.
    /// </summary>
    private static readonly Vector3 North = new(0, 0, 20);

    /// <summary>
    /// A door counts as locked when its controller holds a key. The plans differ in that key and in
    /// the length of the eastern wall.
    /// </summary>
    public enum Plan
    {
        ShutDoor,
        LockedDoorWithAWayRound,
        LockedDoorOnly,
    }

    private sealed class House
    {
        public required GameTestWorld World;
        public required SceneObject Door;
        public required NavGate Gate;
    }

    private static House Build(Plan plan)
    {
        var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddBodyVolume();
        var level = w.Levels[0].Transform;
        var passage = plan == Plan.LockedDoorWithAWayRound;
        // The first wall runs from x -20 to -1. The second runs from 1 to 20, or only to 16 where
        // the plan leaves a passage: centre 8.5, width 15.
        Wall(w, level, -10.5f, 19f);
        Wall(w, level, passage ? 8.5f : 10.5f, passage ? 15f : 19f);

        var door = w.Scene.CreateObject("HallDoor", level);
        door.Tag = "Door";
        door.Transform.Position = new Vector3(0, 0, 10);
        var volume = door.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(1.8f, 2.1f, 2.4f);
        // Starts switched off; the tests take an enabled Animator as the sign that the door has
        // been opened.
        door.AddComponent<Animator>().Enabled = false;
        var controller = door.AddComponent<DoorController>();
        // The key lies in a far corner of the south room; for these tests it matters only that the
        // controller has one.
        if (plan != Plan.ShutDoor)
            controller.KeyForThisDoor = w.AddProp("HallKey", "Key", new Vector3(-15, 0.5f, 0));
        var gate = door.AddComponent<NavGate>();
        // Nearly fills the 2 m doorway and is 0.1 m thick, so an agent halts half of that plus its
        // own radius from the door's centre line.
        gate.Size = new Vector2(1.8f, 0.1f);
        var creak = w.Scene.CreateObject("Creak", door.Transform).AddComponent<AudioSource>();
        creak.Spatial = true;
        // Silent samples are enough, as the test looks only for the names of the source and the
        // clip in the list of played sounds.
        creak.Clip = new AudioClip("door_creak", new float[4410]);

        // Called once the walls and the door are in place, so that the floor is laid with the
        // obstacles already standing.
        w.AddNavFloor();
        DoorPassage.SetUpGates(w.Levels[0].SceneObject);
        w.AddEnemyTemplate(EnemyType.witch);
        return new House { World = w, Door = door, Gate = gate };
    }

    /// <summary>
    /// The x is the wall's centre. The box is 3 m high, stands on the floor and covers z 9.9 to
    /// 10.1.
    /// </summary>
    private static void Wall(GameTestWorld w, Transform level, float x, float width)
    {
        var wall = w.Scene.CreateObject("Wall", level);
        wall.Transform.Position = new Vector3(x, 1.5f, 10);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 3, 0.2f);
        // Marks the box as something the navigation has to lead round.
        box.NavigationObstacle = true;
    }

    private static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(Plan.ShutDoor)]
    [InlineData(Plan.LockedDoorWithAWayRound)]
    [InlineData(Plan.LockedDoorOnly)]
    public void CalledBeyondADoorSheOpensAShutOneGoesRoundALockedOneAndNeverPassesAShutLeaf(Plan plan)
    {
        var house = Build(plan);
        using var w = house.World;
        w.PlacePlayer(new Vector3(-18, 0, -8));
        var bell = w.AddProp("Bell", "Trap", new Vector3(0, 0, 2));
        var ai = w.SpawnEnemy(0, North, bell);
        var agent = ai.agent!;

        var walked = 0f;
        var stoodAtTheDoor = 0f;
        var reachedTheBell = false;
        var eastmost = float.MinValue;
        var last = ai.Transform.Position;
        // At most 3000 frames, or 60 s. The loop normally ends earlier, when she has waited out
        // her time and vanished.
        for (var frame = 0; frame < 60 * 50 && ai.IsLive(); frame++)
        {
            w.Frames(1);
            // She may vanish during the frame just run, and her position must not be read after
            // that.
            if (!ai.IsLive())
                break;
            var at = ai.Transform.Position;
            // Checked only while the gate halts agents, as she may walk through once it is open.
            // The 0.01 m taken off her radius lets her touch the leaf.
            if (house.Gate.HaltsAgents)
                Assert.False(house.Gate.Contains(at, agent.Radius - 0.01f), $"{plan}: in the shut leaf at {at}, {w.Clock.Time:0.00} s");
            walked += Planar(at, last);
            // Counts the frames in which she hardly moves within 1 m of the door, which adds up to
            // the time she spends opening it.
            if (Planar(at, last) < 1e-5f && Planar(at, house.Door.Transform.Position) < 1f)
                stoodAtTheDoor += HeadlessHost.FrameLength;
            last = at;
            eastmost = MathF.Max(eastmost, at.X);
            reachedTheBell |= Planar(at, bell.Transform.Position) < agent.StoppingDistance;
        }

        // Holds for each plan: where the locked door is the only way, she waits at the end of the
        // path and vanishes as well.
        Assert.False(ai.IsLive(), $"{plan}: she should have waited at her event and vanished");
        var opened = house.Door.GetComponent<Animator>()!.Enabled;
        var creaked = w.Played.Any(p => p is ("Creak", "door_creak"));
        switch (plan)
        {
            case Plan.ShutDoor:
                Assert.True(opened);
                Assert.True(creaked);
                Assert.Equal(NavGateState.Open, house.Gate.State);
                Assert.Null(house.Door.GetComponent<BoxCollider>());
                // She halts for the opening time and little more; a longer stay would mean that
                // she hangs at a door already open.
                Assert.InRange(stoodAtTheDoor, ai.doorOpeningTime - 0.05f, ai.doorOpeningTime + 0.2f);
                Assert.True(reachedTheBell);
                // From z 20 to the bell at z 2 is 18 m, and she stops about 1.5 m short of it, so
                // this length leaves no room for a detour.
                Assert.InRange(walked, 16.4f, 16.7f);
                break;
            case Plan.LockedDoorWithAWayRound:
                Assert.False(opened);
                Assert.False(creaked);
                Assert.True(reachedTheBell);
                // Round the wall's end at x 16 the way is about 18.9 + 17.9 = 36.8 m, less the
                // stopping distance. Reaching that far east and walking over 30 m rules out the 18
                // m way through the door.
                Assert.True(eastmost > 15.5f, $"she went round by x {eastmost}");
                Assert.True(walked > 30f, $"walked {walked} m");
                break;
            case Plan.LockedDoorOnly:
                Assert.False(opened);
                Assert.False(creaked);
                Assert.False(reachedTheBell);
                // At rest within her stopping distance of the end of the way, 0.05 + 0.4 m short of the leaf.
                Assert.InRange(Planar(last, house.Door.Transform.Position), 0.45f, 0.45f + agent.StoppingDistance + 0.02f);
                break;
        }
    }

    [Fact]
    public void APlayerBehindALockedDoorIsGivenUpAndNeverStruckThroughIt()
    {
        var house = Build(Plan.LockedDoorOnly);
        using var w = house.World;
        // Right behind the leaf, within her detection range and the blow's reach.
        w.PlacePlayer(new Vector3(0, 0, 8.8f));
        // The bell is 2 m on her side of the door, which brings her close to the player while the
        // locked leaf stays between them.
        var ai = w.SpawnEnemy(0, North, w.AddProp("Bell", "Trap", new Vector3(0, 0, 12)));
        var followed = false;

        for (var frame = 0; frame < 60 * 20; frame++)
        {
            w.Frames(1);
            followed |= ai.IsLive() && ai.target != null;
            // The loop goes on after she has vanished, so the player's health is checked at the
            // end of the full 1200 frames.
            if (!ai.IsLive())
                continue;
            Assert.False(ai.isAttacking, $"attacking through the door at {w.Clock.Time:0.00} s");
            Assert.False(house.Gate.Contains(ai.Transform.Position, ai.agent!.Radius - 0.01f), $"in the locked leaf at {ai.Transform.Position}");
        }

        // Without this the test would also pass if she had simply failed to notice the player.
        Assert.True(followed, "she should have seen the player");
        Assert.Equal(100, w.Manager.GetPlayerHealth());
        Assert.False(house.Door.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void APlayerRightBehindAShutDoorIsStruckOnlyOnceSheHasOpenedIt()
    {
        var house = Build(Plan.ShutDoor);
        using var w = house.World;
        // So close behind the leaf that she comes within her stopping distance of the player before she reaches it.
        w.PlacePlayer(new Vector3(0, 0, 9.5f));
        var ai = w.SpawnEnemy(0, North, w.AddProp("Bell", "Trap", new Vector3(0, 0, 12)));
        var animator = house.Door.GetComponent<Animator>()!;

        // The condition doubles as a check in each frame: it asserts that she is outside the leaf
        // before it reports whether the first blow has fallen.
        w.RunUntil(() =>
        {
            if (house.Gate.HaltsAgents)
                Assert.False(house.Gate.Contains(ai.Transform.Position, ai.agent!.Radius - 0.01f), $"in the shut leaf at {ai.Transform.Position}");
            return w.Manager.GetPlayerHealth() < 100;
        }, 30f);

        // The run stops at the first loss of health, so the door's state here is its state at the
        // moment of the blow.
        Assert.True(animator.Enabled, "she struck through the shut door");
        Assert.Equal(NavGateState.Open, house.Gate.State);
    }
}
