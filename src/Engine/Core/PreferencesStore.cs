using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dezar.Engine;

/// <summary>
/// String key → 32-bit integer, float or string, kept in one human-readable file (<c>prefs.json</c>).
/// Writes are batched and made durable at the end of the frame (temp file, flush, atomic rename), so a crash
/// loses nothing written in an earlier frame.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _failing;

    /// <param name="filePath">The file, or none for a store that lives in memory only.</param>
    public PreferencesStore(string? filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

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
            IsDirty = true;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>
    /// Writes the file if anything changed since the last flush. A write that fails (a full disk, a folder without
    /// write access) is reported once in the log and tried again at the next flush; the values stay in memory.
    /// </summary>
    public void Flush()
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
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            var temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
                _log.Write($"preferences could not be saved to {FilePath} ({e.Message}); trying again with the next change");
            _failing = true;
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
        if (FilePath == null || !File.Exists(FilePath))
            return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not an object");
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
                loaded[property.Name] = ReadValue(property.Name, property.Value);
            foreach (var (k, v) in loaded)
                _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            // Never over an earlier bad file: each one is kept.
            var stamped = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmss", CultureInfo.InvariantCulture);
            var aside = stamped;
            for (var n = 2; File.Exists(aside); n++)
                aside = stamped + "-" + n;
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                _log.Write($"preferences file {FilePath} is unreadable ({e.Message}); starting empty, the old file is kept as {aside}");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Write($"preferences file {FilePath} is unreadable ({e.Message}) and could not be moved aside ({moveError.Message}); starting empty");
            }
            _values.Clear();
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
