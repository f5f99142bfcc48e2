using Dezar.Engine;

namespace Dezar.Platform.Push;

/// <summary>
/// Push messaging as the game sees it: handlers for the registration token and for incoming messages, topic
/// subscriptions and the dependency check. Every answer of the platform's service reaches the game on the main
/// thread, through the world's dispatcher. The token goes to each token handler, also to one added after it
/// came; messages that arrive while no one listens wait (the latest few) for the next message handler.
/// </summary>
public sealed class PushMessaging
{
    private const int MaxWaitingMessages = 16;

    private readonly IPushMessagingBackend _backend;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly List<Action<string>> _tokenHandlers = new();
    private readonly List<Action<PushMessage>> _messageHandlers = new();
    private readonly Queue<PushMessage> _waiting = new();
    private string? _token;
    private bool _started;

    public PushMessaging(IPushMessagingBackend backend, MainThreadDispatcher dispatcher)
    {
        _backend = backend;
        _dispatcher = dispatcher;
    }

    public void AddTokenHandler(Action<string> handler)
    {
        _tokenHandlers.Add(handler);
        if (_token != null)
        {
            var token = _token;
            _dispatcher.Post(() =>
            {
                if (_tokenHandlers.Contains(handler))
                    handler(token);
            });
        }
        Start();
    }

    public void RemoveTokenHandler(Action<string> handler) => _tokenHandlers.Remove(handler);

    public void AddMessageHandler(Action<PushMessage> handler)
    {
        _messageHandlers.Add(handler);
        if (_waiting.Count > 0)
            _dispatcher.Post(DeliverWaiting);
        Start();
    }

    public void RemoveMessageHandler(Action<PushMessage> handler) => _messageHandlers.Remove(handler);

    public void Subscribe(string topic) => _backend.Subscribe(topic);

    /// <summary>Starts the service's dependency check; <paramref name="continuation"/> runs on the main thread.</summary>
    public void CheckDependencies(Action<DependencyStatus> continuation) =>
        _backend.CheckDependencies(status => _dispatcher.Post(() => continuation(status)));

    public object DefaultInstance => _backend.DefaultInstance;

    private void Start()
    {
        if (_started)
            return;
        _started = true;
        _backend.Start(token => _dispatcher.Post(() => OnToken(token)), message => _dispatcher.Post(() => OnMessage(message)));
    }

    private void OnToken(string token)
    {
        _token = token;
        foreach (var handler in _tokenHandlers.ToArray())
            handler(token);
    }

    private void OnMessage(PushMessage message)
    {
        _waiting.Enqueue(message);
        while (_waiting.Count > MaxWaitingMessages)
            _waiting.Dequeue();
        DeliverWaiting();
    }

    private void DeliverWaiting()
    {
        if (_messageHandlers.Count == 0)
            return;
        while (_waiting.Count > 0)
        {
            var message = _waiting.Dequeue();
            foreach (var handler in _messageHandlers.ToArray())
                handler(message);
        }
    }
}
