using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dezar.Engine.Core;

/// <summary>
/// String key → 32-bit integer, float or string, kept in one human-readable file (<c>prefs.json</c>).
/// Writes are batched and made durable at the end of the frame (a freshly named temporary file, flush, atomic
/// rename, folder sync), so a crash loses nothing written in an earlier frame. Only a regular file of at most
/// 16 MB is read; a value that does not read is dropped and named in the log, and a file of which nothing reads is
/// kept aside.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly RepeatedFailure _saveFailure;
    /// <summary>After a failed write the next try waits for a new change and at least this long.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private bool _failing;
    private bool _changedSinceFailure;
    private TimeSpan _failedAt;

    /// <param name="filePath">The file, or none for a store that lives in memory only.</param>
    public PreferencesStore(string? filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
        _saveFailure = new RepeatedFailure(log);
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Time since some fixed moment; tests replace it to step past the retry delay.</summary>
    internal Func<TimeSpan> Now { get; set; } = () => System.Diagnostics.Stopwatch.GetElapsedTime(0);

    public bool IsDirty { get; private set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>
    /// Adds <paramref name="delta"/> to the integer under <paramref name="key"/> (read with <paramref name="defaultValue"/>)
    /// and stores the sum, held within the 32-bit range instead of wrapping round; returns the stored value.
    /// </summary>
    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        var sum = (int)Math.Clamp((long)GetInt(key, defaultValue) + delta, int.MinValue, int.MaxValue);
        SetInt(key, sum);
        return sum;
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "only finite floats can be stored");
        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            IsDirty = true;
            _changedSinceFailure = true;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        IsDirty = true;
        _changedSinceFailure = true;
    }

    /// <summary>
    /// Writes the file if anything changed since the last flush. A write that fails (a full disk, a folder without
    /// write access) is reported once in the log; the values stay in memory, and the next try comes with the next
    /// change, no sooner than <see cref="RetryDelay"/> after the failure.
    /// </summary>
    public void Flush()
    {
        if (IsDirty && _failing && (!_changedSinceFailure || Now() - _failedAt < RetryDelay))
            return;
        FlushNow();
    }

    /// <summary>Writes the file now if anything changed, whatever failed before (the last chance at exit).</summary>
    public void FlushNow()
    {
        if (!IsDirty)
            return;
        if (FilePath == null)
        {
            IsDirty = false;
            return;
        }
        try
        {
            var dir = Folder;
            Directory.CreateDirectory(dir);
            // A fresh name created exclusively and renamed over the file: a file or link planted under a fixed name is
            // never written through.
            RegularFile.Replace(FilePath, Serialize(), dir);
            IsDirty = false;
            _failing = false;
            _saveFailure.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = RegularFile.IsDiskFull(e) ? "the disk is full" : e.Message;
            _saveFailure.Report($"preferences could not be saved to {RegularFile.Show(FilePath)} ({why}); trying again with the next change");
            _failing = true;
            _changedSinceFailure = false;
            _failedAt = Now();
        }
    }

    private string Folder => Path.GetDirectoryName(Path.GetFullPath(FilePath!))!;

    private const string TempSuffix = RegularFile.TemporarySuffix;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is removed at the next start.
        }
    }

    internal byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var key in _values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                switch (_values[key])
                {
                    case int i:
                        writer.WriteNumber(key, i);
                        break;
                    case float f:
                        // A float always carries a decimal point so that it reads back as a float, not an integer.
                        var text = f.ToString("R", CultureInfo.InvariantCulture);
                        if (!text.Contains('.') && !text.Contains('E'))
                            text += ".0";
                        writer.WritePropertyName(key);
                        writer.WriteRawValue(text);
                        break;
                    case string s:
                        writer.WriteString(key, s);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        if (FilePath == null)
            return;
        RemoveLeftoverTemporaryFiles();
        byte[] bytes;
        switch (RegularFile.KindOf(FilePath))
        {
            case FileKind.Missing:
                return;
            case FileKind.Directory:
                // Nothing to read or move; saving reports the problem.
                return;
        }
        try
        {
            bytes = RegularFile.ReadAllBytes(FilePath, RegularFile.PreferencesLimit, Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return;
        }
        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        var dropped = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(Tolerant(bytes), ParseOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not an object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    dropped.Add("a key that is not valid text");
                    continue;
                }
                try
                {
                    loaded[name] = ReadValue(name, property.Value);
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException)
                {
                    dropped.Add($"'{Shorten(name)}' ({e.Message})");
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException or DecoderFallbackException)
        {
            SetAside(e.Message);
            return;
        }
        if (loaded.Count == 0 && dropped.Count > 0)
        {
            SetAside("no value reads: " + string.Join(", ", dropped));
            return;
        }
        foreach (var (k, v) in loaded)
            _values[k] = v;
        if (dropped.Count > 0)
        {
            // The next save drops them from the file: a copy keeps what they held.
            var copy = AsideName();
            try
            {
                using var stream = RegularFile.OpenWrite(copy, FileMode.CreateNew, Folder);
                stream.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                copy = $"not kept ({e.Message})";
            }
            _log.Write($"preferences file {RegularFile.Show(FilePath)}: dropped {string.Join(", ", dropped)}; the other {loaded.Count} values are kept, a copy of the file as {copy}");
            // Saved again without them at the next flush, so the next start does not copy the file again.
            IsDirty = true;
        }
    }

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The file as UTF-8 JSON, read the way a person or another tool may have left it: a byte-order mark, UTF-16 or
    /// UTF-32 text (told by its mark, or by the zero bytes around the first character, which JSON keeps in ASCII) and
    /// zero bytes at the end (a write cut short by a crash on some file systems). Comments and trailing commas are
    /// taken by the parser. Text that does not decode throws a <see cref="DecoderFallbackException"/>.
    /// </summary>
    private static ReadOnlyMemory<byte> Tolerant(byte[] bytes)
    {
        var end = bytes.Length;
        var encoding = Detect(bytes, out var skip);
        if (encoding == null)
        {
            while (end > skip && bytes[end - 1] == 0)
                end--;
            return bytes.AsMemory(skip, end - skip);
        }
        var text = encoding.GetString(bytes, skip, end - skip).TrimEnd('\0');
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The text's encoding when it is not UTF-8 (none for UTF-8), and the length of its byte-order mark.</summary>
    private static Encoding? Detect(byte[] b, out int skip)
    {
        skip = 0;
        if (b.Length >= 4 && b[0] == 0xff && b[1] == 0xfe && b[2] == 0 && b[3] == 0)
            return WithMark(new UTF32Encoding(bigEndian: false, byteOrderMark: false, throwOnInvalidCharacters: true), 4, out skip);
        if (b.Length >= 4 && b[0] == 0 && b[1] == 0 && b[2] == 0xfe && b[3] == 0xff)
            return WithMark(new UTF32Encoding(bigEndian: true, byteOrderMark: false, throwOnInvalidCharacters: true), 4, out skip);
        if (b.Length >= 3 && b[0] == 0xef && b[1] == 0xbb && b[2] == 0xbf)
        {
            skip = 3;
            return null;
        }
        if (b.Length >= 2 && b[0] == 0xff && b[1] == 0xfe)
            return WithMark(new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true), 2, out skip);
        if (b.Length >= 2 && b[0] == 0xfe && b[1] == 0xff)
            return WithMark(new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true), 2, out skip);
        if (b.Length >= 4 && b[0] != 0 && b[1] == 0 && b[2] == 0 && b[3] == 0)
            return new UTF32Encoding(bigEndian: false, byteOrderMark: false, throwOnInvalidCharacters: true);
        if (b.Length >= 4 && b[0] == 0 && b[1] == 0 && b[2] == 0 && b[3] != 0)
            return new UTF32Encoding(bigEndian: true, byteOrderMark: false, throwOnInvalidCharacters: true);
        if (b.Length >= 2 && b[0] != 0 && b[1] == 0)
            return new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);
        if (b.Length >= 2 && b[0] == 0 && b[1] != 0)
            return new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true);
        return null;
    }

    private static Encoding WithMark(Encoding encoding, int mark, out int skip)
    {
        skip = mark;
        return encoding;
    }

    private string AsideName()
    {
        var stamped = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmss", CultureInfo.InvariantCulture);
        var aside = stamped;
        for (var n = 2; RegularFile.KindOf(aside, followLink: false) != FileKind.Missing; n++)
            aside = stamped + "-" + n;
        return aside;
    }

    private static string Shorten(string text) => text.Length <= 64 ? text : text[..64] + "...";

    /// <summary>Moves an unreadable file aside, never over an earlier one: each is kept.</summary>
    private void SetAside(string reason)
    {
        var aside = AsideName();
        try
        {
            File.Move(FilePath!, aside, overwrite: false);
            _log.Write($"preferences file {RegularFile.Show(FilePath!)} is unreadable ({reason}); starting empty, the old file is kept as {RegularFile.Show(aside)}");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Write($"preferences file {RegularFile.Show(FilePath!)} is unreadable ({reason}) and could not be moved aside ({moveError.Message}); starting empty");
        }
        _values.Clear();
    }

    /// <summary>Temporary files of a save that a crash interrupted (only names this store makes).</summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath!))!;
        if (!Directory.Exists(dir))
            return;
        var prefix = Path.GetFileName(FilePath!) + ".";
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix))
            {
                var middle = Path.GetFileName(file)[prefix.Length..^TempSuffix.Length];
                if (middle.Length == 32 && middle.All(char.IsAsciiHexDigitLower))
                    TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static object ReadValue(string key, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return value.GetString()!;
            case JsonValueKind.Number:
                var raw = value.GetRawText();
                if (raw.Contains('.') || raw.Contains('e') || raw.Contains('E'))
                {
                    var f = float.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
                    if (!float.IsFinite(f))
                        throw new FormatException($"'{key}' is out of the float range");
                    return f;
                }
                if (value.TryGetInt32(out var i))
                    return i;
                throw new FormatException($"'{key}' is out of the 32-bit integer range");
            default:
                throw new FormatException($"'{key}' holds a {value.ValueKind}, not a number or a string");
        }
    }
}
