using System.Diagnostics;
using System.Globalization;

namespace Dezar.Engine;

/// <summary>
/// Keeps a second running game off a data folder, where the two would overwrite each other's progress: a lock file
/// holding the owner's process id. A lock whose process is gone (a crash, a kill) is taken over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly string _path;
    private bool _held;

    private DataFolderLock(string path)
    {
        _path = path;
        _held = true;
    }

    /// <summary>
    /// Takes the folder's lock. A <see cref="DataFolderInUseException"/> says which process holds it; any other
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> means the lock cannot be written at all.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var me = Environment.ProcessId;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                using var writer = new StreamWriter(stream);
                writer.Write(me.ToString(CultureInfo.InvariantCulture) + "\n");
                writer.Flush();
                stream.Flush(flushToDisk: true);
                return new DataFolderLock(path);
            }
            catch (IOException) when (File.Exists(path) || RegularFile.KindOf(path, followLink: false) != FileKind.Missing)
            {
                var owner = ReadOwner(path);
                if (owner is int pid && pid != me && IsRunning(pid, path))
                    throw new DataFolderInUseException($"the data folder {folder} is in use by another running game (process {pid})");
                // A stale lock (its process is gone) or one that cannot be read: take it over.
                File.Delete(path);
            }
        }
        throw new DataFolderInUseException($"the data folder {folder} is in use by another game that is starting");
    }

    private static int? ReadOwner(string path)
    {
        try
        {
            var text = RegularFile.ReadAllText(path, 64).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the process lives and started before the lock was written (a reused id does not count).</summary>
    private static bool IsRunning(int pid, string path)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            if (process.HasExited)
                return false;
            return process.StartTime.ToUniversalTime() <= File.GetLastWriteTimeUtc(path).AddSeconds(1);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (!_held)
            return;
        _held = false;
        try
        {
            if (ReadOwner(_path) == Environment.ProcessId)
                File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock left behind is stale once this process ends, and the next start takes it over.
        }
    }
}
