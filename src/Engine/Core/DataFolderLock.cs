using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Dezar.Engine.Core;

/// <summary>
/// Keeps a second running game off a data folder, where the two would overwrite each other's progress: a lock file
/// holding the owner's process id and the moment that process started. A lock is held only while a process with that
/// id and that start runs; any other lock (its game crashed or was killed, its id was reused by another program, it
/// is damaged or was planted) is taken over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly string _path;
    private readonly string _folder;
    private bool _held;

    private DataFolderLock(string path, string folder)
    {
        _path = path;
        _folder = folder;
        _held = true;
    }

    /// <summary>
    /// Takes the folder's lock. A <see cref="DataFolderInUseException"/> says which process holds it; any other
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> means the lock cannot be written at all
    /// (its message says so plainly when the disk is full).
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var me = Environment.ProcessId;
        var content = Encoding.ASCII.GetBytes($"{me.ToString(CultureInfo.InvariantCulture)} {StartOf(me)}\n");
        for (var attempt = 0; attempt < 3; attempt++)
        {
            FileStream stream;
            try
            {
                stream = RegularFile.OpenWrite(path, FileMode.CreateNew, folder);
            }
            catch (IOException) when (RegularFile.KindOf(path, followLink: false) != FileKind.Missing)
            {
                if (ReadOwner(path, folder) is var (pid, start) && pid != me && IsRunning(pid, start))
                    throw new DataFolderInUseException($"the data folder {RegularFile.Show(folder)} is in use by another running game (process {pid})");
                // A stale lock, one of another program that now has the id, or one that does not read: take it over.
                File.Delete(path);
                continue;
            }
            catch (IOException e) when (RegularFile.IsDiskFull(e))
            {
                throw FullDisk(folder, e);
            }
            try
            {
                using (stream)
                {
                    stream.Write(content);
                    stream.Flush(flushToDisk: true);
                }
            }
            catch (IOException e)
            {
                // An empty lock left behind would read as a game that is starting.
                File.Delete(path);
                if (RegularFile.IsDiskFull(e))
                    throw FullDisk(folder, e);
                throw;
            }
            return new DataFolderLock(path, folder);
        }
        throw new DataFolderInUseException($"the data folder {RegularFile.Show(folder)} is in use by another game that is starting");
    }

    private static IOException FullDisk(string folder, IOException e) =>
        new($"the disk that holds the data folder {RegularFile.Show(folder)} is full", e) { HResult = e.HResult };

    private static (int Pid, string Start)? ReadOwner(string path, string folder)
    {
        try
        {
            var words = RegularFile.ReadAllText(path, 64, folder).Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != 2 || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
                return null;
            return (pid, words[1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the process with this id runs and is the one that wrote the lock (it started when the lock says).</summary>
    private static bool IsRunning(int pid, string start) => StartOf(pid) is { } actual && actual == start;

    /// <summary>
    /// When a process started, as a word that stays the same for its whole life and differs for a later process
    /// given the same id; none when no such process runs.
    /// </summary>
    internal static string? StartOf(int pid)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // The 22nd field, the start in clock ticks since boot; the name before it may hold blanks and brackets.
                var stat = File.ReadAllText($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                return fields.Length > 19 ? fields[19] : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.HasExited ? null : process.StartTime.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (!_held)
            return;
        _held = false;
        try
        {
            if (ReadOwner(_path, _folder)?.Pid == Environment.ProcessId)
                File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock left behind is stale once this process ends, and the next start takes it over.
        }
    }
}
