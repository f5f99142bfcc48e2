/*
 * Checks that PushMessaging passes tokens and messages from its backend to handlers through the
 * dispatcher, and keeps what came too early for a handler. The test takes the main loop's place by
 * calling RunPending itself.
 */
namespace Dezar.Platform.Tests.Push;

public class PushMessagingTests
{
    [Fact]
    public void AHandlerAddedAfterTheTokenCameStillGetsItAndMessagesWaitForAListener()
    {
        var dispatcher = new MainThreadDispatcher();
        var backend = new RecordingPushMessagingBackend();
        var push = new PushMessaging(backend, dispatcher);
        var tokens = new List<string>();
        var messages = new List<string>();
        push.AddTokenHandler(tokens.Add);

        backend.DeliverToken("t0k3n");
        backend.Deliver(new PushMessage("studio", "one", "first"));
        Assert.Empty(tokens);
        dispatcher.RunPending();
        Assert.Equal(new[] { "t0k3n" }, tokens);

        // The token was already handed out and "one" found no listener in the earlier run, so both
        // must have been kept.
        var late = new List<string>();
        push.AddTokenHandler(late.Add);
        push.AddMessageHandler(m => messages.Add(m.Title));
        dispatcher.RunPending();
        Assert.Equal(new[] { "t0k3n" }, late);
        Assert.Equal(new[] { "one" }, messages);

        backend.Deliver(new PushMessage("studio", "two", "second"));
        dispatcher.RunPending();
        Assert.Equal(new[] { "one", "two" }, messages);
    }
}
