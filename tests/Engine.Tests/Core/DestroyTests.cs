/*
 * Checks the two stages of destroying objects and components. A destroyed thing stops counting as
 * live at once, but it leaves its scene, and gets its disabled and destroyed calls, only in the
 * destroy phase near the end of a frame. The tests call Destroy, run frames and compare the
 * journal, whose line order is part of the rule. Small probe subclasses destroy others from within
 * their own calls to cover the nested cases.
 */
namespace Dezar.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void DestroyedObjectReadsAsNoneAtOnceAndLeavesTheSceneAtTheEndOfTheFrame()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var probe = t.Spawn<Probe>("a", journal);
        var child = t.Spawn<Probe>("child", journal, probe.SceneObject);
        t.Frames();
        journal.Take();

        SceneObject? reference = probe.SceneObject;
        t.World.Destroy(reference);
        Assert.False(reference.IsLive());
        Assert.False(probe.IsLive());
        Assert.False(child.SceneObject.IsLive());
        // The variable itself still holds the object, so a plain null check would miss the
        // destroy; OrNone turns such a reference into a real null.
        Assert.Null(reference.OrNone());
        Assert.NotNull(reference);
        Assert.Null(t.World.FindFirst<Probe>());
        Assert.Contains(reference, t.Scene.RootObjects);
        Assert.Empty(journal.Lines);

        t.Frames();
        Assert.DoesNotContain(reference, t.Scene.RootObjects);
        // The parent is finished before its child, and each gets disabled before destroyed.
        Assert.Equal(new[] { "a:disabled", "a:destroyed", "child:disabled", "child:destroyed" }, journal.Take());
        t.Frames(3);
        Assert.Empty(journal.Lines);
    }

    [Fact]
    public void NullAndDestroyedBothReadAsNone()
    {
        SceneObject? none = null;
        Component? noComponent = null;
        Assert.False(none.IsLive());
        Assert.False(noComponent.IsLive());
        Assert.Null(noComponent.OrNone());
    }

    [Fact]
    public void DestroyAfterADelayCountsGameTime()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var probe = t.Spawn<Probe>("a", journal);
        // At 0.02 s a frame, 0.1 s is due on the fifth. Four frames reach 0.08, the twenty at time
        // scale 0 add nothing, and the next one completes the delay.
        t.World.Destroy(probe.SceneObject, 0.1f);
        t.Frames(4);
        Assert.True(probe.IsLive());

        t.World.Clock.TimeScale = 0f;
        t.Frames(20);
        Assert.True(probe.IsLive());

        t.World.Clock.TimeScale = 1f;
        t.Frames();
        Assert.False(probe.IsLive());
        Assert.Equal("a:destroyed", journal.Lines[^1]);
    }

    [Fact]
    public void ComponentDestroyedWhileItsObjectStays()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var probe = t.Spawn<Probe>("a", journal);
        var other = probe.SceneObject.AddComponent<Probe>().With(journal, "other");
        probe.CallAfter(probe.Ping, 0.01f);
        t.Frames();
        journal.Take();

        t.World.Destroy(probe);
        Assert.False(probe.IsLive());
        Assert.True(probe.SceneObject.IsLive());
        // The lookup already passes over the destroyed probe and finds the second one of the same
        // type, though the first is not yet taken off the object.
        Assert.Same(other, probe.SceneObject.GetComponent<Probe>());
        t.Frames(3);

        // Three frames run. The destroyed probe gets no step or frame call in the first of them,
        // only its two closing calls at the end, and the other carries on undisturbed.
        Assert.Equal(new[] { "other:step", "other:frame", "a:disabled", "a:destroyed", "other:step", "other:frame", "other:step", "other:frame" }, journal.Lines);
        Assert.DoesNotContain(probe, probe.SceneObject.Components);
        // The transform cannot be destroyed on its own; it lives as long as its object.
        Assert.Throws<InvalidOperationException>(() => t.World.Destroy(probe.SceneObject.Transform));
    }

    [Fact]
    public void ComponentDestroyedLaterInTheSameFrameCallPassGetsNoFrameCall()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        // The killer has to be spawned first: frame calls follow that order here, and the victim
        // must still be waiting for its call when it is destroyed.
        var killer = t.Spawn<Killer>("killer", journal);
        var victim = t.Spawn<Probe>("victim", journal);
        killer.Victim = victim.SceneObject;
        t.Frames();
        // The victim has its first-frame call, since those all come before the frame calls, but no
        // frame line.
        Assert.Equal(new[] { "killer:created", "killer:enabled", "victim:created", "victim:enabled", "killer:first", "victim:first",
            "killer:frame", "victim:disabled", "victim:destroyed" }, journal.Lines);
    }

    private sealed class Killer : Probe
    {
        public SceneObject? Victim;

        protected internal override void OnFrame()
        {
            base.OnFrame();
            Destroy(Victim);
        }
    }

    [Fact]
    public void DestroyFromADestroyedCallIsFlushedInTheSameFrame()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var chain = t.Spawn<Chain>("first", journal);
        var second = t.Spawn<Probe>("second", journal);
        var third = t.Spawn<Probe>("third", journal);
        chain.Next = second.SceneObject;
        chain.NextComponent = third;
        t.Frames();
        journal.Take();
        t.World.Destroy(chain.SceneObject);
        t.Frames();
        // Destroys asked for during the flush join the same flush, so the single frame above
        // finishes all three. Steps and frames are filtered out to leave the closing calls.
        Assert.Equal(new[] { "first:disabled", "first:destroyed", "second:disabled", "second:destroyed", "third:disabled", "third:destroyed" },
            journal.Without("frame", "step"));
        // Only the component of the third object was destroyed, so the object stays in the scene.
        Assert.Single(t.Scene.RootObjects, o => o.Name == "third");
    }

    private sealed class Chain : Probe
    {
        public SceneObject? Next;
        public Component? NextComponent;

        protected internal override void OnDestroyed()
        {
            // The line is written before the next destroys are requested, which keeps the journal
            // in chain order.
            base.OnDestroyed();
            Destroy(Next);
            Destroy(NextComponent);
        }
    }

    [Fact]
    public void NeverCreatedComponentGetsNoDestroyedCall()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        // Spawned inactive, the probe never gets its created call, so there is nothing for a
        // destroyed call to pair with.
        var probe = t.Spawn<Probe>("sleeper", journal, active: false);
        t.World.Destroy(probe.SceneObject);
        t.Frames();
        Assert.Empty(journal.Lines);
        Assert.Empty(t.Scene.RootObjects);
    }

    [Fact]
    public void DestroyedObjectTakesNoComponents()
    {
        using var t = new FixedFrameWorld();
        var obj = t.Create("a");
        t.World.Destroy(obj);
        // Refused at once, although the object is still in its scene until a frame ends.
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Probe>());
    }
}
