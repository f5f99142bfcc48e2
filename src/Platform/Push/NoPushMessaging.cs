namespace Dezar.Platform.Push;

/// <summary>The push service of a world given none: no token and no message ever come, and it reports itself missing.</summary>
internal sealed class NoPushMessaging : IPushMessagingBackend
{
    public void Start(Action<string> tokenReceived, Action<PushMessage> messageReceived)
    {
    }

    public void Subscribe(string topic)
    {
    }

    public void CheckDependencies(Action<DependencyStatus> done) => done(DependencyStatus.UnavailableMissing);

    public object DefaultInstance => this;
}
