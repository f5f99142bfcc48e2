namespace Dezar.Engine.Core;

/// <summary>
/// Timed calls and delayed destroys, counted in game time. Bookkeeping is pooled: scheduling and running
/// calls allocates nothing once the pool has grown to the number of calls in flight.
/// </summary>
public sealed class TimedCallScheduler
{
    private sealed class Entry
    {
        public Component? Owner;
        public Action? Method;
        public string Name = "";
        public SceneObject? DestroyObject;
        public Component? DestroyComponent;
        public double Due;
        public long Sequence;
        public bool Cancelled;
    }

    // A Comparison delegate, not an IComparer: sorting through an IComparer allocates a delegate on every sort.
    private static readonly Comparison<Entry> DueOrder = (a, b) =>
    {
        var c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    // Game time is summed frame by frame; a call due at 0.5 s must not slip a frame for a rounding error.
    private const double Tolerance = 1e-6;

    private readonly World _world;
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new();
    private readonly Stack<Entry> _pool = new();
    private long _sequence;
    // While the phase runs: the index in _due of the call being made. Calls after it are still pending.
    private int _running = -1;

    internal TimedCallScheduler(World world) => _world = world;

    /// <summary>Timed calls and delayed destroys not yet made or cancelled.</summary>
    public int PendingCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _pending.Count; i++)
                if (!_pending[i].Cancelled)
                    count++;
            for (var i = _running + 1; i < _due.Count; i++)
                if (!_due[i].Cancelled)
                    count++;
            return count;
        }
    }

    internal void Schedule(Component owner, Action method, string name, float seconds)
    {
        if (float.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), "a delay is a number");
        if (owner.IsDestroyed)
            return;
        var e = Rent();
        e.Owner = owner;
        e.Method = method;
        e.Name = name;
        e.Due = _world.Clock.Time + Math.Max(0f, seconds);
        _pending.Add(e);
    }

    internal void ScheduleDestroy(SceneObject? obj, Component? component, float seconds)
    {
        var e = Rent();
        e.DestroyObject = obj;
        e.DestroyComponent = component;
        e.Name = "destroy";
        e.Due = _world.Clock.Time + Math.Max(0f, seconds);
        _pending.Add(e);
    }

    internal void Cancel(Component owner, string? name)
    {
        for (var i = 0; i < _pending.Count; i++)
            CancelIf(_pending[i], owner, name);
        for (var i = _running + 1; i < _due.Count; i++)
            CancelIf(_due[i], owner, name);
    }

    internal void CancelAll(Component owner) => Cancel(owner, null);

    private static void CancelIf(Entry e, Component owner, string? name)
    {
        if (e.Owner == owner && (name == null || e.Name == name))
            e.Cancelled = true;
    }

    internal bool IsPending(Component owner, string name)
    {
        for (var i = 0; i < _pending.Count; i++)
            if (Matches(_pending[i], owner, name))
                return true;
        for (var i = _running + 1; i < _due.Count; i++)
            if (Matches(_due[i], owner, name))
                return true;
        return false;
    }

    private static bool Matches(Entry e, Component owner, string name) => !e.Cancelled && e.Owner == owner && e.Name == name;

    /// <summary>Runs, in due order, the calls that were pending when the phase began and are due now.</summary>
    internal void RunDue()
    {
        var now = _world.Clock.Time + Tolerance;
        var phaseStart = _sequence;
        _due.Clear();
        var keep = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (e.Cancelled)
            {
                Return(e);
                continue;
            }
            if (e.Due <= now && e.Sequence < phaseStart)
                _due.Add(e);
            else
                _pending[keep++] = e;
        }
        _pending.RemoveRange(keep, _pending.Count - keep);
        if (_due.Count > 1)
            _due.Sort(DueOrder);

        try
        {
            for (_running = 0; _running < _due.Count; _running++)
            {
                var e = _due[_running];
                if (e.Cancelled)
                    continue;
                // Marked first, so that the call itself reads as no longer pending and may re-arm.
                e.Cancelled = true;
                if (e.Method != null)
                {
                    if (e.Owner.IsLive())
                        e.Method();
                }
                else if (e.DestroyComponent != null)
                    _world.Destroy(e.DestroyComponent);
                else if (e.DestroyObject != null)
                    _world.Destroy(e.DestroyObject);
            }
        }
        finally
        {
            // Entries go back to the pool only now: one returned mid-phase could be handed out again while
            // still listed as due. If a call threw, the calls after it stay pending for the next phase.
            for (var i = 0; i < _due.Count; i++)
            {
                var e = _due[i];
                if (i > _running && !e.Cancelled)
                    _pending.Add(e);
                else
                    Return(e);
            }
            _due.Clear();
            _running = -1;
        }
    }

    internal void DropAllOf(Scene scene)
    {
        foreach (var e in _pending)
        {
            var obj = e.Owner?.SceneObject ?? e.DestroyObject ?? e.DestroyComponent?.SceneObject;
            if (obj != null && obj.Scene == scene)
                e.Cancelled = true;
        }
    }

    private Entry Rent()
    {
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Sequence = _sequence++;
        e.Cancelled = false;
        return e;
    }

    private void Return(Entry e)
    {
        e.Owner = null;
        e.Method = null;
        e.DestroyObject = null;
        e.DestroyComponent = null;
        e.Name = "";
        _pool.Push(e);
    }
}
