namespace Dezar.Engine.Core;

/// <summary>
/// A failure that may come back at every poll or retry (a save, a folder watched each second): its line goes to the
/// log once, and again only when it says something else or after the trouble cleared, so that the log stays readable
/// and bounded however long the trouble lasts.
/// </summary>
public sealed class RepeatedFailure
{
    private readonly Log _log;
    private string? _last;

    public RepeatedFailure(Log log) => _log = log;

    /// <summary>Whether the failure is standing (reported and not cleared since).</summary>
    public bool IsFailing => _last != null;

    /// <summary>Writes <paramref name="line"/> unless it is the line of the standing failure; true when it was written.</summary>
    public bool Report(string line)
    {
        if (line == _last)
            return false;
        _last = line;
        _log.Write(line);
        return true;
    }

    /// <summary>The trouble is over; the next failure is reported again.</summary>
    public void Clear() => _last = null;
}
