namespace Dezar.Engine;

/// <summary>Plain diagnostic lines without levels: to standard output, to a log file, and to any listeners.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Action<string>> _listeners = new();
    private readonly TextWriter? _standardOutput;
    private StreamWriter? _file;

    public Log(bool toStandardOutput = true) => ToStandardOutput = toStandardOutput;

    /// <summary>A log whose standard-output lines go to <paramref name="standardOutput"/> instead of the console.</summary>
    public Log(TextWriter standardOutput)
    {
        _standardOutput = standardOutput;
        ToStandardOutput = true;
    }

    public bool ToStandardOutput { get; set; }

    /// <summary>The file every line is appended to; none until <see cref="OpenFile"/>.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Appends every line to the file from now on.</summary>
    public void OpenFile(string path)
    {
        var fullPath = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(fullPath)!);
        var file = new StreamWriter(new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        lock (_gate)
        {
            _file?.Dispose();
            _file = file;
            FilePath = fullPath;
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
                (_standardOutput ?? Console.Out).WriteLine(line);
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
            FilePath = null;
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
