/*
 * Tests when trigger pairs begin and end, who is told, and in what order. Recorders put on the
 * colliders' objects write into one shared journal, so its lines show the order of calls across
 * objects. A test typically places shapes, attaches recorders, runs steps and compares the journal
 * with the expected lines, often together with the number of live pairs. Pairs that end by
 * separation, or because neither collider is a trigger any more, report a leave; those that end by
 * switching off or destroying a collider stay silent.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Physics;

public class TriggerEventTests
{
    /// <summary>Writes every trigger call of its object into a shared journal, as "receiver>other:enter".</summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Journal = new();
        /// <summary>
        /// Runs after the journal entry is written, so a callback that destroys a collider still
        /// leaves its own line behind.
        /// </summary>
        public Action<Collider>? OnEnter;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Journal.Add($"{Name}>{other.Name}:enter");
            OnEnter?.Invoke(other);
        }

        protected internal override void OnTriggerLeave(Collider other) => Journal.Add($"{Name}>{other.Name}:leave");
    }

    /// <summary>A component without an enabled flag: it always hears its object's trigger calls.</summary>
    private sealed class PlainListener : Component
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>
    /// Replaces the recorder's own list with the caller's. Recorders given the same list interleave
    /// their lines, and the returned recorder lets a test set OnEnter.
    /// </summary>
    private static Recorder Listen(Collider c, List<string> journal)
    {
        var r = c.SceneObject.AddComponent<Recorder>();
        r.Journal = journal;
        return r;
    }

    [Fact]
    public void EnteredOnceLeftAndEnteredAgain()
    {
        // The zone reaches x = 1 and the player's radius is 0.4, so at 1.2 and 1.3 they overlap
        // and at 5 they do not. Staying inside, moving or not, adds no lines. The zone was created
        // first and is told first.
        var s = new PhysicsScene();
        var journal = new List<string>();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var player = s.Capsule("player", new Vector3(5, 0, 0), 0.4f, 1.8f);
        Listen(zone, journal);
        Listen(player, journal);
        s.Step();
        Assert.Empty(journal);

        player.Transform.Position = new Vector3(1.2f, 0, 0);
        s.Step();
        s.Step();
        Assert.Equal(new[] { "zone>player:enter", "player>zone:enter" }, journal);

        journal.Clear();
        player.Transform.Position = new Vector3(1.3f, 0, 0);
        s.Step();
        Assert.Empty(journal);
        player.Transform.Position = new Vector3(5, 0, 0);
        s.Step();
        Assert.Equal(new[] { "zone>player:leave", "player>zone:leave" }, journal);

        journal.Clear();
        player.Transform.Position = Vector3.Zero;
        s.Step();
        Assert.Equal(new[] { "zone>player:enter", "player>zone:enter" }, journal);
        Assert.Equal(1, s.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData("deactivate-object")]
    [InlineData("deactivate-parent")]
    [InlineData("disable-collider")]
    public void APairThatEndsByDeactivationEndsSilentlyAndEntersAgainLater(string how)
    {
        var s = new PhysicsScene();
        var journal = new List<string>();
        var parent = s.Scene.CreateObject("parent");
        var zone = s.Sphere("zone", Vector3.Zero, 1f, trigger: true);
        // The body sits under an otherwise empty parent, so that switching off the parent can be
        // compared with switching off the object or just its collider.
        var body = s.Box("body", new Vector3(0.5f, 0, 0), Vector3.One, parent: parent.Transform);
        Listen(zone, journal);
        s.Step();
        Assert.Equal(new[] { "zone>body:enter" }, journal);

        Action<bool> set = how switch
        {
            "deactivate-object" => on => body.SceneObject.SetActive(on),
            "deactivate-parent" => on => parent.SetActive(on),
            _ => on => body.Enabled = on,
        };
        journal.Clear();
        set(false);
        s.Step();
        s.Step();
        Assert.Empty(journal);
        // The pair is gone from the count although no leave was written.
        Assert.Equal(0, s.Physics.TriggerPairCount);

        // Back within the same frame: still a new pair.
        set(true);
        s.Step();
        Assert.Equal(new[] { "zone>body:enter" }, journal);
        set(false);
        set(true);
        // Switched off and on with no step in between, the body counts as a new arrival: a second
        // enter follows, again without a leave.
        s.Step();
        Assert.Equal(new[] { "zone>body:enter", "zone>body:enter" }, journal);
    }

    [Fact]
    public void ADestroyedColliderEndsItsPairsSilently()
    {
        var s = new PhysicsScene();
        var journal = new List<string>();
        var zone = s.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var a = s.Sphere("a", Vector3.Zero, 0.3f);
        var b = s.Sphere("b", Vector3.Zero, 0.3f);
        Listen(zone, journal);
        s.Step();
        journal.Clear();

        // One collider goes at once; the other's whole object goes after a delay of 1 s, which is
        // 50 steps of 20 ms. The 61 steps that follow cover both removals, and neither may write a
        // leave.
        s.World.Destroy(a);
        s.World.Destroy(b.SceneObject, 1f);
        s.Step();
        Assert.Empty(journal);
        for (var i = 0; i < 60; i++)
            s.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void AColliderDestroyedDuringItsOwnEnterDoesNotBreakTheOtherEvents()
    {
        var s = new PhysicsScene();
        var journal = new List<string>();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4, 1, 1), trigger: true);
        var pickup = s.Sphere("pickup", new Vector3(-1, 0, 0), 0.3f);
        var other = s.Sphere("other", new Vector3(1, 0, 0), 0.3f);
        Listen(zone, journal);
        var pickupRecorder = Listen(pickup, journal);
        // A second recorder on the same object shows whether delivery goes on after the first one
        // has destroyed the collider.
        pickup.SceneObject.AddComponent<Recorder>().Journal = journal;
        Listen(other, journal);
        // Just the collider is destroyed and its object lives on, so the silence of the second
        // recorder comes from the ended pair.
        pickupRecorder.OnEnter = _ => s.World.Destroy(pickup);

        s.Step();
        // The first recorder's destroy ends the pickup's pair at once: its second recorder hears nothing.
        Assert.Equal(new[] { "zone>pickup:enter", "pickup>zone:enter", "zone>other:enter", "other>zone:enter" }, journal);
        journal.Clear();
        s.Step();
        s.Step();
        Assert.Empty(journal);
        // The pair of zone and other is the one that remains.
        Assert.Equal(1, s.Physics.TriggerPairCount);
    }

    [Fact]
    public void AnObjectDestroyedByTheOtherSideInItsEnterGetsNoCalls()
    {
        var s = new PhysicsScene();
        var journal = new List<string>();
        var player = s.Capsule("player", Vector3.Zero, 0.4f, 1.8f);
        var coin = s.Sphere("coin", new Vector3(0.5f, 0, 0), 0.3f, trigger: true);
        var playerRecorder = Listen(player, journal);
        Listen(coin, journal);
        playerRecorder.OnEnter = other => s.World.Destroy(other.SceneObject);
        // The test rests on the player being told first; if the coin came first, it would hear its
        // enter before being destroyed.
        Assert.True(PhysicsWorld.CompareOrder(player, coin) < 0);

        s.Step();
        Assert.Equal(new[] { "player>coin:enter" }, journal);
        // The coin stops being live within the step itself.
        Assert.False(coin.IsLive());
    }

    [Fact]
    public void OnlyLiveEnabledComponentsHearAndPlainComponentsAlwaysDo()
    {
        var s = new PhysicsScene();
        var journal = new List<string>();
        var zone = s.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        s.Sphere("ball", Vector3.Zero, 0.2f);
        // Both listeners sit on the zone, so the same event reaches one and passes the other by;
        // the sole difference is the enabled flag.
        var off = Listen(zone, journal);
        off.Enabled = false;
        var plain = zone.SceneObject.AddComponent<PlainListener>();
        s.Step();
        Assert.Empty(journal);
        Assert.Equal(1, plain.Enters);
    }

    [Fact]
    public void ColliderPairsOfOneHierarchyAreIgnoredButSiblingsMeet()
    {
        var s = new PhysicsScene();
        var journal = new List<string>();
        // The tree is body over sensor and sibling, with the hand under the sensor. A collider is
        // not paired with its own ancestors or descendants.
        var body = s.Capsule("body", Vector3.Zero, 0.4f, 1.8f);
        var sensor = s.Sphere("sensor", Vector3.Zero, 1f, trigger: true, parent: body.Transform);
        var grandChild = s.Sphere("hand", Vector3.Zero, 0.2f, parent: sensor.Transform);
        var sibling = s.Sphere("sibling", Vector3.Zero, 0.2f, trigger: true, parent: body.Transform);
        Listen(sensor, journal);
        Listen(sibling, journal);
        s.Step();

        // Two children of one object are not one another's ancestors, so they meet; the hand under the sensor meets
        // the sibling but not the sensor, nor the body above both.
        Assert.Equal(new[] { "sensor>sibling:enter", "sibling>sensor:enter", "sibling>hand:enter" }, journal);
        // Two pairs give three journal lines, because the hand has no recorder to write its side.
        Assert.Equal(2, s.Physics.TriggerPairCount);
        Assert.True(grandChild.IsLive());
    }

    [Fact]
    public void TwoTriggersMeetAsOnePairAndEventsFollowCreationOrder()
    {
        var s = new PhysicsScene();
        var journal = new List<string>();
        // The names run against the alphabet, so that an order by name would not pass for creation
        // order.
        var names = new[] { "d", "c", "b", "a" };
        var triggers = new List<Collider>();
        foreach (var n in names)
            triggers.Add(s.Sphere(n, new Vector3(20, 0, 0), 0.5f, trigger: true));
        foreach (var t in triggers)
            Listen(t, journal);
        // All four overlap here already, so the enters are written in this step. The move that
        // follows spaces them 0.1 m apart, still overlapping, and must add nothing.
        s.Step();
        for (var i = 0; i < triggers.Count; i++)
            triggers[i].Transform.Position = new Vector3(i * 0.1f, 0, 0);
        s.Step();

        Assert.Equal(new[]
        {
            "d>c:enter", "c>d:enter", "d>b:enter", "b>d:enter", "d>a:enter", "a>d:enter",
            "c>b:enter", "b>c:enter", "c>a:enter", "a>c:enter", "b>a:enter", "a>b:enter",
        }, journal);
        // Four triggers make 4 * 3 / 2 = 6 pairs, each counted once although both sides are
        // triggers and both are told.
        Assert.Equal(6, s.Physics.TriggerPairCount);
    }

    [Fact]
    public void LeavesComeBeforeEntersOfTheSameStep()
    {
        var s = new PhysicsScene();
        var journal = new List<string>();
        var player = s.Sphere("player", new Vector3(0, 0, 0), 0.3f);
        // The player starts in hideoutB and moves to hideoutA, which was created earlier. Creation
        // order alone would put the enter first, so the journal shows that leaves go ahead of it.
        s.Box("hideoutA", new Vector3(5, 0, 0), Vector3.One, trigger: true);
        s.Box("hideoutB", new Vector3(0, 0, 0), Vector3.One, trigger: true);
        Listen(player, journal);
        s.Step();
        journal.Clear();
        player.Transform.Position = new Vector3(5, 0, 0);
        s.Step();
        Assert.Equal(new[] { "player>hideoutB:leave", "player>hideoutA:enter" }, journal);
    }

    [Fact]
    public void TurningAStillColliderIntoATriggerStartsAndEndsItsPairs()
    {
        var s = new PhysicsScene();
        var journal = new List<string>();
        // Nothing moves in this test, so the pair must be found from the changed flag alone.
        // Unlike disabling the collider, turning the trigger off writes a leave.
        var crate = s.Box("crate", Vector3.Zero, Vector3.One);
        s.Sphere("ball", Vector3.Zero, 0.2f);
        Listen(crate, journal);
        s.Step();
        Assert.Empty(journal);

        crate.IsTrigger = true;
        s.Step();
        s.Step();
        crate.IsTrigger = false;
        s.Step();
        Assert.Equal(new[] { "crate>ball:enter", "crate>ball:leave" }, journal);
    }
}
