using System.Collections.Concurrent;

namespace Dezar.Engine.Core;

/// <summary>Other threads post actions here; the world runs them on the main thread at one fixed point of the frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public int PendingCount => _queue.Count;

    /// <summary>Runs what was posted before this call began; what those actions post waits for the next frame.</summary>
    internal void RunPending()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
            action();
    }
}
