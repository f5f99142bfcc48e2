/*
 * Tests how push messaging starts up and how its answers reach the game, with the recording
 * backend playing the service. A test adds FireBaseInit or PushMessageToast, runs a frame so it
 * can register, then delivers a token, message or dependency result and runs another frame before
 * looking at the log, toast or counters.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Outreach;

[Collection("Game")]
public sealed class PushMessagingTests
{
    /// <summary>
    /// Delivered as the registration token and then searched for in the log, where no line may
    /// contain it.
    /// </summary>
    private const string Token = "c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00";

    [Fact]
    public void StartUpRegistersBothHandlersAndTheTopicBeforeTheDependencyCheckHasAnswered()
    {
        using var w = new OutreachTestWorld();
        w.Add<FireBaseInit>("FireBaseInit");
        w.Frames(1);

        Assert.True(w.Push.Started);
        Assert.Equal(new[] { "" }, w.Push.Topics);
        // Nothing has completed the check yet, so it is still pending and the default instance is
        // unfetched, although the topic is already registered.
        Assert.Equal(1, w.Push.PendingChecks);
        Assert.Equal(0, w.Push.DefaultInstanceFetches);
    }

    [Fact]
    public void TheTokenIsLoggedAsArrivedButNeverWrittenAndEachMessageLogsItsSender()
    {
        using var w = new OutreachTestWorld();
        // The topic name is set before the first frame, because registration happens there.
        w.Add<FireBaseInit>("FireBaseInit").TopicName = "news";
        w.Frames(1);

        w.Push.DeliverToken(Token);
        w.Push.Deliver(new PushMessage("studio", "Snowfall", "A new level is out"));
        w.Frames(1);

        // Contains on a list compares whole lines, so this line must end right after the colon and
        // space, with no token behind it.
        Assert.Contains("Received Registration Token: ", w.Log.Lines);
        Assert.Contains("Received a new message from: studio", w.Log.Lines);
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains(Token) || l.Contains("A new level is out"));
        Assert.Equal(new[] { "news" }, w.Push.Topics);
    }

    /// <summary>
    /// A null line stands for the successful case, where no failure may be logged.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.Available, null)]
    [InlineData(DependencyStatus.UnavailableMissing, "Could not resolve all Firebase dependencies: UnavailableMissing")]
    public void TheDependencyCheckIsAnsweredOnTheMainThread(DependencyStatus status, string? line)
    {
        using var w = new OutreachTestWorld();
        var threads = new List<int>();
        w.World.Log.AddListener(l =>
        {
            if (l.StartsWith("Could not resolve", StringComparison.Ordinal))
                threads.Add(Environment.CurrentManagedThreadId);
        });
        w.Add<FireBaseInit>("FireBaseInit");
        w.Frames(1);

        var worker = 0;
        // Completes the check from another thread. Join makes sure that has finished, so the two
        // checks after it show the answer is held until the next frame.
        var thread = new Thread(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            w.Push.CompleteChecks(status);
        });
        thread.Start();
        thread.Join();
        Assert.Equal(0, w.Push.DefaultInstanceFetches);
        Assert.Empty(threads);
        var main = Environment.CurrentManagedThreadId;
        w.Frames(1);

        if (line == null)
        {
            Assert.Equal(1, w.Push.DefaultInstanceFetches);
            Assert.DoesNotContain(w.Log.Lines, l => l.StartsWith("Could not resolve", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(line, w.Log.Lines);
            Assert.Equal(new[] { main }, threads);
            // Guards the comparison above, which would prove nothing if both ids were the same.
            Assert.NotEqual(worker, main);
        }
    }

    [Fact]
    public void AStartUpComponentThatIsGoneLogsNoMoreMessages()
    {
        using var w = new OutreachTestWorld();
        var init = w.Add<FireBaseInit>("FireBaseInit");
        w.Frames(1);
        w.World.Destroy(init.SceneObject);
        w.Frames(1);

        w.Push.Deliver(new PushMessage("studio", "t", "b"));
        w.Frames(2);

        Assert.DoesNotContain(w.Log.Lines, l => l.StartsWith("Received a new message", StringComparison.Ordinal));
    }

    [Fact]
    public void AMessageThatArrivesWhileTheMenuIsOpenShowsItsTitleAndBodyOnTheToast()
    {
        using var w = new OutreachTestWorld();
        var canvas = w.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var toast = canvas.AddComponent<Toast>();
        toast.message = w.Scene.CreateObject("ToastText", canvas.Transform).AddComponent<Text>();
        // No FireBaseInit is added here, so the toast component has to receive the message by
        // itself.
        canvas.AddComponent<PushMessageToast>().toast = toast;
        w.Frames(1);

        w.Push.Deliver(new PushMessage("studio", "Snowfall", "A new level is out"));
        w.Frames(1);

        Assert.Equal("Snowfall\nA new level is out", toast.Current);
    }
}
