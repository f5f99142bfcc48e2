/*
 * Collects a log's lines in memory from construction on, under a lock so that one thread can write
 * while another reads or clears.
 */
using Dezar.Engine;

namespace Dezar.Testing.Recording;

/// <summary>Keeps every line written to a log, for tests and tools.</summary>
public sealed class LogRecorder
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();

    public LogRecorder(Log log) => log.AddListener(Add);

    private void Add(string line)
    {
        lock (_gate)
            _lines.Add(line);
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Returns a copy, which callers can loop over while new lines arrive.
            lock (_gate)
                return _lines.ToArray();
        }
    }

    public bool Contains(string line) => Lines.Contains(line);

    public int Count(string line) => Lines.Count(l => l == line);

    public void Clear()
    {
        lock (_gate)
            _lines.Clear();
    }
}
