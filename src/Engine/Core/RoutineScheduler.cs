namespace Dezar.Engine.Core;

/// <summary>Resumes routines whose waits are over: second waits in the routine phase, end-of-frame waits after render.</summary>
public sealed class RoutineScheduler
{
    private const double Tolerance = 1e-6;

    private readonly World _world;
    private List<Routine> _waiting = new();
    private List<Routine> _waitingSwap = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameSwap = new();

    internal RoutineScheduler(World world) => _world = world;

    public int WaitingCount => _waiting.Count + _endOfFrame.Count;

    /// <summary>Runs the routine up to its next wait and files it under that wait.</summary>
    internal void Resume(Routine routine)
    {
        if (!routine.IsRunning)
            return;
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch
        {
            routine.Finish();
            routine.Owner.Routines?.Remove(routine);
            throw;
        }
        // The routine may have been stopped from inside its own step.
        if (!routine.IsRunning)
            return;
        if (!more)
        {
            routine.Finish();
            routine.Owner.Routines?.Remove(routine);
            return;
        }
        var wait = routine.Body.Current;
        routine.Waiting = wait.Kind;
        routine.WaitingSinceFrame = _world.Clock.FrameCount;
        routine.ResumeAt = _world.Clock.Time + Math.Max(0f, wait.Seconds);
        if (wait.Kind == WaitKind.EndOfFrame)
            _endOfFrame.Add(routine);
        else
            _waiting.Add(routine);
    }

    internal void RunDue()
    {
        var now = _world.Clock.Time + Tolerance;
        var frame = _world.Clock.FrameCount;
        // Swap lists so that waits filed during this phase wait for the next one.
        (_waiting, _waitingSwap) = (_waitingSwap, _waiting);
        _waiting.Clear();
        for (var i = 0; i < _waitingSwap.Count; i++)
        {
            var r = _waitingSwap[i];
            if (!r.IsRunning)
                continue;
            var due = r.Waiting == WaitKind.NextFrame ? r.WaitingSinceFrame < frame : r.ResumeAt <= now;
            if (due)
                Resume(r);
            else
                _waiting.Add(r);
        }
        _waitingSwap.Clear();
    }

    internal void RunEndOfFrame()
    {
        (_endOfFrame, _endOfFrameSwap) = (_endOfFrameSwap, _endOfFrame);
        _endOfFrame.Clear();
        for (var i = 0; i < _endOfFrameSwap.Count; i++)
        {
            var r = _endOfFrameSwap[i];
            if (r.IsRunning)
                Resume(r);
        }
        _endOfFrameSwap.Clear();
    }
}
