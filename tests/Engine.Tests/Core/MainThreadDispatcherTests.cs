/*
 * Checks that actions posted to a world's dispatcher wait in a queue and run on the thread that
 * runs the frame, ahead of the physics steps. Posting only queues; the actions run in the next
 * call to RunFrame.
 */
namespace Dezar.Engine.Tests.Core;

public class MainThreadDispatcherTests
{
    [Fact]
    public void ActionsPostedFromOtherThreadsRunOnTheFrameThreadBeforeThePhysicsSteps()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        t.Spawn<Probe>("p", journal);
        // Uses up the frame without a step, so the frame under test gives both "p:step" and
        // "p:frame".
        t.Frames();
        journal.Take();
        var frameThread = Environment.CurrentManagedThreadId;
        // A plain list is enough, as it is filled only while the actions run on the frame thread.
        var ranOn = new List<int>();

        var posters = Enumerable.Range(0, 4).Select(n => new Thread(() =>
        {
            for (var i = 0; i < 25; i++)
                t.World.Dispatcher.Post(() =>
                {
                    ranOn.Add(Environment.CurrentManagedThreadId);
                    journal.Add("posted");
                });
        })).ToList();
        posters.ForEach(p => p.Start());
        posters.ForEach(p => p.Join());
        // Four threads with 25 posts each make 100 waiting actions, none of them run by Post
        // itself.
        Assert.Empty(ranOn);
        Assert.Equal(100, t.World.Dispatcher.PendingCount);

        t.Frames();
        Assert.Equal(100, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(frameThread, id));
        Assert.Equal(Enumerable.Repeat("posted", 100).Concat(new[] { "p:step", "p:frame" }), journal.Lines);
        Assert.Equal(0, t.World.Dispatcher.PendingCount);
    }

    /// <summary>
    /// The inner post lands in the queue while it is being worked through, and is left for frame 2.
    /// An action that keeps posting itself therefore cannot hold up a frame.
    /// </summary>
    [Fact]
    public void ActionPostedByAPostedActionWaitsForTheNextFrame()
    {
        using var t = new FixedFrameWorld();
        var runs = new List<long>();
        t.World.Dispatcher.Post(() =>
        {
            runs.Add(t.World.Clock.FrameCount);
            t.World.Dispatcher.Post(() => runs.Add(t.World.Clock.FrameCount));
        });
        t.Frames(2);
        Assert.Equal(new long[] { 1, 2 }, runs);
        Assert.Throws<ArgumentNullException>(() => t.World.Dispatcher.Post(null!));
    }
}
