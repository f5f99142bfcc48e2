/*
 * Converts JSON values into .NET values for assignment by reflection, failing with a scene load
 * error that names the place in the JSON. Read is the hub: it settles null, then tests the target
 * type case by case, and calls itself again for the items of arrays and lists and for the fields
 * of data classes. References go to the scene builder and asset names to the asset library. The
 * shape passed along carries the path used in messages, extended at each nested step. Field maps
 * are cached for the whole process, while the builder, library and check mode belong to one
 * reader.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Dezar.Engine.Content;

/// <summary>
/// Turns a JSON value into a value of a field's type: numbers, bools, strings, enums by name, vectors, colours,
/// rotations as Euler degrees, arrays and lists, references to objects and components, assets by name, and plain
/// data classes with public fields.
/// </summary>
internal sealed class FieldValueReader
{
    /// <summary>
    /// Shared by all readers and filled on first use of a type. FieldsOf hands out the cached
    /// dictionary itself, so callers must only read it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldMaps = new();

    private readonly SceneBuilder _builder;
    private readonly AssetLibrary _assets;
    private readonly bool _namesOnly;

    /// <param name="namesOnly">Check asset names without making the assets (the fields stay empty): for content that
    /// is only checked, never played.</param>
    public FieldValueReader(SceneBuilder builder, AssetLibrary assets, bool namesOnly = false)
    {
        _builder = builder;
        _assets = assets;
        _namesOnly = namesOnly;
    }

    /// <summary>The settable public fields of a type by their exact names.</summary>
    public static Dictionary<string, FieldInfo> FieldsOf(Type type) =>
        FieldMaps.GetOrAdd(type, t =>
        {
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Readonly fields are left out, so naming one in JSON counts as an unknown field.
            // TryAdd keeps the first field found if a derived class hides an inherited one of the
            // same name, where Add would throw.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!f.IsInitOnly && !f.IsLiteral)
                    map.TryAdd(f.Name, f);
            return map;
        });

    public static string KnownFields(Type type)
    {
        var names = FieldsOf(type).Keys.ToList();
        return names.Count == 0 ? "it has no public fields" : "known fields: " + string.Join(", ", names);
    }

    /// <summary>
    /// The order of the cases matters: specific types come first and plain data last, because
    /// IsPlainData looks only at a type's general form.
    /// </summary>
    public object? Read(Type type, JsonElement v, JsonShape at, SceneBuilder.Scope scope)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Null suits reference types and nullable values: an int? field gets null, an int field
        // fails.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying == null)
                throw at.Fail($"null is not a value of type {TypeName(type)}");
            return null;
        }
        // From here int? is read as int; reflection accepts the boxed int for the nullable field.
        type = underlying ?? type;

        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected(at, "a string", v);
        if (type == typeof(bool))
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(at, "true or false", v),
            };
        // Nothing is rounded or wrapped: 2.5 and 3000000000 both fail here.
        if (type == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Expected(at, "a whole number", v);
        if (type == typeof(long))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Expected(at, "a whole number", v);
        if (type == typeof(float))
            return at.Number(v);
        // A literal too large for a double, such as 1e999, can parse as infinity, so the finite
        // test rejects it.
        if (type == typeof(double))
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw Expected(at, "a number", v);
        if (type.IsEnum)
            return ReadEnum(type, v, at);
        if (type == typeof(Vector2))
            return at.Vector2(v);
        if (type == typeof(Vector3))
            return at.Vector3(v);
        if (type == typeof(Vector4))
        {
            var n = at.Numbers(v, 4, "a 4-vector");
            return new Vector4(n[0], n[1], n[2], n[3]);
        }
        if (type == typeof(Quaternion))
            return VectorMath.FromEulerDegrees(at.Vector3(v));
        if (type == typeof(Color))
            return ReadColor(v, at);
        if (type == typeof(object))
            return ReadLoose(v, at);
        if (type == typeof(AudioClip))
            return ReadAsset(v, at, "audio clip", _assets.GetClip);
        if (type == typeof(Texture))
            return ReadAsset(v, at, "texture", _assets.GetTexture);
        if (type == typeof(Sprite))
            return ReadAsset(v, at, "sprite", _assets.GetSprite);
        if (type == typeof(MeshData))
            return ReadAsset(v, at, "mesh", _assets.GetMesh);
        // Must stay above the plain data case: a component class with public fields and a public
        // constructor would pass that test, and a new instance would be made instead of a
        // reference resolved.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
            return _builder.ResolveReference(type, v, at, scope);
        // Only one-dimensional arrays are read; int[][] works through recursion, while int[,]
        // falls through to the failure at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            var items = ReadItems(element, v, at, scope);
            var array = Array.CreateInstance(element, items.Count);
            for (var k = 0; k < items.Count; k++)
                array.SetValue(items[k], k);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(type.GetGenericArguments()[0], v, at, scope))
                list.Add(item);
            return list;
        }
        if (IsPlainData(type))
            return ReadData(type, v, at, scope);
        throw at.Fail($"fields of type {TypeName(type)} cannot be set from a scene file");
    }

    private List<object?> ReadItems(Type element, JsonElement v, JsonShape at, SceneBuilder.Scope scope)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Expected(at, $"an array of {TypeName(element)}", v);
        var items = new List<object?>(v.GetArrayLength());
        var index = 0;
        // Each item gets its own path, so an error in the third item of "waves" is reported at
        // waves[2].
        foreach (var item in v.EnumerateArray())
            items.Add(Read(element, item, at.At($"{at.Field}[{index++}]"), scope));
        return items;
    }

    /// <summary>
    /// Structs need no declared constructor, but classes need a public one without parameters. A
    /// type with no settable public fields is refused, since JSON could give it nothing.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        !type.IsAbstract && !type.IsPrimitive && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) != null)
        && FieldsOf(type).Count > 0;

    private object ReadData(Type type, JsonElement v, JsonShape at, SceneBuilder.Scope scope)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw Expected(at, $"an object with the fields of {TypeName(type)}", v);
        // EnumerateObject yields a repeated key each time, so without this check the last copy
        // would silently win.
        at.RequireUniqueKeys(v, TypeName(type));
        // Held as object so that a struct stays in one box, which SetValue changes in place.
        // Fields the JSON leaves out keep what construction gave them.
        var value = Activator.CreateInstance(type)!;
        var fields = FieldsOf(type);
        foreach (var p in v.EnumerateObject())
        {
            var fieldAt = at.At($"{at.Field}.{p.Name}");
            if (!fields.TryGetValue(p.Name, out var field))
                throw fieldAt.Fail($"{TypeName(type)} has no field '{p.Name}' ({KnownFields(type)})");
            field.SetValue(value, Read(field.FieldType, p.Value, fieldAt, scope));
        }
        return value;
    }

    private static object ReadEnum(Type type, JsonElement v, JsonShape at)
    {
        var names = Enum.GetNames(type);
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // The exact, case-sensitive name test comes first because Enum.Parse alone would also
            // take numeric text such as "3" and comma-separated names.
            if (Array.IndexOf(names, s) >= 0)
                return Enum.Parse(type, s);
        }
        throw at.Fail($"expected one of {string.Join(", ", names)} ({TypeName(type)}), found {JsonShape.Describe(v)}");
    }

    private static Color ReadColor(JsonElement v, JsonShape at)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c))
            return c;
        // Three numbers leave the colour opaque: [1, 0.5, 0] gets alpha 1. Text that is not a hex
        // colour and arrays of other lengths reach the failure below.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var n = at.Numbers(v, v.GetArrayLength(), "a colour");
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        throw at.Fail($"expected a colour as \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1, found {JsonShape.Describe(v)}");
    }

    private static object ReadLoose(JsonElement v, JsonShape at)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.String:
                return v.GetString()!;
            case JsonValueKind.Number:
                var raw = v.GetRawText();
                // The way the number is written picks the type: 3 gives an int, while 3.0 and 1e2
                // give floats. A whole number beyond the int range also becomes a float.
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && v.TryGetInt32(out var i))
                    return i;
                return at.Number(v);
            default:
                throw Expected(at, "a bool, a number or a string", v);
        }
    }

    private T? ReadAsset<T>(JsonElement v, JsonShape at, string kind, Func<string, T?> find) where T : class
    {
        if (v.ValueKind != JsonValueKind.String)
            throw Expected(at, $"the name of {(kind[0] == 'a' ? "an" : "a")} {kind}", v);
        var name = v.GetString()!;
        // In check mode a known name yields null, so a null result here means "found but not
        // made"; an unknown name fails in both modes.
        if (_namesOnly)
            return _assets.Contains<T>(name) ? null : throw at.Fail($"unknown {kind} '{name}' (not in the world's assets)");
        return find(name) ?? throw at.Fail($"unknown {kind} '{name}' (not in the world's assets)");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside an
    /// expression.
    /// </summary>
    public static SceneLoadException Expected(JsonShape at, string what, JsonElement v) =>
        at.Fail($"expected {what}, found {JsonShape.Describe(v)}");

    /// <summary>
    /// Builds readable names for messages recursively: List&lt;int[]&gt; comes out as
    /// "List&lt;int[]&gt;", with the backtick and arity of the runtime name cut off.
    /// </summary>
    public static string TypeName(Type type)
    {
        if (type.IsArray)
            return TypeName(type.GetElementType()!) + "[]";
        if (type.IsGenericType)
            return type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
        return type == typeof(int) ? "int" : type == typeof(float) ? "float" : type == typeof(bool) ? "bool" : type == typeof(string) ? "string" : type.Name;
    }
}
