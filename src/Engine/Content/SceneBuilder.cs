/*
 * BuildScene makes a scene file's root objects in two passes. The first walks the JSON through
 * BuildEntry, which leads to a scatter, a template use or a plain object, and comes back through
 * AddChildren; component fields are merely queued in _pending, each with the Scope of its file.
 * RegisterPaths then records the finished tree, and BindFields reads the queued values, with
 * ResolveReference looking up ids and paths. Instantiate gives each template copy a Scope of its
 * own. The working state lives in the instance and is not cleared, so a builder serves one build.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Dezar.Engine.Content;

/// <summary>
/// One build of a scene file: creates its objects outside every scene, expands templates and floor plans, then
/// binds the component fields once every object exists, so that references may point forwards. Any bad content
/// throws a <see cref="SceneLoadException"/> before a single object is live.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>The ids and paths a file's references are resolved against: a scene, or one use of a template.</summary>
    internal sealed class Scope
    {
        public Scope(string file) => File = file;

        public string File { get; }

        /// <summary>
        /// Filled by ApplyCommon while objects are built; a second use of an id within one scope is
        /// an error.
        /// </summary>
        public Dictionary<string, SceneObject> Ids { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Filled by RegisterPaths once the tree stands. Keys look like "/Root/Child", and the
        /// first object to claim a path keeps it.
        /// </summary>
        public Dictionary<string, SceneObject> Paths { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// A field value waiting for BindFields. The scope is that of the file the value was written
    /// in, which for an override is the using file and not the template's.
    /// </summary>
    private readonly record struct PendingField(Component Target, FieldInfo Field, JsonElement Value, Scope Scope);

    /// <summary>
    /// These lists are handed to RequireKeys, one for each kind of entry, so a new key belongs in
    /// its list as well as in the method that reads it.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "id", "transform", "components", "children", "floorPlan", "cell", "static"];
    private static readonly string[] TemplateUseKeys = ["template", "name", "tag", "layer", "active", "id", "transform", "overrides", "components", "children", "cell", "static"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    private static readonly string[] OverrideKeys = ["path", "component", "enabled", "fields", "active"];
    /// <summary>
    /// There is no "id" here: ApplyCommon would give it to the first copy and fail on the second.
    /// </summary>
    private static readonly string[] ScatterKeys = ["scatter", "name", "tag", "layer", "active", "count", "seed", "area", "rotation", "scale", "overrides"];
    private static readonly string[] RangeKeys = ["min", "max"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];

    /// <summary>More copies than this in one scatter is taken for a typing slip.</summary>
    public const int MaxScatterCount = 10000;
    private static readonly string[] NamingSuffixes = ["Btn", "Panel", "Obj"];

    private readonly ContentLibrary _library;
    private readonly World _world;
    private readonly FieldValueReader _reader;
    /// <summary>
    /// Bound in list order, so a later entry for the same field wins: a template's own fields are
    /// queued before the overrides of its use.
    /// </summary>
    private readonly List<PendingField> _pending = new();
    /// <summary>
    /// Names of the templates being instantiated, outermost first; Instantiate adds a name on entry
    /// and takes it off when the copy is done.
    /// </summary>
    private readonly List<string> _templateChain = new();
    /// <summary>
    /// One copy per template name, made when a field first refers to it. These copies hang under no
    /// scene root.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _detachedTemplates = new(StringComparer.Ordinal);
    /// <summary>
    /// The roots of those copies, compared by reference, by which IsInScene tells them from scene
    /// objects.
    /// </summary>
    private readonly HashSet<SceneObject> _detachedRoots = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The floor plan of each object that has one, so that a child's "cell" can find its parent's.
    /// </summary>
    private readonly Dictionary<SceneObject, FloorPlan> _plans = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// For each scene object that a field refers to, the distinct names of those fields;
    /// WarnAboutNames reads it at the end.
    /// </summary>
    private readonly Dictionary<SceneObject, HashSet<string>> _namedBy = new(ReferenceEqualityComparer.Instance);

    /// <param name="namesOnly">Only check the content: assets are looked up by name but not made.</param>
    public SceneBuilder(ContentLibrary library, World world, bool namesOnly = false)
    {
        _library = library;
        _world = world;
        _reader = new FieldValueReader(this, world.Assets, namesOnly);
    }

    public IReadOnlyList<SceneObject> BuildScene(string file)
    {
        var root = _library.Parse(file);
        var at = new JsonShape(file, "");
        at.RequireKeys(root, "scene file", "objects");
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw at.At("objects").Fail("a scene file holds an \"objects\" array");
        var scope = new Scope(file);
        var roots = new List<SceneObject>();
        foreach (var item in objects.EnumerateArray())
            BuildEntry(item, null, scope, "", roots);
        // Paths are taken after the whole tree is built and before fields bind, so a reference may
        // name an object further down the file, or one inside a template's copy, such as
        // "/House/Door".
        RegisterPaths(scope, roots);
        BindFields();
        WarnAboutNames();
        return roots;
    }

    // ---- objects ----

    /// <summary>One entry of an objects or children list: an object, a template use, or a scatter of copies.</summary>
    private void BuildEntry(JsonElement json, SceneObject? parent, Scope scope, string parentPath, List<SceneObject>? roots)
    {
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("scatter", out _))
        {
            BuildScatter(json, parent, scope, parentPath, roots);
            return;
        }
        var obj = BuildAny(json, parent, scope, parentPath);
        // For children roots is null, since the parent's transform already holds them.
        roots?.Add(obj);
    }

    /// <summary>
    /// "count" copies of a template, named after the entry with their number (Tree0, Tree1, ...), at positions drawn
    /// evenly from the "area" box of the parent's frame, with Euler angles from the "rotation" box and a uniform scale
    /// from the "scale" range. The same seed always gives the same copies.
    /// </summary>
    private void BuildScatter(JsonElement json, SceneObject? parent, Scope scope, string parentPath, List<SceneObject>? roots)
    {
        // The name has not been read yet, so errors show "?" in its place until the path is
        // replaced below.
        var at = new JsonShape(scope.File, parentPath.Length > 0 ? parentPath + "/?" : "?");
        at.RequireKeys(json, "scatter", ScatterKeys);
        var templateName = at.OptionalString(json, "scatter") ?? throw at.At("scatter").Fail("a scatter names the template it copies");
        var baseName = at.OptionalString(json, "name") ?? templateName;
        CheckName(baseName, at.At("name"));
        // Errors about the scatter as a whole carry the name with a star, such as "Tree*"; each
        // copy gets its own path in the loop.
        at = at with { ObjectPath = Join(parentPath, baseName + "*") };
        var count = at.OptionalInt(json, "count") ?? throw at.At("count").Fail("a scatter needs a \"count\" of copies");
        if (count is < 1 or > MaxScatterCount)
            throw at.At("count").Fail($"a scatter makes 1 to {MaxScatterCount} copies, found {count}");
        var seed = at.OptionalInt(json, "seed") ?? 0;
        if (!json.TryGetProperty("area", out var areaJson))
            throw at.At("area").Fail("a scatter needs an \"area\": { \"min\": [x, y, z], \"max\": [x, y, z] }");
        var (areaMin, areaMax) = ReadBox(areaJson, at.At("area"));
        // Without a rotation both corners are zero. Between still draws three numbers for it, so
        // adding a rotation later leaves the positions and scales of the copies as they were.
        var (turnMin, turnMax) = json.TryGetProperty("rotation", out var turnJson) ? ReadBox(turnJson, at.At("rotation")) : (Vector3.Zero, Vector3.Zero);
        var (scaleMin, scaleMax) = (1f, 1f);
        if (json.TryGetProperty("scale", out var scaleJson))
        {
            var n = at.At("scale").Numbers(scaleJson, 2, "[smallest, largest]");
            // Equal ends are allowed and give one fixed scale.
            if (n[0] <= 0 || n[1] < n[0])
                throw at.At("scale").Fail($"a scale range is [smallest, largest] with 0 < smallest <= largest, found [{n[0]}, {n[1]}]");
            (scaleMin, scaleMax) = (n[0], n[1]);
        }

        var random = new ScatterRandom(seed);
        for (var i = 0; i < count; i++)
        {
            var name = baseName + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var copyAt = at with { ObjectPath = Join(parentPath, name) };
            // Each copy is instantiated anew, so it has its own scope and its own queued fields.
            var obj = Instantiate(templateName, copyAt.At("scatter"));
            obj.Name = name;
            if (parent != null)
                obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
            ApplyCommon(obj, json, scope, copyAt);
            var t = obj.Transform;
            // The draws come in a fixed order, position, rotation, scale, and changing it would
            // rearrange the copies of existing seeds. The drawn position replaces the template's
            // own, while turn and scale are laid over it: a range of 0.8 to 1.2 and a draw of 0.25
            // multiply the scale by 0.9.
            t.LocalPosition = random.Between(areaMin, areaMax);
            t.LocalRotation = VectorMath.FromEulerDegrees(random.Between(turnMin, turnMax)) * t.LocalRotation;
            t.LocalScale *= scaleMin + (scaleMax - scaleMin) * random.Next();
            if (json.TryGetProperty("overrides", out var overrides))
                ApplyOverrides(obj, overrides, scope, copyAt);
            roots?.Add(obj);
        }
    }

    private static (Vector3 Min, Vector3 Max) ReadBox(JsonElement json, JsonShape at)
    {
        at.RequireKeys(json, at.Field, RangeKeys);
        if (!json.TryGetProperty("min", out var minJson) || !json.TryGetProperty("max", out var maxJson))
            throw at.Fail($"\"{at.Field}\" holds both \"min\" and \"max\"");
        var min = at.At(at.Field + ".min").Vector3(minJson);
        var max = at.At(at.Field + ".max").Vector3(maxJson);
        // Equal ends pass, so an area may be flat, for example with y at 0 in both corners.
        if (max.X < min.X || max.Y < min.Y || max.Z < min.Z)
            throw at.Fail($"\"max\" {Show(max)} lies below \"min\" {Show(min)} on some axis");
        return (min, max);
    }

    private static string Show(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");

    /// <summary>A small generator of its own, so that a seed places the same copies whatever the runtime's Random does.</summary>
    private struct ScatterRandom(int seed)
    {
        /// <summary>
        /// The cast through uint turns a negative seed into a number of its own: -1 becomes
        /// 4294967295 before it is widened.
        /// </summary>
        private ulong _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

        /// <summary>A number from 0 up to but excluding 1 (split-mix 64).</summary>
        public float Next()
        {
            // The state moves on by a fixed step; the mixing below works on the copy in z and does
            // not feed back into it.
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            // The top 24 bits are kept because a float holds that many exactly: the largest result
            // is 16777215 / 16777216, which does not round up to 1.
            return (float)((z >> 40) * (1.0 / (1UL << 24)));
        }

        /// <summary>
        /// Arguments are evaluated from left to right, so X, Y and Z take three numbers in that
        /// order.
        /// </summary>
        public Vector3 Between(Vector3 min, Vector3 max) =>
            new(min.X + (max.X - min.X) * Next(), min.Y + (max.Y - min.Y) * Next(), min.Z + (max.Z - min.Z) * Next());
    }

    /// <summary>
    /// The caller may admit further keys through extraKeys; entries placed by a floor plan are
    /// built with "kind" allowed.
    /// </summary>
    private SceneObject BuildAny(JsonElement json, SceneObject? parent, Scope scope, string parentPath, params string[] extraKeys)
    {
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("template", out _))
            return BuildTemplateUse(json, parent, scope, parentPath, extraKeys);
        return BuildObject(json, parent, scope, parentPath, extraKeys);
    }

    /// <summary>
    /// Builds a plain object with its subtree. The plan is stored before the children are built,
    /// because their "cell" looks it up. The object's own cell and the static mark come last,
    /// because the one adds to the transform and the other needs the finished subtree.
    /// </summary>
    private SceneObject BuildObject(JsonElement json, SceneObject? parent, Scope scope, string parentPath, string[] extraKeys)
    {
        var at = new JsonShape(scope.File, parentPath.Length > 0 ? parentPath + "/?" : "?");
        at.RequireKeys(json, "object", extraKeys.Length == 0 ? ObjectKeys : [.. ObjectKeys, .. extraKeys]);
        var name = at.OptionalString(json, "name") ?? throw at.At("name").Fail("an object needs a \"name\"");
        CheckName(name, at.At("name"));
        at = at with { ObjectPath = Join(parentPath, name) };

        var obj = new SceneObject(name);
        if (parent != null)
            obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        ApplyCommon(obj, json, scope, at);
        if (json.TryGetProperty("transform", out var transform))
            ApplyTransform(obj, transform, at.At("transform"));
        if (json.TryGetProperty("components", out var components))
            AddComponents(obj, components, scope, at);
        if (json.TryGetProperty("floorPlan", out var planJson))
        {
            var plan = FloorPlan.Parse(planJson, at.At("floorPlan"));
            _plans[obj] = plan;
            plan.BuildGeometry(obj, _world.Assets, _world.Log, at.At("floorPlan"));
            foreach (var placement in plan.Placements)
            {
                var placed = BuildAny(placement.Json, obj, scope, at.ObjectPath, "kind");
                // The entry's own transform has been applied by now, so it counts as an offset
                // from the cell.
                PlaceOnCell(placed, plan, placement.Column, placement.Row);
            }
        }
        if (json.TryGetProperty("children", out var children))
            AddChildren(obj, children, scope, at);
        ApplyCell(obj, json, parent, at);
        ApplyStatic(obj, json, at);
        return obj;
    }

    /// <summary>
    /// Overrides run before the use's own components and children are added, so their paths and
    /// component types are matched against what the template brought.
    /// </summary>
    private SceneObject BuildTemplateUse(JsonElement json, SceneObject? parent, Scope scope, string parentPath, string[] extraKeys)
    {
        var at = new JsonShape(scope.File, parentPath.Length > 0 ? parentPath + "/?" : "?");
        at.RequireKeys(json, "template use", extraKeys.Length == 0 ? TemplateUseKeys : [.. TemplateUseKeys, .. extraKeys]);
        var templateName = at.OptionalString(json, "template") ?? throw at.At("template").Fail("expected a template name");
        var rename = at.OptionalString(json, "name");
        if (rename != null)
            CheckName(rename, at.At("name"));
        // Errors name the use by its new name, or by the template's name if it gives none; in that
        // case the object itself keeps the name from the template file.
        at = at with { ObjectPath = Join(parentPath, rename ?? templateName) };

        var obj = Instantiate(templateName, at.At("template"));
        if (rename != null)
            obj.Name = rename;
        if (parent != null)
            obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        ApplyCommon(obj, json, scope, at);
        if (json.TryGetProperty("transform", out var transform))
            ApplyTransform(obj, transform, at.At("transform"));
        if (json.TryGetProperty("overrides", out var overrides))
            ApplyOverrides(obj, overrides, scope, at);
        if (json.TryGetProperty("components", out var components))
            AddComponents(obj, components, scope, at);
        if (json.TryGetProperty("children", out var children))
            AddChildren(obj, children, scope, at);
        ApplyCell(obj, json, parent, at);
        ApplyStatic(obj, json, at);
        return obj;
    }

    /// <summary>A fresh copy of a template's objects, with its own ids and paths; its fields bind later.</summary>
    private SceneObject Instantiate(string templateName, JsonShape at)
    {
        var file = _library.TemplateFile(templateName) ?? throw at.Fail($"unknown template '{templateName}'");
        // The chain holds the templates still being built, so A using B using A fails with "A -> B
        // -> A". Two uses side by side pass, since the first has left the chain when the second
        // starts.
        if (_templateChain.Contains(templateName))
            throw at.Fail($"templates use each other in a cycle: {string.Join(" -> ", _templateChain)} -> {templateName}");
        _templateChain.Add(templateName);
        var root = _library.Parse(file);
        var scope = new Scope(file);
        // The root of a template file may itself be a template use, since BuildAny takes both
        // forms.
        var obj = BuildAny(root, null, scope, "");
        // Paths are recorded before the caller renames or re-parents the copy, so references
        // within the template go on using the names in its own file.
        RegisterPaths(scope, [obj]);
        _templateChain.RemoveAt(_templateChain.Count - 1);
        return obj;
    }

    /// <summary>
    /// A key that is absent leaves the object's value alone, so a template use changes just what it
    /// states. The id goes into the scope of the using file, not the template's.
    /// </summary>
    private void ApplyCommon(SceneObject obj, JsonElement json, Scope scope, JsonShape at)
    {
        if (at.OptionalString(json, "tag") is { } tag)
            obj.Tag = tag;
        if (at.OptionalInt(json, "layer") is { } layer)
        {
            if (layer is < 0 or > 31)
                throw at.At("layer").Fail($"a layer lies between 0 and 31, found {layer}");
            obj.Layer = layer;
        }
        if (at.OptionalBool(json, "active") is { } active)
            obj.SetActive(active);
        if (at.OptionalString(json, "id") is { } id)
        {
            if (id.Length == 0)
                throw at.At("id").Fail("an id is not empty");
            if (scope.Ids.TryGetValue(id, out var other))
                throw at.At("id").Fail($"the id '{id}' is already used by '{other.Path}'");
            scope.Ids[id] = obj;
        }
    }

    /// <summary>
    /// "static": true promises that nothing in the object's subtree moves or changes its look: its mesh renderers and
    /// point lights become static (merged, and baked into the static geometry, at level load).
    /// </summary>
    private static void ApplyStatic(SceneObject obj, JsonElement json, JsonShape at)
    {
        // A false does the same as leaving the key out: it does not undo a mark set further down
        // the subtree.
        if (at.OptionalBool(json, "static") != true)
            return;
        MarkStatic(obj);
    }

    /// <summary>
    /// Marks what exists at the time of the call, so it has to run after components, plan geometry
    /// and children are in place.
    /// </summary>
    private static void MarkStatic(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component is MeshRenderer r)
                r.Static = true;
            else if (component is Light { Kind: LightKind.Point } l)
                l.Static = true;
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            MarkStatic(obj.Transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Absent keys keep the present value, so a template use may give a new position and keep the
    /// template's scale.
    /// </summary>
    private static void ApplyTransform(SceneObject obj, JsonElement json, JsonShape at)
    {
        at.RequireKeys(json, "transform", TransformKeys);
        if (json.TryGetProperty("position", out var p))
            obj.Transform.LocalPosition = at.At("transform.position").Vector3(p);
        if (json.TryGetProperty("rotation", out var r))
            obj.Transform.LocalRotation = VectorMath.FromEulerDegrees(at.At("transform.rotation").Vector3(r));
        if (json.TryGetProperty("scale", out var s))
        {
            var scaleAt = at.At("transform.scale");
            // A single number scales evenly: 2 stands for [2, 2, 2].
            obj.Transform.LocalScale = s.ValueKind == JsonValueKind.Number ? new Vector3(scaleAt.Number(s)) : scaleAt.Vector3(s);
        }
    }

    private void ApplyCell(SceneObject obj, JsonElement json, SceneObject? parent, JsonShape at)
    {
        if (!json.TryGetProperty("cell", out var cell))
            return;
        var cellAt = at.At("cell");
        // The direct parent must own the plan; one further up does not count, and a root object
        // has no parent to ask.
        if (parent == null || !_plans.TryGetValue(parent, out var plan))
            throw cellAt.Fail("\"cell\" places an object on the floor plan of its parent, and the parent has none");
        var n = cellAt.Numbers(cell, 2, "[column, row]");
        // The numbers arrive as floats, so 2.5 is refused here; the cast below would quietly make
        // it 2.
        if (n[0] != MathF.Floor(n[0]) || n[1] != MathF.Floor(n[1]))
            throw cellAt.Fail("a cell is given by whole numbers [column, row]");
        var (column, row) = ((int)n[0], (int)n[1]);
        if (!plan.Contains(column, row))
            throw cellAt.Fail($"the cell [{column}, {row}] lies outside the floor plan ({plan.Columns} columns, {plan.Rows.Count} rows)");
        PlaceOnCell(obj, plan, column, row);
    }

    /// <summary>Moves an object from its own position, taken as an offset, to a cell's centre on the floor.</summary>
    private static void PlaceOnCell(SceneObject obj, FloorPlan plan, int column, int row)
    {
        // Adding keeps the offset: [0.5, 0, 0] on a centre of [3, 0, 7] ends at [3.5, 0, 7]. It
        // also means that a second call shifts the object again.
        obj.Transform.LocalPosition += plan.CellCenter(column, row);
        var yaw = plan.DoorwayYaw(column, row);
        // The yaw multiplies from the left, so the object's own rotation acts first and the turn
        // about the vertical axis after it.
        if (yaw != 0f)
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, VectorMath.Deg2Rad(yaw)) * obj.Transform.LocalRotation;
    }

    /// <summary>
    /// Children take the scope of the file that lists them, even when they are added to a
    /// template's copy, so their ids belong to the using file.
    /// </summary>
    private void AddChildren(SceneObject obj, JsonElement children, Scope scope, JsonShape at)
    {
        if (children.ValueKind != JsonValueKind.Array)
            throw FieldValueReader.Expected(at.At("children"), "an array of objects", children);
        foreach (var child in children.EnumerateArray())
            BuildEntry(child, obj, scope, at.ObjectPath, null);
    }

    private void AddComponents(SceneObject obj, JsonElement components, Scope scope, JsonShape at)
    {
        if (components.ValueKind != JsonValueKind.Array)
            throw FieldValueReader.Expected(at.At("components"), "an array of components", components);
        var index = 0;
        foreach (var json in components.EnumerateArray())
        {
            var componentAt = at.At($"components[{index++}]");
            componentAt.RequireKeys(json, "component", ComponentKeys);
            var typeName = componentAt.OptionalString(json, "type") ?? throw componentAt.Fail("a component needs a \"type\"");
            var type = _library.Types.Find(typeName, out var problem) ?? throw componentAt.At(typeName).Fail(problem);
            Component component;
            try
            {
                component = obj.AddComponent(type);
            }
            catch (Exception e) when (e is TargetInvocationException or MissingMethodException or ArgumentException)
            {
                // When a constructor throws, its exception sits inside the
                // TargetInvocationException, so the inner message is shown where there is one.
                throw componentAt.At(typeName).Fail($"the component cannot be created: {(e.InnerException ?? e).Message}");
            }
            // Field values are queued and not set here, since the objects they name may not exist
            // yet.
            SetEnabledAndQueueFields(component, json, scope, componentAt.At(typeName));
        }
    }

    /// <summary>
    /// Changes a template's copy after it was made. "active" and "enabled" take effect at once;
    /// field values join the queue behind the template's own and so replace them when bound.
    /// </summary>
    private void ApplyOverrides(SceneObject instance, JsonElement overrides, Scope scope, JsonShape at)
    {
        if (overrides.ValueKind != JsonValueKind.Array)
            throw FieldValueReader.Expected(at.At("overrides"), "an array of overrides", overrides);
        var index = 0;
        foreach (var json in overrides.EnumerateArray())
        {
            var overrideAt = at.At($"overrides[{index++}]");
            overrideAt.RequireKeys(json, "override", OverrideKeys);
            var path = overrideAt.OptionalString(json, "path") ?? "";
            // An empty or absent path means the root of the copy.
            var target = path.Length == 0 ? instance : instance.FindChild(path);
            if (target == null)
                throw overrideAt.At("path").Fail($"the template has no child at '{path}'");
            // From here on errors show the object that the override reaches, not the template use.
            var targetAt = overrideAt with { ObjectPath = target.Path };
            if (targetAt.OptionalBool(json, "active") is { } active)
                target.SetActive(active);
            var typeName = targetAt.OptionalString(json, "component");
            // Without a component an override may still switch its target on or off, but fields or
            // "enabled" would have no owner and are refused.
            if (typeName == null)
            {
                if (json.TryGetProperty("fields", out _) || json.TryGetProperty("enabled", out _))
                    throw targetAt.At("component").Fail("an override of fields or of the enabled flag names its \"component\" type");
                continue;
            }
            var type = _library.Types.Find(typeName, out var problem) ?? throw targetAt.At("component").Fail(problem);
            var component = target.GetComponent(type) ?? throw targetAt.At("component").Fail($"the template's object has no {typeName} to override");
            SetEnabledAndQueueFields(component, json, scope, targetAt.At(typeName));
        }
    }

    private void SetEnabledAndQueueFields(Component component, JsonElement json, Scope scope, JsonShape at)
    {
        if (at.OptionalBool(json, "enabled") is { } enabled)
        {
            // The flag is refused on a component that is not a Behaviour even when it is true.
            if (component is not Behaviour behaviour)
                throw at.At($"{at.Field}.enabled").Fail($"{component.GetType().Name} has no enabled flag");
            behaviour.Enabled = enabled;
        }
        if (!json.TryGetProperty("fields", out var fields))
            return;
        var type = component.GetType();
        var fieldsAt = at.At($"{at.Field}.fields");
        fieldsAt.RequireUniqueKeys(fields, "set of fields");
        // Field names are checked now while their values wait, so a misspelt name is reported
        // before anything is bound.
        var map = FieldValueReader.FieldsOf(type);
        foreach (var p in fields.EnumerateObject())
        {
            if (!map.TryGetValue(p.Name, out var field))
                throw at.At($"{type.Name}.{p.Name}").Fail($"{type.Name} has no public field '{p.Name}' ({FieldValueReader.KnownFields(type)})");
            _pending.Add(new PendingField(component, field, p.Value, scope));
        }
    }

    private static void RegisterPaths(Scope scope, IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
            RegisterPath(scope, root, "/" + root.Name);
    }

    /// <summary>
    /// Goes depth first, children in order. TryAdd keeps the first claim, so "/Room/Lamp" means the
    /// earlier of two lamps, though a child found under the second lamp alone still gets its path.
    /// </summary>
    private static void RegisterPath(Scope scope, SceneObject obj, string path)
    {
        scope.Paths.TryAdd(path, obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            RegisterPath(scope, child, path + "/" + child.Name);
        }
    }

    private static void CheckName(string name, JsonShape at)
    {
        // A '/' separates the steps of a path, so within a name it would make references
        // ambiguous.
        if (name.Length == 0 || name.Contains('/'))
            throw at.Fail($"an object's name is not empty and has no '/', found \"{name}\"");
    }

    private static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    // ---- fields ----

    private void BindFields()
    {
        // Binding a field may add a detached template, whose own fields join the end of the list.
        for (var i = 0; i < _pending.Count; i++)
        {
            var (target, field, value, scope) = _pending[i];
            // The path is asked for now, when parents and names are settled, so errors show the
            // object's final place.
            var at = new JsonShape(scope.File, target.SceneObject.Path, $"{target.GetType().Name}.{field.Name}");
            var result = _reader.Read(field.FieldType, value, at, scope);
            // References to detached templates are left out of the naming check, and an array of
            // references is not looked into.
            if (result is SceneObject or Component && IsInScene(result))
                NoteReference(result, field.Name);
            try
            {
                field.SetValue(target, result);
            }
            catch (ArgumentException e)
            {
                throw at.Fail($"the value does not fit the field: {e.Message}");
            }
            CheckBindings(result, at);
        }
    }

    /// <summary>A click binding whose target or method does not exist is bad content, found before anything runs.</summary>
    private static void CheckBindings(object? value, JsonShape at)
    {
        switch (value)
        {
            case ClickBinding binding when binding.Check() is { } problem:
                throw at.Fail($"binding: {problem}");
            case ClickBinding[] bindings:
                // An entry of the array may be null and is then passed over.
                for (var i = 0; i < bindings.Length; i++)
                    if (bindings[i]?.Check() is { } itsProblem)
                        throw at.Fail($"binding {i}: {itsProblem}");
                break;
        }
    }

    /// <summary>
    /// Resolves "@id", "@id:Type", "/Root/Child" or "/Root/Child:Type" in the scope of the file that holds the
    /// value, or { "template": "Name" }: the template's detached copy, shared by every field that names it.
    /// </summary>
    internal object? ResolveReference(Type fieldType, JsonElement v, JsonShape at, Scope scope)
    {
        SceneObject target;
        string? componentName = null;
        if (v.ValueKind == JsonValueKind.Object)
        {
            at.RequireKeys(v, "template reference", "template");
            var name = at.OptionalString(v, "template") ?? throw at.Fail("expected a template name");
            target = DetachedTemplate(name, at);
        }
        else if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            var colon = text.LastIndexOf(':');
            var address = colon > 0 ? text[..colon] : text;
            componentName = colon > 0 ? text[(colon + 1)..] : null;
            if (address.StartsWith('@'))
            {
                if (!scope.Ids.TryGetValue(address[1..], out target!))
                    throw at.Fail($"dangling reference: no object with the id '{address[1..]}' in {scope.File}");
            }
            else if (address.StartsWith('/'))
            {
                if (!scope.Paths.TryGetValue(address, out target!))
                    throw at.Fail($"dangling reference: no object at the path '{address}' in {scope.File}");
            }
            else
                throw at.Fail($"a reference is \"@id\", \"/Path/To/Object\" (either may end in \":ComponentType\") or {{ \"template\": \"Name\" }}, found \"{text}\"");
        }
        else
            throw FieldValueReader.Expected(at, $"a reference to {FieldValueReader.TypeName(fieldType)}", v);

        if (fieldType == typeof(SceneObject))
        {
            if (componentName != null)
                throw at.Fail($"the field holds a scene object; drop \":{componentName}\" from the reference");
            return target;
        }
        // Without a named type the field's own type decides what is fetched. A named one may be
        // narrower, for a field declared as a base type, but must be assignable to it.
        var wanted = fieldType;
        if (componentName != null && componentName != nameof(Transform))
        {
            wanted = _library.Types.Find(componentName, out var problem) ?? throw at.Fail(problem);
            if (!fieldType.IsAssignableFrom(wanted))
                throw at.Fail($"a {componentName} does not fit a field of type {fieldType.Name}");
        }
        else if (componentName == nameof(Transform) && fieldType != typeof(Transform) && !fieldType.IsAssignableFrom(typeof(Transform)))
            throw at.Fail($"a Transform does not fit a field of type {fieldType.Name}");
        // A Transform is taken from the object's property and goes through neither GetComponent
        // nor the type library.
        if (wanted == typeof(Transform) || (componentName == nameof(Transform)))
            return target.Transform;
        return target.GetComponent(wanted) ?? throw at.Fail($"'{target.Path}' has no {wanted.Name}");
    }

    /// <summary>
    /// The first call for a name makes the copy, and its fields join the end of _pending. A
    /// template with a field that refers to itself gets the stored copy when that field is bound,
    /// which keeps the queue from growing for ever.
    /// </summary>
    private SceneObject DetachedTemplate(string name, JsonShape at)
    {
        if (_detachedTemplates.TryGetValue(name, out var existing))
            return existing;
        var obj = Instantiate(name, at);
        _detachedTemplates[name] = obj;
        _detachedRoots.Add(obj);
        return obj;
    }

    private bool IsInScene(object value)
    {
        // Membership is judged by the root, so a component on a child of a detached copy also
        // counts as outside the scene.
        var obj = value as SceneObject ?? ((Component)value).SceneObject;
        return !_detachedRoots.Contains(obj.Root);
    }

    // ---- naming convention ----

    private void NoteReference(object value, string fieldName)
    {
        var obj = value as SceneObject ?? ((Component)value).SceneObject;
        if (!_namedBy.TryGetValue(obj, out var names))
            _namedBy[obj] = names = new HashSet<string>(StringComparer.Ordinal);
        names.Add(fieldName);
    }

    /// <summary>An object that one button, panel or object field names is expected to bear that field's name.</summary>
    private void WarnAboutNames()
    {
        foreach (var (obj, names) in _namedBy)
        {
            // Two different field names leave no single name to expect, so such an object is
            // passed over; several fields of the same name count once.
            if (names.Count != 1)
                continue;
            var field = names.First();
            // A field startBtn that points at an object named Button is logged, while a field
            // named start is not, as it lacks a suffix. The build goes on either way.
            if (obj.Name == field || !NamingSuffixes.Any(s => field.EndsWith(s, StringComparison.Ordinal)))
                continue;
            _world.Log.Write($"content: '{obj.Path}' is named by the field {field} only; name the object '{field}'");
        }
    }
}
