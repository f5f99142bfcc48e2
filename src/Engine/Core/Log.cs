namespace Dezar.Engine.Core;

/// <summary>
/// Plain diagnostic lines without levels: to standard output, to a log file, and to any listeners. A log that
/// cannot be written never stops the game: the first failure is reported once on standard error and the game goes
/// on without that output. The file is rotated when it reaches <see cref="RotateBytes"/>, keeping
/// <see cref="KeptFiles"/> older ones.
/// </summary>
public sealed class Log : IDisposable
{
    public const long DefaultRotateBytes = 4L * 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private readonly object _gate = new();
    private readonly List<Action<string>> _listeners = new();
    private readonly TextWriter? _standardOutput;
    private readonly TextWriter _errors;
    private StreamWriter? _file;
    private long _fileBytes;
    private bool _outputFailed;

    public Log(bool toStandardOutput = true)
    {
        ToStandardOutput = toStandardOutput;
        _errors = Console.Error;
    }

    /// <summary>A log whose standard-output lines go to <paramref name="standardOutput"/> instead of the console.</summary>
    public Log(TextWriter standardOutput, TextWriter? errors = null)
    {
        _standardOutput = standardOutput;
        _errors = errors ?? Console.Error;
        ToStandardOutput = true;
    }

    public bool ToStandardOutput { get; set; }

    /// <summary>The file every line is appended to; none until <see cref="OpenFile"/>, or after it failed.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Whether a file was asked for, whether or not it could be opened: a world then opens none of its own.</summary>
    public bool FileAsked { get; private set; }

    public long RotateBytes { get; init; } = DefaultRotateBytes;

    public int KeptFiles { get; init; } = DefaultKeptFiles;

    /// <summary>
    /// Appends every line to the file from now on. A symbolic link or anything but a regular file is refused
    /// (an <see cref="IOException"/>), so that the log never writes through a link into another file.
    /// </summary>
    public void OpenFile(string path)
    {
        FileAsked = true;
        var fullPath = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(fullPath)!);
        var (file, bytes) = Open(fullPath);
        lock (_gate)
        {
            _file?.Dispose();
            _file = file;
            _fileBytes = bytes;
            FilePath = fullPath;
        }
        if (bytes >= RotateBytes)
            lock (_gate)
                Rotate();
    }

    /// <summary>Writes the file lines to <paramref name="stream"/> instead (tests: a stream that fails like a full disk).</summary>
    internal void OpenStream(Stream stream, string name)
    {
        FileAsked = true;
        lock (_gate)
        {
            _file = new StreamWriter(stream) { AutoFlush = true };
            _fileBytes = 0;
            FilePath = name;
        }
    }

    private static (StreamWriter, long) Open(string fullPath)
    {
        if (RegularFile.KindOf(fullPath, followLink: false) == FileKind.SymbolicLink)
            throw new IOException($"{RegularFile.Show(fullPath)} is a symbolic link; the log writes only its own file");
        var stream = RegularFile.OpenWrite(fullPath, FileMode.Append, System.IO.Path.GetDirectoryName(fullPath)!);
        return (new StreamWriter(stream) { AutoFlush = true }, stream.Length);
    }

    /// <summary>log.txt becomes log.1.txt, log.1.txt becomes log.2.txt, ...; the oldest beyond the kept count goes.</summary>
    private void Rotate()
    {
        var path = FilePath!;
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }
        _file = null;
        try
        {
            File.Delete(RotatedName(path, KeptFiles));
            for (var n = KeptFiles - 1; n >= 1; n--)
                if (File.Exists(RotatedName(path, n)))
                    File.Move(RotatedName(path, n), RotatedName(path, n + 1), overwrite: true);
            if (KeptFiles > 0)
                File.Move(path, RotatedName(path, 1), overwrite: true);
            else
                File.Delete(path);
            (_file, _fileBytes) = Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileFailed(path, e);
        }
    }

    /// <summary>The name of the <paramref name="n"/>th older file: log.txt → log.1.txt.</summary>
    public static string RotatedName(string path, int n) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!,
            $"{System.IO.Path.GetFileNameWithoutExtension(path)}.{n}{System.IO.Path.GetExtension(path)}");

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
            if (ToStandardOutput && !_outputFailed)
            {
                try
                {
                    (_standardOutput ?? Console.Out).WriteLine(line);
                }
                catch (IOException e)
                {
                    _outputFailed = true;
                    ReportFailure($"the log cannot be written to standard output ({e.Message}); going on without it");
                }
            }
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(line);
                    _fileBytes += line.Length + 1;
                    if (_fileBytes >= RotateBytes)
                        Rotate();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    FileFailed(FilePath!, e);
                }
            }
            foreach (var listener in _listeners)
                listener(line);
        }
    }

    private void FileFailed(string path, Exception e)
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception disposeError) when (disposeError is IOException or UnauthorizedAccessException)
        {
            // The buffered rest of the line cannot be written either.
        }
        _file = null;
        FilePath = null;
        ReportFailure($"the log file {path} cannot be written ({e.Message}); the game goes on without it");
    }

    private void ReportFailure(string message)
    {
        try
        {
            _errors.WriteLine($"EscapeFromDezar: {message}");
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            _file = null;
            FilePath = null;
        }
    }
}
