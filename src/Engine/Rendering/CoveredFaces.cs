using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// Which parts of static box faces lie flat against another static box, where no eye can reach them: a crate's
/// bottom on the floor, the floor under the crate, the top of a table's leg under its top. A part counts as covered
/// only when all of it, a few millimetres in front of it, lies inside one opaque box (a box is convex, so its corners
/// inside mean the whole of it is). A static box that covers others is expected to stay, as a floor does: switched
/// off alone it would leave a hole where the face it covered was.
/// </summary>
internal sealed class CoveredFaces
{
    private readonly record struct Solid(MeshRenderer Owner, Matrix4x4 ToBox);

    /// <summary>How far in front of a face its corners are looked for inside another box, in metres.</summary>
    private const float Lift = 0.005f;

    /// <summary>Corners are moved this far towards the centre: a face whose side lies on the other box's side still counts.</summary>
    private const float Inset = 0.001f;

    private const float GridSize = 2f;

    private readonly List<Solid> _solids = new();
    private readonly Dictionary<(int X, int Y, int Z), List<int>> _grid = new();

    public CoveredFaces(IReadOnlyList<MeshRenderer> renderers)
    {
        foreach (var r in renderers)
        {
            if (r.Mesh != null || r.Shape != PrimitiveShape.Box || r.Color.A < 0.999f)
                continue;
            var world = r.Transform.WorldMatrix;
            if (!Matrix4x4.Invert(world, out var toBox))
                continue;
            var index = _solids.Count;
            _solids.Add(new Solid(r, toBox));
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var face in PrimitiveMeshData.BoxFaces)
                foreach (var corner in face.Corners)
                {
                    var p = Vector3.Transform(corner, world);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            var lo = Cell(min);
            var hi = Cell(max);
            for (var x = lo.X; x <= hi.X; x++)
                for (var y = lo.Y; y <= hi.Y; y++)
                    for (var z = lo.Z; z <= hi.Z; z++)
                    {
                        if (!_grid.TryGetValue((x, y, z), out var list))
                            _grid[(x, y, z)] = list = new List<int>();
                        list.Add(index);
                    }
        }
    }

    /// <summary>Whether the quad a-b-c-d of <paramref name="owner"/>'s face, facing along <paramref name="normal"/>, lies against another box.</summary>
    public bool Covers(MeshRenderer owner, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        var centre = (a + b + c + d) * 0.25f;
        if (!_grid.TryGetValue(Cell(centre), out var near))
            return false;
        var lift = normal * Lift;
        foreach (var index in near)
        {
            var solid = _solids[index];
            if (ReferenceEquals(solid.Owner, owner))
                continue;
            if (Inside(solid, Toward(a, centre) + lift) && Inside(solid, Toward(b, centre) + lift)
                && Inside(solid, Toward(c, centre) + lift) && Inside(solid, Toward(d, centre) + lift))
                return true;
        }
        return false;
    }

    private static Vector3 Toward(Vector3 corner, Vector3 centre)
    {
        var way = centre - corner;
        var length = way.Length();
        return length > Inset ? corner + way * (Inset / length) : centre;
    }

    private static bool Inside(in Solid solid, Vector3 world)
    {
        var p = Vector3.Transform(world, solid.ToBox);
        const float half = 0.5f + 1e-4f;
        return MathF.Abs(p.X) <= half && MathF.Abs(p.Y) <= half && MathF.Abs(p.Z) <= half;
    }

    private static (int X, int Y, int Z) Cell(Vector3 p) =>
        ((int)MathF.Floor(p.X / GridSize), (int)MathF.Floor(p.Y / GridSize), (int)MathF.Floor(p.Z / GridSize));
}
