/*
 * Stands in for a push service inside a test. Start stores the two callbacks, and DeliverToken and
 * Deliver later invoke them on the caller's thread. Dependency checks wait in a queue until
 * CompleteChecks answers them, so the test decides when an answer arrives.
 */
using Dezar.Platform.Push;

namespace Dezar.Testing.Recording;

/// <summary>A service driven by the test: it records subscriptions and delivers what the test hands it.</summary>
public sealed class RecordingPushMessagingBackend : IPushMessagingBackend
{
    private Action<string>? _token;
    private Action<PushMessage>? _message;
    private readonly List<Action<DependencyStatus>> _checks = new();

    public List<string> Topics { get; } = new();

    public int DefaultInstanceFetches { get; private set; }

    public bool Started => _token != null;

    public int PendingChecks
    {
        get
        {
            lock (_checks)
                return _checks.Count;
        }
    }

    public void Start(Action<string> tokenReceived, Action<PushMessage> messageReceived)
    {
        _token = tokenReceived;
        _message = messageReceived;
    }

    public void Subscribe(string topic) => Topics.Add(topic);

    public void CheckDependencies(Action<DependencyStatus> done)
    {
        lock (_checks)
            _checks.Add(done);
    }

    public object DefaultInstance
    {
        get
        {
            DefaultInstanceFetches++;
            return this;
        }
    }

    /// <summary>Answers the checks asked for so far, on the calling thread.</summary>
    public void CompleteChecks(DependencyStatus status)
    {
        // The checks are copied and cleared under the lock but called outside it, so a callback
        // that asks for another check queues it for the next CompleteChecks instead of changing
        // the list being walked.
        Action<DependencyStatus>[] due;
        lock (_checks)
        {
            due = _checks.ToArray();
            _checks.Clear();
        }
        foreach (var done in due)
            done(status);
    }

    /// <summary>
    /// Before Start there is no callback, so the token is dropped, not kept for later.
    /// </summary>
    public void DeliverToken(string token) => _token?.Invoke(token);

    public void Deliver(PushMessage message) => _message?.Invoke(message);
}
