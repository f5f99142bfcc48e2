using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// A mesh and coarser stand-ins for it, each for when the mesh's bounding sphere spans fewer pixels of radius on
/// screen than its limit: software GL shades every vertex it is given, and a chair across a dark yard costs as much as
/// one in the hand. A stand-in's facets and corners differ from the mesh by about a pixel at its limit, so the
/// picture does not change. The choice keeps a margin, so that a thing at the limit does not flip between two levels
/// from frame to frame.
/// </summary>
public sealed class LevelOfDetail
{
    private readonly MeshData[] _levels;
    private readonly float[] _belowPixels;

    /// <summary>A level drawn now is left for a coarser one only once the radius is this share under the coarser one's limit.</summary>
    public const float Margin = 0.15f;

    /// <summary>
    /// The stand-ins of a built mesh: the edge of the cubes each gathers the vertices in, as a fraction of the mesh's
    /// bounding radius, and the radius in pixels below which it is drawn: a cube's edge spans a pixel at the limit,
    /// and a gathered vertex moves within its cube (a curved surface far less).
    /// </summary>
    private static readonly (float Share, float BelowPixels)[] Stages = [(1f / 48f, 48f), (1f / 20f, 20f), (1f / 8f, 8f), (1f / 3f, 3f)];

    /// <summary>A stand-in is kept only if it has at most this share of the triangles of the level before it.</summary>
    private const float MostKept = 0.7f;

    /// <summary>Meshes with fewer triangles cost too little to replace.</summary>
    private const int FewestTriangles = 48;

    /// <param name="levels">The mesh first, then ever coarser stand-ins.</param>
    /// <param name="belowPixels">Per level, the on-screen radius in pixels under which it may be drawn (the first is never used).</param>
    public LevelOfDetail(MeshData[] levels, float[] belowPixels)
    {
        if (levels.Length == 0 || levels.Length != belowPixels.Length)
            throw new ArgumentException("a level of detail needs one limit per mesh, the full mesh first");
        for (var k = 2; k < belowPixels.Length; k++)
            if (belowPixels[k] >= belowPixels[k - 1])
                throw new ArgumentException("each coarser level needs a smaller limit than the level before it");
        _levels = levels;
        _belowPixels = belowPixels;
    }

    /// <summary>The full mesh first, then the stand-ins, coarsest last.</summary>
    public IReadOnlyList<MeshData> Levels => _levels;

    public float BelowPixels(int level) => _belowPixels[level];

    /// <summary>
    /// The level to draw for a bounding sphere of this radius on screen, given the level drawn last: the coarsest
    /// whose limit the radius is under, by the margin where that level is coarser than the one drawn.
    /// </summary>
    public int Choose(float radiusPixels, int shown)
    {
        for (var k = _levels.Length - 1; k > 0; k--)
        {
            var limit = k <= shown ? _belowPixels[k] : _belowPixels[k] * (1f - Margin);
            if (radiusPixels < limit)
                return k;
        }
        return 0;
    }

    /// <summary>
    /// Gives a built mesh its stand-ins (<see cref="MeshData.Detail"/>), each gathering its vertices in cubes of a
    /// share of its radius; a mesh too light to gain from it is left with none.
    /// </summary>
    public static void Attach(MeshData mesh)
    {
        if (mesh.TriangleCount < FewestTriangles || mesh.BoundsRadius <= 0f)
            return;
        var levels = new List<MeshData> { mesh };
        var limits = new List<float> { float.PositiveInfinity };
        foreach (var (share, belowPixels) in Stages)
        {
            var edge = mesh.BoundsRadius * share;
            var coarse = MeshClustering.Coarsen(mesh, edge, mesh.Name);
            // Parts thinner than the cubes may vanish; once the outline shrinks by more than two, it would show.
            if (coarse.TriangleCount == 0 || Vector3.Distance(coarse.BoundsMin, mesh.BoundsMin) > edge * 2f
                || Vector3.Distance(coarse.BoundsMax, mesh.BoundsMax) > edge * 2f)
                break;
            if (coarse.TriangleCount > levels[^1].TriangleCount * MostKept)
                continue;
            levels.Add(coarse);
            limits.Add(belowPixels);
        }
        if (levels.Count > 1)
            mesh.Detail = new LevelOfDetail(levels.ToArray(), limits.ToArray());
    }
}
