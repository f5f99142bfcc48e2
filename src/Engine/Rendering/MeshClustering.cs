using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// A coarser copy of a mesh: its vertices gathered into cubes of a given edge, every vertex in a cube moved to one
/// place (their centre of mass, or the mesh's outermost extent where the cube holds it, so that the bounds stay), and
/// the triangles that no longer span three cubes dropped. All the vertices of a cube share its place, so faces
/// meeting at a hard edge stay joined; those that face about the same way (and have about the same texture
/// coordinates) become one vertex, those facing apart keep their own normals, so hard edges, boards and both sides
/// of a leaf keep their shading. Every kept triangle keeps its corners' order, so it winds as before.
/// </summary>
internal static class MeshClustering
{
    private readonly record struct CellKey(int X, int Y, int Z);

    private readonly record struct VertexKey(int Cell, int Facing, int U, int V);

    /// <summary>Normals are told apart by the nearest of 26 directions (and none): the rounding of an edge gathers into its faces.</summary>
    private const float FacingSteps = 1f;

    /// <summary>Texture coordinates this far apart stay apart: a lathe's seam keeps both its ends.</summary>
    private const float UvStep = 0.25f;

    private sealed class Cell
    {
        public Vector3 Sum;
        public int Count;
        public bool LowX, LowY, LowZ, HighX, HighY, HighZ;
    }

    private sealed class Gathered
    {
        public int Cell;
        public int Count;
        public Vector3 Normal;
        public Vector2 Uv;
        public Vector4 Colour, Light, Emissive;
    }

    public static MeshData Coarsen(MeshData mesh, float edge, string name)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colours = mesh.Colors;
        var baked = mesh.BakedLight;
        var emissive = mesh.Emissive;
        var lowest = mesh.BoundsMin;
        var highest = mesh.BoundsMax;
        var cellIndex = new Dictionary<CellKey, int>();
        var cells = new List<Cell>();
        var vertexIndex = new Dictionary<VertexKey, int>();
        var gathered = new List<Gathered>();
        var of = new int[positions.Length];
        for (var v = 0; v < positions.Length; v++)
        {
            var p = positions[v];
            var local = (p - lowest) / edge;
            var cellKey = new CellKey((int)MathF.Floor(local.X), (int)MathF.Floor(local.Y), (int)MathF.Floor(local.Z));
            if (!cellIndex.TryGetValue(cellKey, out var c))
            {
                c = cells.Count;
                cellIndex[cellKey] = c;
                cells.Add(new Cell());
            }
            var cell = cells[c];
            cell.Sum += p;
            cell.Count++;
            cell.LowX |= p.X == lowest.X;
            cell.LowY |= p.Y == lowest.Y;
            cell.LowZ |= p.Z == lowest.Z;
            cell.HighX |= p.X == highest.X;
            cell.HighY |= p.Y == highest.Y;
            cell.HighZ |= p.Z == highest.Z;

            var n = normals[v];
            var key = new VertexKey(c, (Step(n.X) * 8 + Step(n.Y)) * 8 + Step(n.Z), (int)MathF.Floor(uvs[v].X / UvStep), (int)MathF.Floor(uvs[v].Y / UvStep));
            if (!vertexIndex.TryGetValue(key, out var g))
            {
                g = gathered.Count;
                vertexIndex[key] = g;
                gathered.Add(new Gathered { Cell = c });
            }
            var into = gathered[g];
            into.Count++;
            into.Normal += n;
            into.Uv += uvs[v];
            if (colours != null)
                into.Colour += Channels(colours[v]);
            if (baked != null)
                into.Light += baked[v];
            if (emissive != null)
                into.Emissive += Channels(emissive[v]);
            of[v] = g;
        }

        var places = new Vector3[cells.Count];
        for (var c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            var p = cell.Sum / cell.Count;
            places[c] = new Vector3(cell.LowX ? lowest.X : cell.HighX ? highest.X : p.X, cell.LowY ? lowest.Y : cell.HighY ? highest.Y : p.Y,
                cell.LowZ ? lowest.Z : cell.HighZ ? highest.Z : p.Z);
        }

        var kept = new List<int>(mesh.Indices.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = of[indices[t]], b = of[indices[t + 1]], c = of[indices[t + 2]];
            int ca = gathered[a].Cell, cb = gathered[b].Cell, cc = gathered[c].Cell;
            if (ca == cb || cb == cc || ca == cc)
                continue;
            var before = Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]);
            var after = Vector3.Cross(places[cb] - places[ca], places[cc] - places[ca]);
            // A triangle turned over by the gathering would show its back where the surface was, and one turned
            // against its corners' normals would be lit from behind.
            if (Vector3.Dot(before, after) <= 0f || Vector3.Dot(after, Unit(gathered[a].Normal) + Unit(gathered[b].Normal) + Unit(gathered[c].Normal)) <= 0f)
                continue;
            // The same three places in the same turn are the same face: one is enough.
            var first = Math.Min(ca, Math.Min(cb, cc));
            if (!seen.Add(first == ca ? (ca, cb, cc) : first == cb ? (cb, cc, ca) : (cc, ca, cb)))
                continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }

        // Only the vertices a triangle still uses, in the order they are first used.
        var remap = new int[gathered.Count];
        Array.Fill(remap, -1);
        var order = new List<int>();
        for (var i = 0; i < kept.Count; i++)
        {
            if (remap[kept[i]] < 0)
            {
                remap[kept[i]] = order.Count;
                order.Add(kept[i]);
            }
            kept[i] = remap[kept[i]];
        }
        var outP = new Vector3[order.Count];
        var outN = new Vector3[order.Count];
        var outUv = new Vector2[order.Count];
        var outC = colours != null ? new Color[order.Count] : null;
        var outL = baked != null ? new Vector4[order.Count] : null;
        var outE = emissive != null ? new Color[order.Count] : null;
        for (var i = 0; i < order.Count; i++)
        {
            var g = gathered[order[i]];
            outP[i] = places[g.Cell];
            outN[i] = Unit(g.Normal);
            outUv[i] = g.Uv / g.Count;
            if (outC != null)
                outC[i] = FromChannels(g.Colour / g.Count);
            if (outL != null)
                outL[i] = g.Light / g.Count;
            if (outE != null)
                outE[i] = FromChannels(g.Emissive / g.Count);
        }
        var coarse = new MeshData(name, outP, outN, outUv, kept.ToArray(), outC);
        if (outL != null)
            coarse.SetBakedLight(outL, outE);
        return coarse;
    }

    private static int Step(float component) => (int)MathF.Round(Math.Clamp(component, -1f, 1f) * FacingSteps) + (int)FacingSteps;

    private static Vector3 Unit(Vector3 sum) => sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : Vector3.UnitY;

    private static Vector4 Channels(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color FromChannels(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
