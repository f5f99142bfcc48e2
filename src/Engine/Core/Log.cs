namespace Dezar.Engine;

/// <summary>Plain diagnostic lines without levels: to standard output, to a log file, and to any listeners.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Action<string>> _listeners = new();
    private StreamWriter? _file;

    public Log(bool toStandardOutput = true) => ToStandardOutput = toStandardOutput;

    public bool ToStandardOutput { get; set; }

    /// <summary>Appends every line to the file from now on.</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void AddListener(Action<string> listener)
    {
        lock (_gate)
            _listeners.Add(listener);
    }

    public void RemoveListener(Action<string> listener)
    {
        lock (_gate)
            _listeners.Remove(listener);
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            if (ToStandardOutput)
                Console.Out.WriteLine(line);
            _file?.WriteLine(line);
            foreach (var listener in _listeners)
                listener(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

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
