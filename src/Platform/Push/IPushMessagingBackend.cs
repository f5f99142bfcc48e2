namespace Dezar.Platform.Push;

/// <summary>
/// The platform's push-messaging service. It may call back on any thread; <see cref="PushMessaging"/> brings every
/// answer to the main thread.
/// </summary>
public interface IPushMessagingBackend
{
    /// <summary>Starts delivering: the registration token once, then each incoming message.</summary>
    void Start(Action<string> tokenReceived, Action<PushMessage> messageReceived);

    void Subscribe(string topic);

    /// <summary>Checks what the service needs and reports the status, possibly on another thread.</summary>
    void CheckDependencies(Action<DependencyStatus> done);

    /// <summary>The service's default application instance.</summary>
    object DefaultInstance { get; }
}
