using System.Runtime.InteropServices;
using System.Text;
using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>
/// What an unexpected failure leaves in the data folder for the player to send us: the version, the system, the
/// exception with its stack, and the log's last lines before it (kept as they are written, so the report has them
/// even when the log file could not be written).
/// </summary>
internal sealed class CrashReport
{
    public const int KeptLines = 60;

    public const string FilePrefix = "crash-";

    private readonly Queue<string> _lines = new(KeptLines);
    private readonly string _dataFolder;
    private string? _written;

    public CrashReport(Log log, string dataFolder)
    {
        _dataFolder = dataFolder;
        log.AddListener(Keep);
    }

    /// <summary>
    /// Writes the report once (a second failure on the way down points to the first report) and returns the line
    /// that tells the player where it is.
    /// </summary>
    public string Report(Exception failure, DateTime now)
    {
        lock (_lines)
        {
            if (_written != null)
                return $"the crash report is {_written}";
            try
            {
                _written = Write(failure, now);
                return $"the crash report is {_written}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the crash report could not be written in {RegularFile.Show(_dataFolder)} ({e.Message})";
            }
        }
    }

    private string Write(Exception failure, DateTime now)
    {
        var text = new StringBuilder()
            .AppendLine($"Escape from Dezar {ProductVersion.Current} stopped on an unexpected failure")
            .AppendLine($"time: {now:yyyy-MM-dd HH:mm:ss zzz}")
            .AppendLine($"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}")
            .AppendLine()
            .AppendLine(failure.ToString())
            .AppendLine()
            .AppendLine($"the log's last {_lines.Count} lines:");
        foreach (var line in _lines)
            text.AppendLine(line);
        var path = Path.Combine(_dataFolder, $"{FilePrefix}{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}.txt");
        using var stream = RegularFile.OpenWrite(path, FileMode.CreateNew, _dataFolder);
        stream.Write(Encoding.UTF8.GetBytes(text.ToString()));
        return path;
    }

    private void Keep(string line)
    {
        lock (_lines)
        {
            if (_lines.Count == KeptLines)
                _lines.Dequeue();
            _lines.Enqueue(line);
        }
    }
}
