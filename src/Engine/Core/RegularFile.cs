using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Dezar.Engine.Core;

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
/// The one way the game opens its files. A read takes only a regular file (a FIFO would block the open, a device such
/// as /dev/zero never ends), never more than a given size, and, when a folder is given, never through a link that
/// leads out of it. A write in the data folder never goes through a link, into a device or into a file with a second
/// name elsewhere. Every refusal is an <see cref="IOException"/> whose message is one line naming the file (a long path
/// shortened) and what is wrong with it.
/// </summary>
public static class RegularFile
{
    public const long PreferencesLimit = 16L * 1024 * 1024;
    public const long ScriptLimit = 16L * 1024 * 1024;
    public const long ContentLimit = 64L * 1024 * 1024;
    /// <summary>Small files the game keeps for itself: a lock, a token, a message, a settings file.</summary>
    public const long SmallLimit = 1024 * 1024;

    /// <summary>How much of a path a message shows.</summary>
    public const int ShownPathLength = 160;

    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasic = 0x7ff;
    private const int StatxBufferSize = 256;
    private const int StatxNlinkOffset = 16;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;
    private const ushort TypeMask = 0xF000;
    private const ushort TypeRegular = 0x8000;
    private const ushort TypeDirectory = 0x4000;
    private const ushort TypeLink = 0xA000;
    private const ushort TypeFifo = 0x1000;
    private const ushort TypeCharDevice = 0x2000;
    private const ushort TypeBlockDevice = 0x6000;
    private const ushort TypeSocket = 0xC000;

    private const int ReadOnly = -1;
    private const int SharedMode = 0x1b6;
    private const int PrivateMode = 0x180;

    private const int OpenWriteOnly = 0x1;
    private const int OpenCreate = 0x40;
    private const int OpenExclusive = 0x80;
    private const int OpenNoTerminal = 0x100;
    private const int OpenAppend = 0x400;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private static readonly int OpenNoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    private const int ErrorNoEntry = 2;
    private const int ErrorNoDeviceOrAddress = 6;
    private const int ErrorAccess = 13;
    private const int ErrorExists = 17;
    private const int ErrorNotFolder = 20;
    private const int ErrorIsFolder = 21;
    private const int ErrorNoSpace = 28;
    private const int ErrorReadOnly = 30;
    private const int ErrorNameTooLong = 36;
    private const int ErrorLoop = 40;
    private const int ErrorQuota = 122;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A path as messages show it: a very long one keeps its start and its end.</summary>
    public static string Show(string path)
    {
        if (path.Length <= ShownPathLength)
            return path;
        var half = ShownPathLength / 2;
        return $"{path[..half]}...({path.Length - ShownPathLength} characters)...{path[^half..]}";
    }

    /// <summary>What <paramref name="path"/> names; a symbolic link is followed unless <paramref name="followLink"/> is false.</summary>
    public static FileKind KindOf(string path, bool followLink = true)
    {
        if (OperatingSystem.IsLinux())
        {
            var stat = StatPath(path, followLink);
            if (stat.Errno is ErrorNoEntry or ErrorNotFolder)
                return FileKind.Missing;
            if (stat.Errno == ErrorLoop)
                return FileKind.SymbolicLink;
            if (stat.Errno == 0)
                return stat.Kind;
        }
        try
        {
            var info = new FileInfo(path);
            if (!followLink && info.LinkTarget != null)
                return FileKind.SymbolicLink;
            if (Directory.Exists(path))
                return FileKind.Directory;
            return info.Exists ? FileKind.Regular : FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Missing;
        }
    }

    /// <summary>
    /// Opens a regular file of at most <paramref name="limit"/> bytes for reading. With <paramref name="folder"/>,
    /// the file must lie inside that folder once every link is followed.
    /// </summary>
    public static FileStream OpenRead(string path, long limit, string? folder = null)
    {
        if (!OperatingSystem.IsLinux())
            return OpenReadPortable(path, limit, folder);
        return OpenChecked(path, OpenNonBlocking | OpenNoTerminal, ReadOnly, (fd, stat) =>
            stat.Size > limit ? $"is larger than {Describe(limit)}"
            : folder != null && !Inside(OpenedPath(fd) ?? RealPath(path), folder) ? $"is a link that leads outside {Show(folder)}"
            : null);
    }

    /// <summary>Opens the file without blocking (a FIFO would) and examines what was opened, not what the name named a moment before.</summary>
    /// <param name="refusal">What is wrong with the open regular file, or none.</param>
    /// <param name="mode">The permissions of a file it creates; <see cref="ReadOnly"/> when it only reads.</param>
    private static FileStream OpenChecked(string path, int flags, int mode, Func<int, Stat, string?> refusal)
    {
        var writing = mode != ReadOnly;
        // Opening some devices does something by itself: what is plainly no file is refused unopened.
        var named = StatPath(path, followLink: !writing);
        if (named.Errno == 0 && named.Kind is FileKind.Other or FileKind.Directory)
            throw new IOException($"{Show(path)} is not a regular file ({named.What}){(writing ? "; nothing is written to it" : "")}");
        var fd = Open(path, flags, mode, out var errno);
        if (fd < 0)
            throw OpenFailure(path, errno, writing);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var stat = StatHandle(fd);
            var refused = stat.Kind != FileKind.Regular ? $"is not a regular file ({stat.What})" : refusal(fd, stat);
            if (refused != null)
                throw new IOException($"{Show(path)} {refused}{(writing ? "; nothing is written to it" : "")}");
            return new FileStream(handle, writing ? FileAccess.Write : FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileStream OpenReadPortable(string path, long limit, string? folder)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing)
            throw new FileNotFoundException($"{Show(path)} does not exist", path);
        if (kind != FileKind.Regular)
            throw new IOException($"{Show(path)} is not a regular file");
        if (folder != null)
        {
            var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(path);
            if (!Inside(target, folder))
                throw new IOException($"{Show(path)} is a link that leads outside {Show(folder)}");
        }
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > limit)
        {
            stream.Dispose();
            throw new IOException($"{Show(path)} is larger than {Describe(limit)}");
        }
        return stream;
    }

    /// <summary>The bytes of a regular file of at most <paramref name="limit"/> bytes; an <see cref="IOException"/> names what is wrong.</summary>
    public static byte[] ReadAllBytes(string path, long limit, string? folder = null)
    {
        try
        {
            using var stream = OpenRead(path, limit, folder);
            // The file may grow while it is read: never take more than the limit.
            var buffer = new MemoryStream((int)Math.Min(Math.Max(stream.Length, 0), limit));
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > limit)
                    throw new IOException($"{Show(path)} is larger than {Describe(limit)}");
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"{Show(path)} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The text of a regular UTF-8 file of at most <paramref name="limit"/> bytes (a leading byte-order mark is skipped).</summary>
    public static string ReadAllText(string path, long limit, string? folder = null) => DecodeUtf8(ReadAllBytes(path, limit, folder), path);

    /// <summary>UTF-8 bytes as text, a leading byte-order mark skipped; bytes that are not UTF-8 are an <see cref="IOException"/>.</summary>
    public static string DecodeUtf8(byte[] bytes, string path)
    {
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new IOException($"{Show(path)} is not UTF-8 text (byte {start + Math.Max(e.Index, 0)})", e);
        }
    }

    /// <summary>
    /// Opens a file in the data folder <paramref name="folder"/> for writing: a new file (<see cref="FileMode.CreateNew"/>)
    /// or the end of a file that may exist (<see cref="FileMode.Append"/>). A link, a device, a FIFO, a file with a
    /// second name, or a path whose folder lies outside <paramref name="folder"/> is refused, and nothing is written.
    /// </summary>
    /// <param name="privateFile">A new file is readable by this user only (a credential such as a device token).</param>
    public static FileStream OpenWrite(string path, FileMode mode, string folder, bool privateFile = false)
    {
        if (mode is not (FileMode.CreateNew or FileMode.Append))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "a file is created anew or appended to; a replacement goes through a new file and a rename");
        if (!OperatingSystem.IsLinux())
            return OpenWritePortable(path, mode, folder, privateFile);
        // The folder is checked before anything is created in it, and the file again once it is open.
        if (!Inside(RealPath(Path.GetDirectoryName(Path.GetFullPath(path))!), folder))
            throw new IOException($"{Show(path)} lies outside the data folder {Show(folder)} (a folder on its way is a link); nothing is written to it");
        var flags = OpenWriteOnly | OpenNonBlocking | OpenNoTerminal | OpenCreate | (mode == FileMode.CreateNew ? OpenExclusive : OpenAppend);
        return OpenChecked(path, flags, privateFile ? PrivateMode : SharedMode, (fd, stat) =>
            stat.Links > 1 ? "has another name elsewhere (a hard link)"
            : !Inside(OpenedPath(fd) ?? RealPath(path), folder) ? $"lies outside the data folder {Show(folder)} (a folder on its way is a link)"
            : null);
    }

    private static FileStream OpenWritePortable(string path, FileMode mode, string folder, bool privateFile)
    {
        if (KindOf(path, followLink: false) is FileKind.SymbolicLink or FileKind.Other or FileKind.Directory)
            throw new IOException($"{Show(path)} is not a regular file; nothing is written to it");
        if (!Inside(Path.GetFullPath(path), folder))
            throw new IOException($"{Show(path)} lies outside the data folder {Show(folder)}; nothing is written to it");
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (privateFile && !OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Replaces a file of the data folder with <paramref name="bytes"/> as one step that survives a crash: a freshly
    /// named file is written and flushed, renamed over the old name (a link there is replaced, never written through),
    /// and the folder is synced. A failure leaves the old file as it was and no temporary file behind.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string folder, bool privateFile = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(dir, $"{Path.GetFileName(path)}.{Guid.NewGuid():N}{TemporarySuffix}");
        try
        {
            using (var stream = OpenWrite(temp, FileMode.CreateNew, folder, privateFile))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (KindOf(path, followLink: false) == FileKind.Directory)
                throw new IOException($"{Show(path)} is a folder, not a file");
            File.Move(temp, path, overwrite: true);
            temp = null;
            SyncFolder(dir);
        }
        finally
        {
            if (temp != null)
                TryDelete(temp);
        }
    }

    /// <summary>The ending of the temporary files <see cref="Replace"/> writes.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Whether <paramref name="path"/> is a folder of its own inside <paramref name="folder"/>: not a link (which could
    /// lead anywhere, so that a clean-up there would remove another folder's files) and not reached through one.
    /// </summary>
    public static bool IsOwnFolder(string path, string folder)
    {
        if (KindOf(path, followLink: false) != FileKind.Directory)
            return false;
        var real = RealPath(path);
        return real != null && Inside(real, folder);
    }

    /// <summary>Whether the failure is a full disk (or a full quota), which deserves to be called that.</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException && (e.HResult is ErrorNoSpace or ErrorQuota || (e.HResult & 0xFFFF) == 0x70
            || e.Message.Contains("No space left", StringComparison.Ordinal) || e.Message.Contains("quota exceeded", StringComparison.OrdinalIgnoreCase));

    public static string Describe(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Whether <paramref name="path"/> (links already followed) lies in <paramref name="folder"/> (whose links are followed here).</summary>
    private static bool Inside(string? path, string folder)
    {
        if (path == null)
            return false;
        var root = RealPath(folder) ?? Path.GetFullPath(folder);
        root = Path.TrimEndingDirectorySeparator(root);
        return path == root || path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The path with every link resolved; none when it cannot be resolved (missing, a loop).</summary>
    private static string? RealPath(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            try
            {
                return new DirectoryInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return null;
            }
        }
        var result = realpath(path, IntPtr.Zero);
        if (result == IntPtr.Zero)
            return null;
        try
        {
            return Marshal.PtrToStringUTF8(result);
        }
        finally
        {
            free(result);
        }
    }

    /// <summary>Where an open file lies, as the kernel resolved it.</summary>
    private static string? OpenedPath(int fd)
    {
        try
        {
            return new FileInfo($"/proc/self/fd/{fd}").LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int Open(string path, int flags, int mode, out int errno)
    {
        errno = 0;
        if (path.Length == 0 || path.Contains('\0'))
        {
            errno = ErrorNoEntry;
            return -1;
        }
        // A write never follows a link at the last step; a read may, and its target is checked once it is open.
        var fd = open(path, flags | OpenCloseOnExec | ((flags & OpenWriteOnly) != 0 ? OpenNoFollow : 0), mode);
        if (fd < 0)
            errno = Marshal.GetLastPInvokeError();
        return fd;
    }

    private static IOException OpenFailure(string path, int errno, bool writing)
    {
        var shown = Show(path);
        return errno switch
        {
            ErrorNoEntry or ErrorNotFolder => new FileNotFoundException($"{shown} does not exist", path),
            ErrorLoop when writing => new IOException($"{shown} is a link; nothing is written through it"),
            ErrorLoop => new IOException($"{shown} is a link loop"),
            ErrorNoDeviceOrAddress => new IOException($"{shown} is not a regular file (a FIFO or a device)"),
            ErrorIsFolder => new IOException($"{shown} is a folder, not a file"),
            ErrorExists => new IOException($"{shown} exists already"),
            ErrorNoSpace or ErrorQuota => new IOException($"{shown} cannot be written: the disk is full") { HResult = ErrorNoSpace },
            ErrorReadOnly => new IOException($"{shown} cannot be written: the file system is read-only"),
            ErrorAccess => new IOException($"{shown}: permission denied"),
            ErrorNameTooLong => new IOException($"{shown}: the name is too long"),
            _ => new IOException($"{shown} cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
        };
    }

    private readonly record struct Stat(int Errno, FileKind Kind, string What, long Size, uint Links);

    private static Stat StatPath(string path, bool followLink)
    {
        if (path.Length == 0 || path.Contains('\0'))
            return new Stat(ErrorNoEntry, FileKind.Missing, "", 0, 0);
        return StatCall(AtCurrentFolder, path, followLink ? 0 : AtSymlinkNoFollow);
    }

    private static Stat StatHandle(int fd)
    {
        var stat = StatCall(fd, "", AtEmptyPath);
        if (stat.Errno != 0)
            throw new IOException($"an open file cannot be examined: {Marshal.GetPInvokeErrorMessage(stat.Errno)}");
        return stat;
    }

    private static Stat StatCall(int dirfd, string path, int flags)
    {
        var buffer = new byte[StatxBufferSize];
        try
        {
            if (statx(dirfd, path, flags, StatxBasic, buffer) != 0)
                return new Stat(Marshal.GetLastPInvokeError(), FileKind.Missing, "", 0, 0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return new Stat(-1, FileKind.Missing, "", 0, 0);
        }
        var mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        var links = BitConverter.ToUInt32(buffer, StatxNlinkOffset);
        var size = BitConverter.ToInt64(buffer, StatxSizeOffset);
        var (kind, what) = (mode & TypeMask) switch
        {
            TypeRegular => (FileKind.Regular, "a file"),
            TypeDirectory => (FileKind.Directory, "a folder"),
            TypeLink => (FileKind.SymbolicLink, "a link"),
            TypeFifo => (FileKind.Other, "a FIFO"),
            TypeCharDevice or TypeBlockDevice => (FileKind.Other, "a device"),
            TypeSocket => (FileKind.Other, "a socket"),
            _ => (FileKind.Other, "not a file"),
        };
        return new Stat(0, kind, what, size, links);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
