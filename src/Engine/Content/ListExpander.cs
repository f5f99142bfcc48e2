using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dezar.Engine.Content;

/// <summary>One entry of a content list: its values and the file that states them, to name in an error.</summary>
public sealed record ContentListEntry(JsonObject Values, string File)
{
    /// <summary>The value under a key, or under a dotted path of keys ("price.cash"); none when it is not there.</summary>
    public JsonNode? Find(string path)
    {
        JsonNode? node = Values;
        foreach (var key in path.Split('.'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(key, out node))
                return null;
        }
        return node;
    }

    public string? Text(string path) => Find(path) is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    public int? Int(string path) => Find(path) is JsonValue v && v.TryGetValue<int>(out var i) ? i : null;

    public float? Number(string path) =>
        Find(path) is JsonValue v && v.GetValueKind() == JsonValueKind.Number && double.TryParse(v.ToJsonString(), CultureInfo.InvariantCulture, out var d) ? (float)d : null;
}

/// <summary>
/// Repeats part of a content file once per entry of a list that the content states once (the levels, the store's
/// items): <c>{ "forEach": "levels", "make": ... }</c> stands, in an array, for one copy of "make" per entry, and
/// anywhere else for the array of those copies. Inside "make", a string "{key}" becomes the entry's value under that
/// key (a number stays a number), "{key}" inside a longer string becomes its text, and "{index}" is the entry's place
/// in the list. "forEach" may also name an array value of the entry around it ("{stats}"), whose own keys then come
/// first.
/// </summary>
internal sealed class ListExpander
{
    public const string ForEachKey = "forEach";
    public const string MakeKey = "make";

    private readonly string _file;
    private readonly Func<string, IReadOnlyList<ContentListEntry>?> _lists;
    private readonly IEnumerable<string> _listNames;
    private readonly List<ContentListEntry> _scopes = new();

    private ListExpander(string file, Func<string, IReadOnlyList<ContentListEntry>?> lists, IEnumerable<string> listNames)
    {
        _file = file;
        _lists = lists;
        _listNames = listNames;
    }

    /// <summary>Whether the text of a file asks for any repetition (most files do not, and are used as parsed).</summary>
    public static bool Wanted(string text) => text.Contains("\"" + ForEachKey + "\"", StringComparison.Ordinal);

    public static JsonElement Expand(JsonElement root, string file, Func<string, IReadOnlyList<ContentListEntry>?> lists, IEnumerable<string> listNames)
    {
        var expander = new ListExpander(file, lists, listNames);
        var node = expander.Walk(ToNode(root, file), "");
        using var document = JsonDocument.Parse(node?.ToJsonString() ?? "null");
        return document.RootElement.Clone();
    }

    /// <summary>A parsed value as an editable tree (its raw text may still hold comments and trailing commas).</summary>
    public static JsonNode? ToNode(JsonElement element, string file)
    {
        try
        {
            var node = JsonNode.Parse(element.GetRawText(), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 128 });
            // An object's keys are read on first use: read them all now, so that a key given twice shows here.
            Touch(node);
            return node;
        }
        catch (ArgumentException e)
        {
            // An editable tree cannot hold a key twice; the builder would refuse it too.
            throw new SceneLoadException(file, "", "", $"a key appears twice in one object: {e.Message}");
        }
    }

    private static void Touch(JsonNode? node)
    {
        if (node is JsonObject obj)
            foreach (var (_, value) in obj)
                Touch(value);
        else if (node is JsonArray array)
            foreach (var item in array)
                Touch(item);
    }

    private JsonNode? Walk(JsonNode? node, string where)
    {
        switch (node)
        {
            case JsonObject obj when obj.ContainsKey(ForEachKey):
            {
                var result = new JsonArray();
                foreach (var copy in Repeat(obj, where))
                    result.Add(copy);
                return result;
            }
            case JsonObject obj:
            {
                var result = new JsonObject();
                foreach (var (key, value) in obj)
                    result[key] = Walk(value, Join(where, key));
                return result;
            }
            case JsonArray array:
            {
                var result = new JsonArray();
                var i = 0;
                foreach (var item in array)
                {
                    var itemWhere = $"{where}[{i++}]";
                    if (item is JsonObject repeat && repeat.ContainsKey(ForEachKey))
                    {
                        foreach (var copy in Repeat(repeat, itemWhere))
                            result.Add(copy);
                    }
                    else
                        result.Add(Walk(item, itemWhere));
                }
                return result;
            }
            case JsonValue value when _scopes.Count > 0 && value.GetValueKind() == JsonValueKind.String:
                return Substitute(value.GetValue<string>(), where);
            default:
                return node?.DeepClone();
        }
    }

    private List<JsonNode?> Repeat(JsonObject repeat, string where)
    {
        foreach (var (key, _) in repeat)
            if (key is not (ForEachKey or MakeKey))
                throw Fail(Join(where, key), $"unknown key '{key}' in a repetition (known keys: {ForEachKey}, {MakeKey})");
        if (!repeat.TryGetPropertyValue(MakeKey, out var make))
            throw Fail(Join(where, MakeKey), $"a repetition needs a \"{MakeKey}\": what to make once per entry");
        var at = Join(where, ForEachKey);
        var entries = Entries(repeat[ForEachKey], at);
        var copies = new List<JsonNode?>(entries.Count);
        foreach (var entry in entries)
        {
            _scopes.Add(entry);
            copies.Add(Walk(make, Join(where, MakeKey)));
            _scopes.RemoveAt(_scopes.Count - 1);
        }
        return copies;
    }

    private IReadOnlyList<ContentListEntry> Entries(JsonNode? source, string at)
    {
        if (source is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            var name = v.GetValue<string>();
            if (name.StartsWith('{'))
                source = Substitute(name, at);
            else
                return _lists(name) ?? throw Fail(at, $"no list named '{name}' (the content's lists: {string.Join(", ", _listNames)})");
        }
        if (source is not JsonArray array)
            throw Fail(at, $"\"{ForEachKey}\" names a list of the content or holds an array, found {Describe(source)}");
        var entries = new List<ContentListEntry>(array.Count);
        foreach (var item in array)
        {
            var values = item is JsonObject obj ? (JsonObject)obj.DeepClone() : new JsonObject { ["value"] = item?.DeepClone() };
            values["index"] = entries.Count;
            entries.Add(new ContentListEntry(values, _scopes.Count > 0 ? _scopes[^1].File : _file));
        }
        return entries;
    }

    private JsonNode? Substitute(string text, string where)
    {
        if (text.Length > 2 && text[0] == '{' && text[^1] == '}' && IsKey(text.AsSpan(1, text.Length - 2)))
            return Lookup(text[1..^1], where)?.DeepClone();
        if (!text.Contains('{'))
            return JsonValue.Create(text);
        var result = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var close = text[i] == '{' ? text.IndexOf('}', i + 1) : -1;
            if (close > i + 1 && IsKey(text.AsSpan(i + 1, close - i - 1)))
            {
                result.Append(AsText(Lookup(text[(i + 1)..close], where)));
                i = close + 1;
            }
            else
                result.Append(text[i++]);
        }
        return JsonValue.Create(result.ToString());
    }

    private JsonNode? Lookup(string key, string where)
    {
        for (var i = _scopes.Count - 1; i >= 0; i--)
            if (_scopes[i].Find(key) is { } found)
                return found;
        if (_scopes.Count == 0)
            throw Fail(where, $"'{{{key}}}' stands for a value of a list's entry, and no \"{ForEachKey}\" is around it");
        var entry = _scopes[^1];
        var known = string.Join(", ", entry.Values.Select(p => p.Key));
        var from = entry.File == _file ? "" : $" (the entry comes from {entry.File})";
        throw Fail(where, $"'{{{key}}}' is not a value of the list's entry {entry.Values["index"]}{from}; it holds {known}");
    }

    private static string AsText(JsonNode? node) => node switch
    {
        null => "null",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    private static bool IsKey(ReadOnlySpan<char> s)
    {
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_'))
            return false;
        foreach (var c in s)
            if (!(char.IsLetterOrDigit(c) || c is '_' or '.'))
                return false;
        return true;
    }

    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray a => $"an array of {a.Count}",
        _ => $"the value {node.ToJsonString()}",
    };

    private static string Join(string where, string key) => where.Length == 0 ? key : where + "." + key;

    private SceneLoadException Fail(string field, string problem) => new(_file, "", field, problem);
}
