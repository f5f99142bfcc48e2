using System.Runtime.InteropServices;
using System.Text;

namespace Dezar.Engine;

/// <summary>What a path names, without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    Other,
}

/// <summary>
/// Reads the game's own files safely: only regular files (a FIFO would block the open, a device such as /dev/zero
/// never ends), never more than a given size, and writes that survive a crash (the folder is synced after a rename).
/// </summary>
public static class RegularFile
{
    public const long PreferencesLimit = 16L * 1024 * 1024;
    public const long ScriptLimit = 16L * 1024 * 1024;
    public const long ContentLimit = 64L * 1024 * 1024;

    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const ushort TypeMask = 0xF000;
    private const ushort TypeRegular = 0x8000;
    private const ushort TypeDirectory = 0x4000;
    private const ushort TypeLink = 0xA000;

    /// <summary>What <paramref name="path"/> names; a symbolic link is followed unless <paramref name="followLink"/> is false.</summary>
    public static FileKind KindOf(string path, bool followLink = true)
    {
        if (OperatingSystem.IsLinux())
        {
            var kind = StatKind(path, followLink);
            if (kind != null)
                return kind.Value;
        }
        var info = new FileInfo(path);
        if (!followLink && info.LinkTarget != null)
            return FileKind.SymbolicLink;
        if (Directory.Exists(path))
            return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    private static FileKind? StatKind(string path, bool followLink)
    {
        var buffer = new byte[StatxSize];
        try
        {
            if (statx(AtCurrentFolder, path, followLink ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // ENOENT, ENOTDIR: nothing there.
                return errno is 2 or 20 ? FileKind.Missing : null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        var mode = (ushort)(buffer[StatxModeOffset] | buffer[StatxModeOffset + 1] << 8);
        return (mode & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            TypeLink => FileKind.SymbolicLink,
            _ => FileKind.Other,
        };
    }

    /// <summary>The bytes of a regular file of at most <paramref name="limit"/> bytes; an <see cref="IOException"/> names what is wrong.</summary>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing)
            throw new FileNotFoundException($"{path} does not exist", path);
        if (kind != FileKind.Regular)
            throw new IOException($"{path} is not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > limit)
            throw new IOException($"{path} is larger than {Describe(limit)}");
        // The file may grow while it is read: never take more than the limit.
        var buffer = new MemoryStream((int)Math.Min(stream.Length, limit));
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > limit)
                throw new IOException($"{path} is larger than {Describe(limit)}");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The text of a regular UTF-8 file of at most <paramref name="limit"/> bytes.</summary>
    public static string ReadAllText(string path, long limit)
    {
        var bytes = ReadAllBytes(path, limit);
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    public static string Describe(long bytes) => $"{bytes / (1024 * 1024)} MB";

    /// <summary>Makes a rename in <paramref name="folder"/> durable; a folder that cannot be synced is left as it is.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        try
        {
            var fd = open(folder, 0);
            if (fd < 0)
                return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
