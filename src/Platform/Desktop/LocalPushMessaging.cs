using System.Security.Cryptography;
using System.Text.Json;
using Dezar.Engine;
using Dezar.Platform.Push;

namespace Dezar.Platform.Desktop;

/// <summary>
/// Push messaging on the desktop, without a server: a registration token made once per installation and kept in
/// the data folder, the topics subscribed to, and messages dropped as files into the data folder's inbox
/// (<c>inbox/*.json</c>: <c>{"sender": ..., "title": ..., "body": ...}</c>). A file that is not such a message is
/// moved aside as <c>.rejected</c>. Only regular files up to <see cref="MaxMessageBytes"/> are read: no links,
/// pipes or devices. The folder is
/// looked at on a worker thread; answers go back through the callbacks the game's side gave it.
/// </summary>
public sealed class LocalPushMessaging : IPushMessagingBackend, IDisposable
{
    public const string TokenFileName = "push-token";
    public const string InboxFolderName = "inbox";
    public const int MaxMessageBytes = 16 * 1024;
    public const string RejectedSuffix = ".rejected";

    private readonly string _dataFolder;
    private readonly Log _log;
    private readonly TimeSpan _pollInterval;
    private readonly object _gate = new();
    private readonly List<string> _topics = new();
    private Timer? _timer;
    private Action<PushMessage>? _deliver;
    private int _polling;
    private bool _disposed;

    public LocalPushMessaging(string dataFolder, Log log, TimeSpan? pollInterval = null)
    {
        _dataFolder = dataFolder;
        _log = log;
        _pollInterval = pollInterval ?? TimeSpan.FromSeconds(0.5);
    }

    public string InboxFolder => Path.Combine(_dataFolder, InboxFolderName);

    public IReadOnlyList<string> Topics
    {
        get
        {
            lock (_gate)
                return _topics.ToArray();
        }
    }

    public object DefaultInstance => this;

    public void Start(Action<string> tokenReceived, Action<PushMessage> messageReceived)
    {
        lock (_gate)
        {
            if (_disposed || _deliver != null)
                return;
            _deliver = messageReceived;
            _timer = new Timer(_ => Poll(), null, TimeSpan.Zero, _pollInterval);
        }
        Task.Run(() =>
        {
            var token = ReadOrMakeToken();
            if (token != null)
                tokenReceived(token);
        });
    }

    public void Subscribe(string topic)
    {
        lock (_gate)
            if (!_topics.Contains(topic))
                _topics.Add(topic);
        _log.Write($"push: subscribed to the topic '{topic}'");
    }

    /// <summary>On a worker thread: the data folder and the inbox must be there and writable.</summary>
    public void CheckDependencies(Action<DependencyStatus> done) => Task.Run(() => done(Check()));

    private DependencyStatus Check()
    {
        try
        {
            Directory.CreateDirectory(InboxFolder);
            var probe = Path.Combine(_dataFolder, $".push-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return DependencyStatus.UnavailableMissing;
        }
    }

    /// <summary>The installation's token: made once from a strong random source, readable by this user only.</summary>
    private string? ReadOrMakeToken()
    {
        var path = Path.Combine(_dataFolder, TokenFileName);
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length == 64 && kept.All(Uri.IsHexDigit))
                    return kept;
            }
            Directory.CreateDirectory(_dataFolder);
            var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options))
                writer.Write(token);
            return token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"push: the registration token cannot be kept in {_dataFolder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads what is in the inbox now; one pass at a time.</summary>
    public void Poll()
    {
        if (Interlocked.Exchange(ref _polling, 1) == 1)
            return;
        try
        {
            Action<PushMessage>? deliver;
            lock (_gate)
                deliver = _disposed ? null : _deliver;
            if (deliver == null || !Directory.Exists(InboxFolder))
                return;
            foreach (var path in Directory.GetFiles(InboxFolder, "*.json").Order(StringComparer.Ordinal))
            {
                var message = Take(path);
                if (message != null)
                    deliver(message);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"push: the inbox cannot be read: {e.Message}");
        }
        finally
        {
            Volatile.Write(ref _polling, 0);
        }
    }

    private PushMessage? Take(string path)
    {
        var name = Path.GetFileName(path);
        var info = new FileInfo(path);
        if (info.LinkTarget != null || (info.Attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) != 0)
        {
            Reject(path, $"push: {name} is not a regular file; moved aside");
            return null;
        }
        // The system reports no length for pipes and devices (and .NET shows them as normal files); opening a pipe
        // would wait for a writer for ever, and an empty file is no message either.
        if (info.Length == 0)
        {
            Reject(path, $"push: {name} is empty or not a regular file; moved aside");
            return null;
        }
        if (info.Length > MaxMessageBytes)
        {
            Reject(path, $"push: {name} is larger than {MaxMessageBytes} bytes; moved aside");
            return null;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxMessageBytes)
            {
                stream.Dispose();
                Reject(path, $"push: {name} is larger than {MaxMessageBytes} bytes; moved aside");
                return null;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (IOException)
        {
            // Still being written: the next pass takes it.
            return null;
        }
        var message = Parse(bytes, out var problem);
        if (message == null)
        {
            Reject(path, $"push: {name} is not a message ({problem}); moved aside");
            return null;
        }
        File.Delete(path);
        return message;
    }

    private static PushMessage? Parse(byte[] bytes, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            string? Field(string field) =>
                root.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            var sender = Field("sender");
            var title = Field("title");
            var body = Field("body");
            if (sender == null || title == null || body == null)
            {
                problem = "sender, title and body must be texts";
                return null;
            }
            if (sender.Any(char.IsControl))
            {
                problem = "the sender holds control characters";
                return null;
            }
            problem = "";
            return new PushMessage(sender, title, body);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private void Reject(string path, string line)
    {
        try
        {
            File.Move(path, path + RejectedSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            line += $" (could not be moved: {e.Message})";
        }
        _log.Write(line);
    }

    public void Dispose()
    {
        Timer? timer;
        lock (_gate)
        {
            _disposed = true;
            timer = _timer;
            _timer = null;
        }
        timer?.Dispose();
    }
}
