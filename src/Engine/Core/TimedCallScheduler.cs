namespace Dezar.Engine;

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

    private sealed class DueOrder : IComparer<Entry>
    {
        public static readonly DueOrder Instance = new();

        public int Compare(Entry? a, Entry? b)
        {
            var c = a!.Due.CompareTo(b!.Due);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    // Game time is summed frame by frame; a call due at 0.5 s must not slip a frame for a rounding error.
    private const double Tolerance = 1e-6;

    private readonly World _world;
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new();
    private readonly Stack<Entry> _pool = new();
    private long _sequence;

    internal TimedCallScheduler(World world) => _world = world;

    public int PendingCount => _pending.Count;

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

    internal void Cancel(Component owner, string name)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var e = _pending[i];
            if (e.Owner == owner && e.Name == name)
                e.Cancelled = true;
        }
    }

    internal void CancelAll(Component owner)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Owner == owner)
                _pending[i].Cancelled = true;
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in _pending)
            if (!e.Cancelled && e.Owner == owner && e.Name == name)
                return true;
        return false;
    }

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
            _due.Sort(DueOrder.Instance);

        for (var i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            if (!e.Cancelled)
            {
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
            Return(e);
        }
        _due.Clear();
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
