/*
 * Checks and reads parsed JSON values, turning each mismatch into a SceneLoadException that names
 * the file, object path and field. The struct is immutable: At yields a copy aimed at one field,
 * and the readers call Fail on that copy so the error points at the offending key. The Optional
 * readers look a key up in an object and return null when it is absent. Vector2 and Vector3 go
 * through Numbers, which passes each item to Number, while Describe words the "found" half of the
 * messages.
 */
using System.Numerics;
using System.Text.Json;

namespace Dezar.Engine.Content;

/// <summary>Where in the content a value comes from, to name it in an error.</summary>
internal readonly record struct JsonShape(string File, string ObjectPath, string Field = "")
{
    public JsonShape At(string field) => this with { Field = field };

    public SceneLoadException Fail(string problem) => new(File, ObjectPath, Field, problem);

    /// <summary>Checks that <paramref name="e"/> is an object with only the allowed keys, each once.</summary>
    public void RequireKeys(JsonElement e, string what, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail($"expected {Article(what)} {what} as a JSON object, found {Describe(e)}");
        HashSet<string>? seen = null;
        foreach (var p in e.EnumerateObject())
        {
            // A Field already set by the caller wins over the unknown key's name as the error's
            // location; the message names the key either way.
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw At(Field.Length > 0 ? Field : p.Name).Fail($"unknown key '{p.Name}' in {Article(what)} {what} (known keys: {string.Join(", ", allowed)})");
            // Created at the first key, so an empty object allocates no set.
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            // JsonElement keeps both copies of a repeated key and TryGetProperty returns the last,
            // so without this check the earlier value would be dropped silently.
            if (!seen.Add(p.Name))
                throw At(p.Name).Fail($"the key '{p.Name}' appears twice");
        }
    }

    /// <summary>Checks an object's keys for duplicates only.</summary>
    public void RequireUniqueKeys(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail($"expected {Article(what)} {what} as a JSON object, found {Describe(e)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
            if (!seen.Add(p.Name))
                throw At(p.Name).Fail($"the key '{p.Name}' appears twice");
    }

    public string? OptionalString(JsonElement obj, string key)
    {
        // An explicit null counts as absent here, whereas the bool, int and float readers reject
        // it.
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String)
            throw At(key).Fail($"expected a string, found {Describe(v)}");
        return v.GetString()!;
    }

    public bool? OptionalBool(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out var v))
            return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw At(key).Fail($"expected true or false, found {Describe(v)}"),
        };
    }

    public int? OptionalInt(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out var v))
            return null;
        // TryGetInt32 refuses fractions and values outside the int range, so 2.5 and 3000000000
        // both end in this error.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            throw At(key).Fail($"expected a whole number, found {Describe(v)}");
        return i;
    }

    public float? OptionalFloat(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out var v))
            return null;
        // Number reports against the current Field, so the key has to be set first.
        return At(key).Number(v);
    }

    public float Number(JsonElement v)
    {
        // The range is tested as a double, before the cast: 1e39 is a finite double but would
        // become infinity as a float.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw Fail($"expected a number, found {Describe(v)}");
        return (float)d;
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers.</summary>
    public float[] Numbers(JsonElement v, int count, string what)
    {
        // The exact length is settled here, so the fill below cannot overrun the array and callers
        // may index up to count - 1.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Fail($"expected {what} as an array of {count} numbers, found {Describe(v)}");
        var result = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray())
            result[i++] = Number(item);
        return result;
    }

    public Vector2 Vector2(JsonElement v)
    {
        var n = Numbers(v, 2, "a 2-vector");
        return new Vector2(n[0], n[1]);
    }

    public Vector3 Vector3(JsonElement v)
    {
        var n = Numbers(v, 3, "a 3-vector");
        return new Vector3(n[0], n[1], n[2]);
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{Shorten(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// A string of 40 characters stays whole; one of 41 becomes its first 40 plus "...".
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private static string Article(string what) => what.Length > 0 && "aeiou".Contains(what[0]) ? "an" : "a";
}
