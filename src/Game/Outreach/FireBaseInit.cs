using Dezar.Engine;
using Dezar.Platform.Push;
using Dezar.Platform;

namespace Dezar.Game.Outreach;

/// <summary>
/// Starts push messaging when its scene starts: the token and message handlers, the topic, and the service's
/// dependency check. What arrives is only logged, the token only as the fact that it came.
/// </summary>
public class FireBaseInit : Component
{
    public string TopicName = "";

    private Action<string>? _tokenHandler;
    private Action<PushMessage>? _messageHandler;

    protected override void OnFirstFrame()
    {
        var push = World.PushMessaging;
        _tokenHandler = OnTokenReceived;
        _messageHandler = OnMessageReceived;
        push.AddTokenHandler(_tokenHandler);
        push.AddMessageHandler(_messageHandler);
        push.Subscribe(TopicName);
        push.CheckDependencies(status =>
        {
            if (status != DependencyStatus.Available)
                Log.Write(string.Format("Could not resolve all Firebase dependencies: {0}", status));
            else
                _ = push.DefaultInstance;
        });
    }

    public void OnTokenReceived(string token) => Log.Write("Received Registration Token: ");

    public void OnMessageReceived(PushMessage message) => Log.Write("Received a new message from: " + message.From);

    // Handlers of a component that is gone would keep logging after each return to its scene, once more every time.
    protected override void OnDestroyed()
    {
        var push = World.PushMessaging;
        if (_tokenHandler != null)
            push.RemoveTokenHandler(_tokenHandler);
        if (_messageHandler != null)
            push.RemoveMessageHandler(_messageHandler);
    }
}
