using System.Security.Cryptography;
using System.Text.Json;
using Dezar.Engine;
using Dezar.Platform.Push;

namespace Dezar.Platform.Desktop;

/// <summary>
/// Push messaging on the desktop, without a server: a registration token made once per installation and kept in
/// the data folder, the topics subscribed to, and messages dropped as files into the data folder's inbox
/// (<c>inbox/*.json</c>: <c>{"sender": ..., "title": ..., "body": ...}</c>). A file that is not such a message (its
/// text does not decode, it is no JSON object, it is a link out of the inbox, a FIFO, a device, too big) is moved
/// aside as <c>.rejected</c>. An inbox that is a link, or is reached through one, is left alone; an inbox that cannot
/// be changed still shows each message once. The folder is looked at on a worker thread, and whatever goes wrong
/// there is one log line until it changes, never the end of the game; answers go back through the callbacks the
/// game's side gave it.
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
    private readonly RepeatedFailure _inboxFailure;
    /// <summary>Messages shown but left in an inbox that cannot be changed, by name, size and time: each is shown once.</summary>
    private readonly HashSet<(string Name, long Length, DateTime Written)> _shown = new();

    public LocalPushMessaging(string dataFolder, Log log, TimeSpan? pollInterval = null)
    {
        _dataFolder = dataFolder;
        _log = log;
        _pollInterval = pollInterval ?? TimeSpan.FromSeconds(0.5);
        _inboxFailure = new RepeatedFailure(log);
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
            if (!RegularFile.IsOwnFolder(InboxFolder, _dataFolder))
                return DependencyStatus.UnavailableMissing;
            var probe = Path.Combine(_dataFolder, $".push-check-{Guid.NewGuid():N}");
            RegularFile.OpenWrite(probe, FileMode.CreateNew, _dataFolder).Dispose();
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

    /// <summary>
    /// The installation's token: made once from a strong random source, readable by this user only, and replaced
    /// rather than written through when the name holds a link, a device or anything but a token of its own.
    /// </summary>
    private string? ReadOrMakeToken()
    {
        var path = Path.Combine(_dataFolder, TokenFileName);
        try
        {
            if (RegularFile.KindOf(path, followLink: false) != FileKind.Missing)
            {
                try
                {
                    var kept = RegularFile.ReadAllText(path, MaxMessageBytes, _dataFolder).Trim();
                    if (kept.Length == 64 && kept.All(Uri.IsHexDigit))
                        return kept;
                    _log.Write($"push: the kept registration token in {RegularFile.Show(path)} is not one; a new one replaces it");
                }
                catch (IOException e)
                {
                    _log.Write($"push: the kept registration token does not read ({e.Message}); a new one replaces it");
                }
            }
            Directory.CreateDirectory(_dataFolder);
            var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
            RegularFile.Replace(path, System.Text.Encoding.ASCII.GetBytes(token), _dataFolder, privateFile: true);
            return token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = RegularFile.IsDiskFull(e) ? "the disk is full" : e.Message;
            _log.Write($"push: the registration token cannot be kept in {RegularFile.Show(_dataFolder)}: {why}");
            return null;
        }
    }

    /// <summary>Reads what is in the inbox now; one pass at a time. Nothing that happens here may end the game.</summary>
    public void Poll()
    {
        if (Interlocked.Exchange(ref _polling, 1) == 1)
            return;
        try
        {
            Action<PushMessage>? deliver;
            lock (_gate)
                deliver = _disposed ? null : _deliver;
            if (deliver == null || RegularFile.KindOf(InboxFolder, followLink: false) == FileKind.Missing)
                return;
            if (!RegularFile.IsOwnFolder(InboxFolder, _dataFolder))
            {
                _inboxFailure.Report($"push: the inbox {RegularFile.Show(InboxFolder)} is a link or not a folder of the data folder's own; its files are left alone");
                return;
            }
            var present = new HashSet<(string, long, DateTime)>();
            foreach (var path in Directory.GetFiles(InboxFolder, "*.json").Order(StringComparer.Ordinal))
            {
                var message = Take(path, present);
                if (message != null)
                    deliver(message);
            }
            // Only what is still there is remembered, so that the memory stays as small as the inbox.
            _shown.IntersectWith(present);
        }
        catch (Exception e)
        {
            _inboxFailure.Report($"push: the inbox cannot be read: {e.Message}");
        }
        finally
        {
            Volatile.Write(ref _polling, 0);
        }
    }

    private PushMessage? Take(string path, HashSet<(string, long, DateTime)> present)
    {
        var name = Path.GetFileName(path);
        var info = new FileInfo(path);
        var key = (name, info.Exists ? info.Length : -1, info.Exists ? info.LastWriteTimeUtc : default(DateTime));
        present.Add(key);
        if (_shown.Contains(key))
            return null;
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxMessageBytes, InboxFolder);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (IOException e)
        {
            Reject(path, key, $"push: {name} is not a message ({Reason(e.Message, path)}); moved aside");
            return null;
        }
        var message = Parse(bytes, out var problem);
        if (message == null)
        {
            Reject(path, key, $"push: {name} is not a message ({problem}); moved aside");
            return null;
        }
        try
        {
            File.Delete(path);
            _inboxFailure.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _shown.Add(key);
            _inboxFailure.Report($"push: the inbox {RegularFile.Show(InboxFolder)} cannot be changed ({e.Message}); each message is shown once and left there");
        }
        return message;
    }

    /// <summary>The reason without the path it starts with (the line names the file already).</summary>
    private static string Reason(string message, string path)
    {
        var shown = RegularFile.Show(path);
        return message.StartsWith(shown, StringComparison.Ordinal) ? message[shown.Length..].Trim() : message;
    }

    /// <summary>A message or none; never throws, whatever the bytes hold.</summary>
    internal static PushMessage? Parse(byte[] bytes, out string problem)
    {
        try
        {
            RegularFile.DecodeUtf8(bytes, "the message");
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            // Every key and text must decode, not only the three read: "\ud800" alone is no text.
            foreach (var property in root.EnumerateObject())
            {
                _ = property.Name;
                if (property.Value.ValueKind == JsonValueKind.String)
                    property.Value.GetString();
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
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or ArgumentException)
        {
            problem = e is IOException ? "its text is not UTF-8" : e is InvalidOperationException ? "a text in it does not decode" : e.Message;
            return null;
        }
    }

    private void Reject(string path, (string, long, DateTime) key, string line)
    {
        try
        {
            File.Move(path, path + RejectedSuffix, overwrite: true);
            _log.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _shown.Add(key);
            _inboxFailure.Report($"push: the inbox {RegularFile.Show(InboxFolder)} cannot be changed ({e.Message}); what is not a message there is left as it is");
        }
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
