/*
 * Plays out one enemy's behaviour in a headless game world: walking to the event it was called to,
 * chasing, striking, being stunned and blending its animation. A test builds its world with
 * Hunting, places the player, spawns the enemy and then advances the clock with Frames, Seconds or
 * RunUntil, checking state in between. Tests that need an exact distance go through
 * StandingBeforePlayer, which pins the enemy and hands over the player as target only once a path
 * is known. Times are chosen to fall a frame or two before and after a deadline, at 0.02 s a
 * frame.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Enemies;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not run in
/// parallel with the other classes marked "Game".
/// </summary>
[Collection("Game")]
public sealed class EnemyAiTests
{
    /// <summary>
    /// From here to an event at (8, 0, 4) the way is about 17.9 m, and a player parked at (-18, 0,
    /// -8) stays more than 28 m from the enemy throughout.
    /// </summary>
    private static readonly Vector3 SpawnPoint = new(0, 0, 20);

    /// <summary>Play running on a navigation floor, the player's body volume, witch template 0 and child template 1.</summary>
    private static GameTestWorld Hunting(float stoppingDistance = 1.5f)
    {
        var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddBodyVolume();
        w.AddNavFloor();
        // The stopping distance is also the distance at which an attack begins, so a test moves
        // that threshold by passing 2 or 6.
        w.AddEnemyTemplate(EnemyType.witch, stoppingDistance);
        w.AddEnemyTemplate(EnemyType.child, stoppingDistance);
        return w;
    }

    private static SceneObject EventAt(GameTestWorld w, Vector3 position) => w.AddProp("Bell", "Trap", position);

    /// <summary>
    /// Looked up by name, with null meaning that nothing has been dropped so far.
    /// </summary>
    private static SceneObject? DroppedTrap(GameTestWorld w) => w.World.FindObject("DroppedTrap");

    /// <summary>
    /// Distance on the floor plane; height is left out, so an event that stands higher or lower
    /// than the agent still counts as reached.
    /// </summary>
    private static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The cases separate where the trap lands (at the event, or at the door's own trap position)
    /// from whether one is dropped at all.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ACalledEnemyWalksToItsEventWaits5SecondsDropsItsTrapAndVanishes(bool calledByDoor, bool canDropTrap)
    {
        using var w = Hunting();
        w.PlacePlayer(new Vector3(-18, 0, -8));
        var eventObj = EventAt(w, new Vector3(8, 0, 4));
        var trapAt = new Vector3(12, 0, 0);
        // The door's trap position (12, 0, 0) differs from the event's (8, 0, 4), so the check
        // below can tell which of the two was used.
        if (calledByDoor)
            eventObj.AddComponent<DoorController>().TrapPosition = w.Scene.CreateObject("TrapPosition").At(trapAt).Transform;
        var ai = w.SpawnEnemy(0, SpawnPoint, eventObj);
        ai.canDropTrap = canDropTrap;
        // Fetched while the enemy is alive, because the effect is checked again after the enemy
        // has gone.
        var effect = ai.DestroyEffect!;

        w.RunUntil(() => Planar(ai.Transform.Position, eventObj.Transform.Position) < ai.agent!.StoppingDistance, 30f);
        // One frame after arrival the blend is still well above 0, since it fades towards standing
        // by damping instead of dropping at once.
        w.Frames(1);
        Assert.True(ai.animator!.GetFloat("Blend") > 0.1f);

        // Game time stands still with the time scale at 0.
        w.Clock.TimeScale = 0f;
        w.Seconds(20f);
        Assert.Null(DroppedTrap(w));
        w.Clock.TimeScale = 1f;

        // One frame since arrival plus 4.94 s makes 4.96 s, just short of the wait; the three
        // frames further down bring it to 5.02 s. The 20 s spent at time scale 0 count for
        // nothing.
        w.Seconds(4.94f);
        Assert.Null(DroppedTrap(w));
        Assert.True(ai.IsLive());
        w.Frames(3);
        var trap = DroppedTrap(w);
        Assert.Equal(canDropTrap, trap != null);
        if (trap != null)
            Assert.Equal(calledByDoor ? trapAt : eventObj.Transform.Position, trap.Transform.Position);
        Assert.True(effect.ActiveSelf);
        // The effect has to be detached from the enemy by now, or it would vanish together with
        // its parent and fail the last check.
        Assert.Null(effect.Parent);
        Assert.Equal("witch_laughing", w.EffectsPlayed.Last());

        // The enemy itself goes a moment after its trap and effect appear, so its end is checked
        // 0.1 s later.
        w.Seconds(0.1f);
        Assert.False(ai.IsLive());
        Assert.Null(w.Manager.activeEnemy.OrNone());
        Assert.True(effect.IsLive());
    }

    [Fact]
    public void AScanFindsThePlayerInRangeAndTheEnemyFollowsUntilThePlayerHides()
    {
        using var w = Hunting();
        // The event lies beyond the player, so that the enemy stays in scanning range on its way.
        var eventObj = EventAt(w, new Vector3(0, 0, 2));
        // That is (0, 0, 11), 9 m from the spawn point and on the straight line to the event at z
        // 2.
        w.PlacePlayer(SpawnPoint + new Vector3(0, 0, -9));
        var ai = w.SpawnEnemy(0, SpawnPoint, eventObj);

        // The scan of the first frame finds the player before any path is known, so the decision drops it at once;
        // the next scan, two seconds later (a wait after the find, then the wait between scans), finds it again.
        Assert.InRange(w.RunUntil(() => ai.target != null, 2.2f), 1.96f, 2.04f);
        // Two more frames let the decision run again. This time the path is known, so the target
        // is kept.
        w.Frames(2);
        Assert.Same(w.Player.Transform, ai.target);
        Assert.True(w.Manager.IsAIFollowing);
        w.Seconds(1f);
        Assert.Same(w.Player.Transform, ai.target);
        Assert.True(Planar(ai.Transform.Position, SpawnPoint) > 1f);

        w.Manager.HidePlayer(true);
        // The target is dropped through the enemy's own update and not inside the HidePlayer call,
        // so time must pass before the enemy is seen heading for its event again.
        w.Seconds(0.52f);
        Assert.True(w.Manager.PlayerHiding());
        Assert.Null(ai.target);
        Assert.False(w.Manager.IsAIFollowing);
        Assert.Equal(eventObj.Transform.Position, ai.agent!.Destination);
        // Longer than the two-second rhythm of the scans, so at least one more scan has run
        // without picking up the hidden player.
        w.Seconds(3f);
        Assert.Null(ai.target);
    }

    /// <summary>
    /// An enemy that cannot move, sent to the player's own spot: its remaining path is exactly the distance, and the
    /// player is set as its target once that path is known.
    /// </summary>
    private static EnemyAiController StandingBeforePlayer(GameTestWorld w, float distance, int distanceRange)
    {
        var at = new Vector3(1, 0, 6);
        w.PlacePlayer(at);
        // The event is a bare object on the player's spot, so the path to the event has the same
        // length as the distance to the player.
        var ai = w.SpawnEnemy(0, at + new Vector3(0, 0, distance), w.Scene.CreateObject("Spot").At(at));
        // With no detection range the scans find nobody, and the target changes only where a test
        // sets it or the decision drops it.
        ai.targetDetectionRange = 0;
        ai.distanceRange = distanceRange;
        ai.agent!.Speed = 0f;
        // The path needs a few frames to be worked out. A target set earlier would be dropped at
        // once, as the first scan's find is.
        w.Frames(3);
        Assert.Equal(distance, ai.agent.RemainingDistance, 4);
        ai.target = w.Player.Transform;
        // Exactly one decision runs on the new target, so callers receive the enemy with its
        // choice already made.
        w.Frames(1);
        return ai;
    }

    /// <summary>
    /// The comparison is strict: a path of 15 m is given up at a range of 15 and followed at a
    /// range of 16.
    /// </summary>
    [Theory]
    [InlineData(15, false)]
    [InlineData(16, true)]
    public void TheEnemyFollowsOnlyWhileThePathIsShorterThanItsRange(int distanceRange, bool follows)
    {
        using var w = Hunting();
        var ai = StandingBeforePlayer(w, 15f, distanceRange);

        Assert.Equal(follows, ai.target != null);
        Assert.Equal(follows, w.Manager.IsAIFollowing);
        Assert.False(ai.isAttacking);
    }

    /// <summary>
    /// The stopping distance itself still counts as in reach: at 2.0 m she attacks, at 2.01 m she
    /// chases.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.01f, false)]
    public void TheEnemyAttacksAtItsStoppingDistanceAndChasesBeyond(float distance, bool attacks)
    {
        using var w = Hunting(stoppingDistance: 2f);
        var ai = StandingBeforePlayer(w, distance, 15);

        Assert.Equal(attacks, ai.isAttacking);
        // The distance line is expected in the log only when an attack begins, so it confirms
        // which branch was taken.
        Assert.Equal(attacks, w.Log.Lines.Any(l => l.StartsWith("This is the distance between player and AI : ")));
    }

    /// <summary>
    /// Starting an attack and landing it have separate limits. Both distances lie within the
    /// stopping distance of 6, so both attacks start, but only the one at 5.0 m takes its 30
    /// health; at 5.01 m the health stays at 100.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 70)]
    [InlineData(5.01f, 100)]
    public void AnAttackNeedsThePlayerWithin5AndOneThatEndsThereAttacksNoMore(float distance, int healthAfter)
    {
        using var w = Hunting(stoppingDistance: 6f);
        var ai = StandingBeforePlayer(w, distance, 15);
        Assert.True(ai.isAttacking);

        // Just past the half-second wind-up, so the first blow has either landed or been called
        // off.
        w.Seconds(0.6f);
        Assert.Equal(healthAfter, w.Player.GetPlayerHealth());

        // Closer now, but the run that ended at its distance check left its attack flag set.
        w.PlacePlayer(ai.Transform.Position + new Vector3(0, 0, -1));
        w.Seconds(5f);
        // Blows at about 0.5, 2.5 and 4.5 s leave 100 - 3 × 30 = 10, and the fourth would come
        // only at 6.5 s. The run that was called off strikes no more, even at 1 m.
        Assert.Equal(healthAfter == 100 ? 100 : 10, w.Player.GetPlayerHealth());
    }

    [Fact]
    public void APlayerInReachLoses30AtHalfASecondAndEvery2SecondsAndDiesOnTheFourthHit()
    {
        using var w = Hunting(stoppingDistance: 2f);
        var ai = StandingBeforePlayer(w, 1f, 15);
        Assert.True(ai.isAttacking);

        // The waits bracket each blow by 0.02 s: the sums are 0.48 and 0.52, then 2.48 and 2.52,
        // 4.48 and 4.52, 6.48 and 6.52 s. The last blow takes health from 10 to 0, not below.
        var expected = new[] { (0.48f, 100), (0.04f, 70), (1.96f, 70), (0.04f, 40), (1.96f, 40), (0.04f, 10), (1.96f, 10), (0.04f, 0) };
        foreach (var (wait, health) in expected)
        {
            w.Seconds(wait);
            Assert.Equal(health, w.Player.GetPlayerHealth());
        }
        Assert.True(w.Ui.GameOverPanel!.ActiveSelf);
        // Long enough for three more attack cycles, which must not bring on the game over a second
        // time.
        w.Seconds(6f);
        Assert.Equal(1, w.EffectsPlayed.Count(c => c == "gameOver"));
    }

    [Fact]
    public void SteppingOutOfReachAndBackBetweenHitsNeverStartsASecondAttackAlongsideTheFirst()
    {
        using var w = Hunting(stoppingDistance: 2f);
        var ai = StandingBeforePlayer(w, 1f, 15);
        var inReach = w.Player.Transform.Position;

        // The first blow fell at 0.5 s and the second cycle started at 2 s, so its blow is due at
        // about 2.5 s.
        w.Seconds(2.1f);
        Assert.Equal(70, w.Player.GetPlayerHealth());
        // The second cycle has begun; a step back beyond her stopping distance and in again during its wind-up.
        w.PlacePlayer(inReach + new Vector3(0, 0, -2f));
        w.Seconds(0.1f);
        w.PlacePlayer(inReach);
        // It is now about 2.8 s and one blow has fallen. A second run started on her coming back
        // into reach at 2.2 s would have struck too, leaving 10.
        w.Seconds(0.6f);
        Assert.Equal(40, w.Player.GetPlayerHealth());
        // This ends at about 4 s, before the third blow is due at 4.5 s, so the health must not
        // have moved.
        w.Seconds(1.2f);
        Assert.Equal(40, w.Player.GetPlayerHealth());
    }

    [Fact]
    public void AStunnedEnemyVanishes1SecondAfterTheShotAndIsBack10SecondsAfterItFollowingAgain()
    {
        using var w = Hunting(stoppingDistance: 2f);
        var ai = StandingBeforePlayer(w, 1f, 15);

        ai.AIisStun(1);
        w.Frames(1);
        Assert.True(ai.agent!.IsStopped);
        Assert.False(ai.isAttacking);
        // With the frame before it this makes 0.98 s, so she is still there; two frames later, at
        // 1.02 s, she is hidden. Her object is only made inactive, so the same reference serves
        // for her return.
        w.Seconds(0.96f);
        Assert.True(ai.SceneObject.ActiveSelf);
        w.Frames(2);
        Assert.False(ai.SceneObject.ActiveSelf);
        // Brings the time since the shot to 9.96 s, and the two frames after it to 10 s.
        w.Seconds(8.94f);
        Assert.False(ai.SceneObject.ActiveSelf);
        w.Frames(2);
        Assert.True(ai.SceneObject.ActiveSelf);
        Assert.False(ai.isStun);
        Assert.False(ai.agent.IsStopped);
        Assert.Same(w.Player.Transform, ai.target);
        // Read afresh so that the check below proves a new blow after her return, whatever was
        // lost before.
        var health = w.Player.GetPlayerHealth();
        w.Seconds(1f);
        Assert.True(w.Player.GetPlayerHealth() < health);
    }

    [Fact]
    public void AWaitingTimeThatIsNotWholeWaitsForEver()
    {
        using var w = Hunting();
        w.PlacePlayer(new Vector3(-18, 0, -8));
        var ai = w.SpawnEnemy(0, SpawnPoint, EventAt(w, new Vector3(8, 0, 4)));
        // The enemy is expected to reach the event and then stay: after 40 s it is alive, within
        // its stopping distance, and has dropped nothing even though it may.
        ai.waitingTime = 5.5f;
        ai.canDropTrap = true;

        w.Seconds(40f);

        Assert.True(ai.IsLive());
        Assert.True(Planar(ai.Transform.Position, new Vector3(8, 0, 4)) < ai.agent!.StoppingDistance);
        Assert.Null(DroppedTrap(w));
    }

    [Fact]
    public void AnEventOffTheNavigationMeshKeepsTheEnemyHeadingThere()
    {
        using var w = Hunting();
        w.PlacePlayer(new Vector3(-18, 0, -8));
        var ai = w.SpawnEnemy(0, SpawnPoint, EventAt(w, new Vector3(0, 0, 60)));
        ai.canDropTrap = true;

        w.Seconds(40f);

        Assert.True(ai.IsLive());
        Assert.Null(DroppedTrap(w));
        Assert.Same(ai.SceneObject, w.Manager.activeEnemy);
        // The agent keeps the requested point as its destination; it is not replaced by the
        // nearest point of the floor.
        Assert.Equal(new Vector3(0, 0, 60), ai.agent!.Destination);
    }

    [Fact]
    public void NotActivatedTheEnemyStandsAndNeverHeadsAnywhere()
    {
        using var w = Hunting();
        w.PlacePlayer(new Vector3(-18, 0, -8));
        var ai = w.SpawnEnemy(0, SpawnPoint, EventAt(w, new Vector3(8, 0, 4)));
        // Cleared before the test advances any time, so she must be at her spawn point exactly,
        // without a single step.
        ai.ActivateEnemy = false;

        w.Seconds(3f);

        Assert.Equal(SpawnPoint, ai.Transform.Position);
        Assert.Equal(0f, ai.animator!.GetFloat("Blend"));
    }

    [Theory]
    // situation, "Blend" before → towards (none: unchanged that frame), damping
    [InlineData("not activated", 0.5f, 0f, 0.2f)]
    [InlineData("stunned", 0.5f, 0f, 0.2f)]
    [InlineData("roaming, moving", 0f, 0.5f, 0.1f)]
    [InlineData("roaming, still", 0.5f, 0f, 0.2f)]
    [InlineData("chasing", 0f, 0.5f, 0.1f)]
    [InlineData("in reach", 0f, 1f, 0.1f)]
    [InlineData("giving up", 0.3f, null, 0f)]
    [InlineData("path pending", 0.3f, null, 0f)]
    public void TheBlendMovesTowardsThePoseOfItsSituationAtItsDamping(string situation, float before, float? towards, float damping)
    {
        using var w = Hunting(stoppingDistance: 2f);
        // Out of the way for the roaming cases; StandingBeforePlayer moves the player again for
        // the others.
        w.PlacePlayer(new Vector3(-18, 0, -8));
        EnemyAiController ai;
        switch (situation)
        {
            case "giving up":
                ai = StandingBeforePlayer(w, 15f, 15);
                // The helper's frame has already dropped the target, as 15 m is not below the
                // range of 15. Setting it again makes the measured frame the one that gives up.
                ai.target = w.Player.Transform;
                break;
            case "path pending":
                ai = StandingBeforePlayer(w, 5f, 15);
                // A halted agent answers no request, so the one made here is still pending at the decision.
                ai.agent!.Enabled = false;
                ai.agent.Destination = ai.Transform.Position;
                break;
            case "chasing":
                ai = StandingBeforePlayer(w, 5f, 15);
                break;
            case "in reach":
                ai = StandingBeforePlayer(w, 1f, 15);
                break;
            default:
                ai = w.SpawnEnemy(0, SpawnPoint, EventAt(w, new Vector3(8, 0, 4)));
                if (situation == "roaming, still")
                    ai.agent!.Speed = 0f;
                // A second of ordinary roaming gives the enemy a known path before the flags below
                // change its situation.
                w.Seconds(1f);
                ai.ActivateEnemy = situation != "not activated";
                ai.isStun = situation == "stunned";
                break;
        }
        // Set after the preparation, whose own frames would otherwise have moved the blend away
        // from its starting value.
        ai.animator!.SetFloat("Blend", before);

        w.Frames(1);
        // The agent moves before the decision of a frame, so a stunned enemy halts from the next frame on.
        var position = ai.Transform.Position;
        // Where no movement is expected only the single deciding frame counts; the other cases run
        // five frames in all, or 0.1 s.
        w.Frames(towards == null ? 0 : 4);

        var after = ai.animator.GetFloat("Blend");
        if (towards == null)
        {
            Assert.Equal(before, after);
            Assert.Null(ai.target);
            return;
        }
        // Over 0.1 s a damping of 0.1 s covers more than half the way, one of 0.2 s about a quarter; neither arrives.
        var share = (after - before) / (towards.Value - before);
        // The share is positive whether the blend rises or falls: going from 0.5 to 0.37 on the
        // way to 0 gives -0.13 / -0.5 = 0.26, inside the slower band.
        if (damping < 0.15f)
            Assert.InRange(share, 0.5f, 0.9f);
        else
            Assert.InRange(share, 0.15f, 0.45f);
        Assert.Equal(situation == "in reach", ai.isAttacking);
        if (situation == "stunned")
        {
            Assert.True(ai.agent!.IsStopped);
            Assert.Equal(position, ai.Transform.Position);
        }
    }
}
