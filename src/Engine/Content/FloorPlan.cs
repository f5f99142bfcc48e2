using System.Numerics;
using System.Text.Json;

namespace Dezar.Engine.Content;

/// <summary>What a character of a floor plan stands for.</summary>
public enum FloorCell
{
    /// <summary>
    /// Must stay the first member: its value 0 is what a new grid holds, so cells beyond the end of
    /// a short row count as outside.
    /// </summary>
    Outside,
    Floor,
    Wall,
    Doorway,
    Window,

    /// <summary>Floor with no ceiling over it: where stairs rise to the storey above.</summary>
    Stairwell,
}

/// <summary>
/// A level's layout as rows of characters, seen from above: columns run along +X, rows towards -Z, and
/// <see cref="Origin"/> is the (x, z) of the grid's top-left corner in the owning object's frame. It becomes floor,
/// wall and ceiling boxes (walls merged into runs) and the objects its legend places on cells.
/// </summary>
public sealed class FloorPlan
{
    private static readonly string[] Keys =
        ["cellSize", "wallHeight", "doorHeight", "windowSill", "windowTop", "origin", "rows", "legend", "textures", "colors", "ceiling"];

    private static readonly string[] SurfaceKeys = ["wall", "floor", "ceiling"];

    /// <summary>
    /// Indexed [row, column], while the public members take the column first.
    /// </summary>
    private FloorCell[,] _cells = new FloorCell[0, 0];

    public float CellSize { get; private set; } = 2f;

    public float WallHeight { get; private set; } = 3f;

    /// <summary>Height of a doorway's opening; a lintel fills the wall above it.</summary>
    public float DoorHeight { get; private set; } = 2.2f;

    /// <summary>Top of the lower wall part under a window.</summary>
    public float WindowSill { get; private set; } = 0.9f;

    /// <summary>Bottom of the wall part above a window.</summary>
    public float WindowTop { get; private set; } = 2.2f;

    /// <summary>
    /// The Y component holds a z coordinate.
    /// </summary>
    public Vector2 Origin { get; private set; }

    public bool HasCeiling { get; private set; } = true;

    public IReadOnlyList<string> Rows { get; private set; } = Array.Empty<string>();

    /// <summary>
    /// The length of the longest row; shorter rows are filled up with outside cells.
    /// </summary>
    public int Columns { get; private set; }

    /// <summary>
    /// Null, here as for the other two surfaces, means no texture: the box shows just its colour.
    /// </summary>
    public string? WallTexture { get; private set; }

    public string? FloorTexture { get; private set; }

    public string? CeilingTexture { get; private set; }

    public Color WallColor { get; private set; } = new(0.78f, 0.76f, 0.72f);

    public Color FloorColor { get; private set; } = new(0.55f, 0.4f, 0.28f);

    public Color CeilingColor { get; private set; } = new(0.6f, 0.6f, 0.62f);

    /// <summary>Objects the legend places, with the cell each goes to, in reading order.</summary>
    internal List<(int Column, int Row, JsonElement Json)> Placements { get; } = new();

    /// <summary>
    /// Positions off the grid read as outside, so neighbour lookups at the edge need no bounds
    /// check.
    /// </summary>
    public FloorCell this[int column, int row] => Contains(column, row) ? _cells[row, column] : FloorCell.Outside;

    public bool Contains(int column, int row) => column >= 0 && row >= 0 && row < Rows.Count && column < Columns;

    /// <summary>The centre of a cell at floor height, in the owning object's frame.</summary>
    public Vector3 CellCenter(int column, int row) =>
        new(Origin.X + (column + 0.5f) * CellSize, 0f, Origin.Y - (row + 0.5f) * CellSize);

    /// <summary>90 degrees for a doorway in a wall that runs along Z, so that a door placed there spans the gap.</summary>
    public float DoorwayYaw(int column, int row)
    {
        if (this[column, row] != FloorCell.Doorway)
            return 0f;
        // With "#D#" in one row the wall runs along X and the yaw is 0; with walls or windows just
        // above and below the doorway it is 90. If both directions have a solid neighbour, or
        // neither has, the yaw stays 0.
        var alongX = IsSolid(this[column - 1, row]) || IsSolid(this[column + 1, row]);
        var alongZ = IsSolid(this[column, row - 1]) || IsSolid(this[column, row + 1]);
        return alongZ && !alongX ? 90f : 0f;
    }

    /// <summary>
    /// A window is part of a wall, so a doorway beside one still finds its wall's direction.
    /// </summary>
    private static bool IsSolid(FloorCell cell) => cell is FloorCell.Wall or FloorCell.Window;

    internal static FloorPlan Parse(JsonElement json, JsonShape at)
    {
        at.RequireKeys(json, "floor plan", Keys);
        var plan = new FloorPlan();
        plan.CellSize = Measure(at, json, "cellSize", plan.CellSize, MinCellSize, MaxCellSize);
        plan.WallHeight = Measure(at, json, "wallHeight", plan.WallHeight, MinHeight, MaxHeight);
        plan.DoorHeight = Math.Min(Measure(at, json, "doorHeight", plan.DoorHeight, MinHeight, MaxHeight), plan.WallHeight);
        plan.WindowSill = Math.Min(Measure(at, json, "windowSill", plan.WindowSill, MinHeight, MaxHeight), plan.WallHeight);
        plan.WindowTop = Math.Clamp(Measure(at, json, "windowTop", plan.WindowTop, MinHeight, MaxHeight), plan.WindowSill, plan.WallHeight);
        plan.HasCeiling = at.OptionalBool(json, "ceiling") ?? true;
        if (json.TryGetProperty("origin", out var origin))
        {
            var originAt = at.At("floorPlan.origin");
            plan.Origin = originAt.Vector2(origin);
            if (!(MathF.Abs(plan.Origin.X) <= MaxReach && MathF.Abs(plan.Origin.Y) <= MaxReach))
                throw originAt.Fail($"each coordinate lies within {MaxReach} m of the level's centre, found [{plan.Origin.X}, {plan.Origin.Y}]");
        }

        var legend = DefaultLegend();
        if (json.TryGetProperty("legend", out var legendJson))
            ReadLegend(legendJson, at.At("floorPlan.legend"), legend);

        if (!json.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() == 0)
            throw at.At("floorPlan.rows").Fail("a floor plan needs \"rows\": an array of strings, one per row of cells");
        var lines = new List<string>();
        foreach (var row in rows.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.String)
                throw FieldValueReader.Expected(at.At($"floorPlan.rows[{lines.Count}]"), "a string of cells", row);
            lines.Add(row.GetString()!);
        }
        plan.Rows = lines;
        plan.Columns = lines.Max(l => l.Length);
        if (lines.Count > MaxCells || plan.Columns > MaxCells)
            throw at.At("floorPlan.rows").Fail($"a floor plan has at most {MaxCells} rows and columns, found {lines.Count} rows of up to {plan.Columns}");
        var farX = plan.Origin.X + plan.Columns * plan.CellSize;
        var farZ = plan.Origin.Y - lines.Count * plan.CellSize;
        if (!(MathF.Abs(farX) <= MaxReach && MathF.Abs(farZ) <= MaxReach))
            throw at.At("floorPlan.origin").Fail($"the plan's far corner [{farX}, {farZ}] lies more than {MaxReach} m from the level's centre");
        plan._cells = new FloorCell[lines.Count, plan.Columns];
        for (var r = 0; r < lines.Count; r++)
            for (var c = 0; c < lines[r].Length; c++)
            {
                var ch = lines[r][c];
                if (!legend.TryGetValue(ch, out var entry))
                    throw at.At($"floorPlan.rows[{r}]").Fail($"the character '{ch}' in column {c} is not in the legend");
                plan._cells[r, c] = entry.Kind;
                if (entry.Json is { } placed)
                    plan.Placements.Add((c, r, placed));
            }

        if (json.TryGetProperty("textures", out var textures))
        {
            var texturesAt = at.At("floorPlan.textures");
            texturesAt.RequireKeys(textures, "set of surface textures", SurfaceKeys);
            plan.WallTexture = texturesAt.OptionalString(textures, "wall");
            plan.FloorTexture = texturesAt.OptionalString(textures, "floor");
            plan.CeilingTexture = texturesAt.OptionalString(textures, "ceiling");
        }
        if (json.TryGetProperty("colors", out var colors))
        {
            var colorsAt = at.At("floorPlan.colors");
            colorsAt.RequireKeys(colors, "set of surface colours", SurfaceKeys);
            plan.WallColor = SurfaceColor(colors, "wall", colorsAt, plan.WallColor);
            plan.FloorColor = SurfaceColor(colors, "floor", colorsAt, plan.FloorColor);
            plan.CeilingColor = SurfaceColor(colors, "ceiling", colorsAt, plan.CeilingColor);
        }
        return plan;
    }

    /// <summary>
    /// A new dictionary for each call, because ReadLegend writes the plan's own entries into it. No
    /// default character stands for a stairwell; a plan that needs one must name it in its legend.
    /// </summary>
    private static Dictionary<char, (FloorCell Kind, JsonElement? Json)> DefaultLegend() => new()
    {
        ['#'] = (FloorCell.Wall, null),
        ['.'] = (FloorCell.Floor, null),
        ['D'] = (FloorCell.Doorway, null),
        ['W'] = (FloorCell.Window, null),
        [' '] = (FloorCell.Outside, null),
    };

    /// <summary>
    /// A legend entry is a cell kind ("wall", "floor", "doorway", "window", "outside"), a template name placed on a
    /// floor cell, or an object (or template use) placed on the cell, with an optional "kind" for the cell beneath.
    /// </summary>
    private static void ReadLegend(JsonElement json, JsonShape at, Dictionary<char, (FloorCell Kind, JsonElement? Json)> legend)
    {
        at.RequireUniqueKeys(json, "legend");
        foreach (var p in json.EnumerateObject())
        {
            var entryAt = at.At($"{at.Field}.{p.Name}");
            // Length counts UTF-16 units, matching the char by char reading of the rows, so a
            // symbol made of a surrogate pair is refused.
            if (p.Name.Length != 1)
                throw entryAt.Fail($"a legend key is one character, found \"{p.Name}\"");
            var ch = p.Name[0];
            var value = p.Value;
            if (value.ValueKind == JsonValueKind.String)
            {
                var word = value.GetString()!;
                // Cell kinds win over template names. A template that is itself called "wall" can
                // be placed by the object form, {"template": "wall"}.
                if (KindOf(word) is { } kind)
                    legend[ch] = (kind, null);
                else if (word.Length == 0)
                    throw entryAt.Fail("a legend entry names a cell kind or a template");
                else
                    legend[ch] = (FloorCell.Floor, TemplateUse(word));
            }
            else if (value.ValueKind == JsonValueKind.Object)
            {
                // An object stands on a floor cell unless its "kind" says otherwise. The whole
                // object, "kind" included, is kept as the placement.
                var kind = FloorCell.Floor;
                if (entryAt.OptionalString(value, "kind") is { } word)
                    kind = KindOf(word) ?? throw entryAt.At($"{entryAt.Field}.kind").Fail($"unknown cell kind '{word}' (wall, floor, doorway, window, outside, stairwell)");
                legend[ch] = (kind, value);
            }
            else
                throw FieldValueReader.Expected(entryAt, "a cell kind, a template name or an object", value);
        }
    }

    /// <summary>
    /// Null means the word is no cell kind: a plain legend string is then taken as a template name,
    /// while a "kind" value is rejected.
    /// </summary>
    private static FloorCell? KindOf(string word) => word switch
    {
        "wall" => FloorCell.Wall,
        "floor" => FloorCell.Floor,
        "doorway" => FloorCell.Doorway,
        "window" => FloorCell.Window,
        "outside" => FloorCell.Outside,
        "stairwell" => FloorCell.Stairwell,
        _ => null,
    };

    /// <summary>
    /// Gives a bare template name the same JSON form as a written-out object, so placements have
    /// one shape. The clone is needed because the element would be unusable once its document is
    /// disposed on return.
    /// </summary>
    private static JsonElement TemplateUse(string name)
    {
        using var document = JsonDocument.Parse(JsonSerializerEscape(name));
        return document.RootElement.Clone();
    }

    /// <summary>
    /// Serializing the name escapes quotes and backslashes in it; the name crate gives
    /// {"template":"crate"}.
    /// </summary>
    private static string JsonSerializerEscape(string name) => "{\"template\":" + JsonSerializer.Serialize(name) + "}";

    /// <summary>
    /// A length the level can be played at: a cell the player and the enemy fit through, and a plan that stays where
    /// single-precision coordinates still tell a step from the next one (the navigation and the physics work there).
    /// </summary>
    private static float Measure(JsonShape at, JsonElement json, string key, float fallback, float min, float max)
    {
        if (!json.TryGetProperty(key, out var v))
            return fallback;
        var keyAt = at.At($"floorPlan.{key}");
        var value = keyAt.Number(v);
        if (!(value >= min && value <= max))
            throw keyAt.Fail($"expected a length from {min} to {max} m, found {value}");
        return value;
    }

    public const float MinCellSize = 0.25f;
    public const float MaxCellSize = 20f;
    public const float MinHeight = 0.05f;
    public const float MaxHeight = 50f;
    /// <summary>How far from its level's centre a plan may reach.</summary>
    public const float MaxReach = 10_000f;
    public const int MaxCells = 500;

    /// <summary>
    /// Takes hex strings only, unlike colour fields of components, which may also be number arrays.
    /// An absent key keeps the plan's default colour.
    /// </summary>
    private static Color SurfaceColor(JsonElement colors, string key, JsonShape at, Color fallback)
    {
        if (!colors.TryGetProperty(key, out var v))
            return fallback;
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c))
            return c;
        throw FieldValueReader.Expected(at.At($"{at.Field}.{key}"), "a colour \"#RRGGBB\"", v);
    }

    // ---- geometry ----

    /// <summary>Adds floor, ceiling and wall boxes under <paramref name="owner"/>.</summary>
    internal void BuildGeometry(SceneObject owner, AssetLibrary assets, Log log, JsonShape at)
    {
        // Each level with a floor plan has its own navigation mesh, built from its subtree when it is first enabled;
        // a storey's plan inside a level belongs to the level's mesh.
        if (!HasSurface(owner))
            owner.AddComponent<NavMeshSurface>();
        (owner.GetComponent<RoomLayout>() ?? owner.AddComponent<RoomLayout>()).Build(this);
        var wallTexture = Lookup(assets, log, WallTexture, at);
        var floorTexture = Lookup(assets, log, FloorTexture, at);
        var ceilingTexture = Lookup(assets, log, CeilingTexture, at);
        // The floor also runs beneath walls, windows and doorways, which lets it merge into larger
        // rectangles and leaves no gap in a doorway.
        foreach (var (c, r, w, h) in Rectangles(cell => cell != FloorCell.Outside))
        {
            var size = new Vector3(w * CellSize, 0.1f, h * CellSize);
            // The box is 0.1 thick and centred at -0.05, which puts its top at y = 0. The texture
            // repeats once per cell.
            var floor = Box("Floor", owner, RectCenter(c, r, w, h, -0.05f), size, floorTexture, FloorColor, new Vector2(w, h), collider: true, obstacle: false);
            AddNavigationFloor(floor);
        }
        // Stairwell cells get a floor but no ceiling. The box is centred 0.05 above the wall
        // height, so its underside meets the top of the walls, and it has no collider.
        if (HasCeiling)
            foreach (var (c, r, w, h) in Rectangles(cell => cell != FloorCell.Outside && cell != FloorCell.Stairwell))
                Box("Ceiling", owner, RectCenter(c, r, w, h, WallHeight + 0.05f), new Vector3(w * CellSize, 0.1f, h * CellSize), ceilingTexture, CeilingColor,
                    new Vector2(w, h), collider: false, obstacle: false);
        var walls = new SceneObject("Walls");
        walls.Transform.SetParent(owner.Transform, keepWorldPose: false);
        foreach (var (c, r, w, h) in Runs(cell => cell == FloorCell.Wall))
            Slab("Wall", walls, c, r, w, h, 0f, WallHeight, wallTexture, obstacle: true);
        // A window is two slabs with a gap between. With the default measures the wall fills 0 to
        // 0.9 and 2.2 to 3, and the opening is 0.9 to 2.2. The upper slab is left out when the
        // window reaches the wall's top, where its height would be zero.
        foreach (var (c, r, w, h) in Runs(cell => cell == FloorCell.Window))
        {
            Slab("WindowSill", walls, c, r, w, h, 0f, WindowSill, wallTexture, obstacle: true);
            if (WindowTop < WallHeight)
                Slab("WindowTop", walls, c, r, w, h, WindowTop, WallHeight, wallTexture, obstacle: true);
        }
        // The lintel has a collider but is not flagged as a navigation obstacle, since the way
        // beneath it is open.
        if (DoorHeight < WallHeight)
            foreach (var (c, r, w, h) in Runs(cell => cell == FloorCell.Doorway))
                Slab("DoorTop", walls, c, r, w, h, DoorHeight, WallHeight, wallTexture, obstacle: false);
    }

    /// <summary>
    /// Searches the owner itself and then each parent up to the root, so a plan nested below an
    /// object with a surface does not get a second one.
    /// </summary>
    private static bool HasSurface(SceneObject owner)
    {
        for (var o = owner; o != null; o = o.Parent)
            if (o.GetComponent<NavMeshSurface>() != null)
                return true;
        return false;
    }

    /// <summary>Marks a floor box as walkable for the navigation mesh: a unit rectangle scaled by the box's transform.</summary>
    private static void AddNavigationFloor(SceneObject floor) => floor.AddComponent<NavFloor>().Size = Vector2.One;

    /// <summary>
    /// Column, row, width and height are in cells; bottom and top are heights above the floor. For
    /// a run 3 cells wide with cell size 2, from 0 to 3, the box measures 6 by 3 by 2, is centred
    /// at y = 1.5 and repeats its texture 3 by 1.5 times.
    /// </summary>
    private void Slab(string name, SceneObject parent, int c, int r, int w, int h, float bottom, float top, Texture? texture, bool obstacle)
    {
        var height = top - bottom;
        var size = new Vector3(w * CellSize, height, h * CellSize);
        // A run is one cell thick, so the larger of the two counts is its length, whichever way it
        // runs.
        var repeat = new Vector2(Math.Max(w, h), height / CellSize);
        Box(name, parent, RectCenter(c, r, w, h, bottom + height / 2f), size, texture, WallColor, repeat, collider: true, obstacle);
    }

    /// <summary>
    /// Rows advance towards -Z, hence the subtraction. With origin (0, 0) and cell size 2, a run at
    /// column 1, row 0, 3 wide and 1 high is centred at x = 5, z = -1. Dividing by 2f keeps the
    /// half cell of odd sizes.
    /// </summary>
    private Vector3 RectCenter(int c, int r, int w, int h, float y) =>
        new(Origin.X + (c + w / 2f) * CellSize, y, Origin.Y - (r + h / 2f) * CellSize);

    /// <summary>
    /// The scale carries the size, so the box shape and its collider need no measures of their own.
    /// The parent is set first, without keeping the world pose, so that centre and size are then
    /// read in the parent's frame.
    /// </summary>
    private static SceneObject Box(string name, SceneObject parent, Vector3 center, Vector3 size, Texture? texture, Color color,
        Vector2 repeat, bool collider, bool obstacle)
    {
        var box = new SceneObject(name);
        box.Transform.SetParent(parent.Transform, keepWorldPose: false);
        box.Transform.LocalPosition = center;
        box.Transform.LocalScale = size;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Box;
        renderer.Texture = texture;
        renderer.Color = color;
        renderer.TextureScale = repeat;
        renderer.Static = true;
        if (collider)
            box.AddComponent<BoxCollider>().NavigationObstacle = obstacle;
        return box;
    }

    /// <summary>
    /// A missing texture is logged and does not stop the build; the null result makes the surface
    /// fall back to its colour. A plan that names no texture logs nothing.
    /// </summary>
    private static Texture? Lookup(AssetLibrary assets, Log log, string? name, JsonShape at)
    {
        if (name == null)
            return null;
        var texture = assets.GetTexture(name);
        if (texture == null)
            log.Write($"content: {at.File}: '{at.ObjectPath}': no texture '{name}' in the assets; the surface is drawn in its colour");
        return texture;
    }

    /// <summary>
    /// Boxes for the matching cells: each horizontal run of two or more cells is one box; the single cells left
    /// over join their vertical neighbours, so a room's side walls are one box each too.
    /// </summary>
    public List<(int Column, int Row, int Width, int Height)> Runs(Func<FloorCell, bool> match)
    {
        var result = new List<(int, int, int, int)>();
        // Marks the cells that the horizontal pass leaves for the vertical one. A closed 3 by 3
        // ring gives two boxes 3 wide for its top and bottom rows, and its two side cells become
        // one box each.
        var single = new bool[Rows.Count, Columns];
        for (var r = 0; r < Rows.Count; r++)
        {
            var c = 0;
            while (c < Columns)
            {
                if (!match(_cells[r, c]))
                {
                    c++;
                    continue;
                }
                var start = c;
                while (c < Columns && match(_cells[r, c]))
                    c++;
                if (c - start >= 2)
                    result.Add((start, r, c - start, 1));
                else
                    single[r, start] = true;
            }
        }
        // Looks at leftover cells alone, so a column stops where it meets a horizontal run. Each
        // matching cell thus ends up in exactly one box and no two boxes overlap.
        for (var c = 0; c < Columns; c++)
        {
            var r = 0;
            while (r < Rows.Count)
            {
                if (!single[r, c])
                {
                    r++;
                    continue;
                }
                var start = r;
                while (r < Rows.Count && single[r, c])
                    r++;
                result.Add((c, start, 1, r - start));
            }
        }
        return result;
    }

    /// <summary>Covers the matching cells with rectangles, greedily: widest run first, then as far down as it fits.</summary>
    public List<(int Column, int Row, int Width, int Height)> Rectangles(Func<FloorCell, bool> match)
    {
        var result = new List<(int, int, int, int)>();
        // Cells already covered. The scan goes in reading order, so the first free matching cell
        // is the top-left corner of the next rectangle.
        var used = new bool[Rows.Count, Columns];
        for (var r = 0; r < Rows.Count; r++)
            for (var c = 0; c < Columns; c++)
            {
                if (used[r, c] || !match(_cells[r, c]))
                    continue;
                var w = 0;
                // The width stops at a covered cell, because a rectangle begun in a higher row may
                // reach down into this one.
                while (c + w < Columns && !used[r, c + w] && match(_cells[r, c + w]))
                    w++;
                var h = 1;
                // The width is fixed before the height grows. In an L of two cells over one, the
                // second row does not fit the width of 2, so the result is a 2 by 1 and a 1 by 1
                // rectangle.
                while (r + h < Rows.Count && RowFits(r + h, c, w, match, used))
                    h++;
                for (var y = r; y < r + h; y++)
                    for (var x = c; x < c + w; x++)
                        used[y, x] = true;
                result.Add((c, r, w, h));
            }
        return result;
    }

    /// <summary>
    /// True when the whole span of w cells in the row is free and matches. The caller must keep r
    /// inside the grid, as it is not checked here.
    /// </summary>
    private bool RowFits(int r, int c, int w, Func<FloorCell, bool> match, bool[,] used)
    {
        for (var x = c; x < c + w; x++)
            if (used[r, x] || !match(_cells[r, x]))
                return false;
        return true;
    }
}
