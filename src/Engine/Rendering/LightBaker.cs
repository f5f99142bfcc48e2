using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dezar.Engine.Rendering;

/// <summary>What blocks baked light: the distance along a ray to the first solid surface.</summary>
public interface IBakeOcclusion
{
    /// <summary>The distance to the first surface along the (unit) direction, or +∞ when nothing is hit within the distance.</summary>
    float Cast(Vector3 origin, Vector3 direction, float maxDistance);

    /// <summary>True when <see cref="Cast"/> may be called from several threads at once.</summary>
    bool IsThreadSafe => false;
}

/// <summary>A lamp as the baker sees it: where it is, its linear colour times its intensity, and its reach.</summary>
public readonly record struct BakeLight(Vector3 Position, Vector3 Colour, float Range);

/// <summary>
/// Light baked into the vertices of static geometry at level load: the share of ambient light that reaches each
/// vertex (corners and the floor under furniture get less), the direct light of each lamp that sees the vertex, with
/// the same fall-off the shader uses for lights it draws, and a faint bounce of each lamp's light around its room.
/// </summary>
public sealed class LightBaker
{
    /// <summary>How far the ambient occlusion looks for surfaces around a vertex, in metres.</summary>
    public float OcclusionRadius { get; init; } = 0.9f;

    /// <summary>How much of the ambient light fully enclosed vertices lose.</summary>
    public float OcclusionStrength { get; init; } = 0.85f;

    /// <summary>The bounced light as a share of a lamp's direct light at the same distance.</summary>
    public float Bounce { get; init; } = 0.6f;

    public int OcclusionRays { get; init; } = 6;

    private Vector3[]? _hemisphere;

    /// <summary>
    /// The most threads a bake uses when the occlusion allows several. Each vertex is baked on its own from the same
    /// inputs, so the result does not depend on how many there are.
    /// </summary>
    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>Vertices baked by one work item of a parallel bake.</summary>
    private const int ChunkSize = 256;

    /// <summary>Bakes the lights into the mesh (world space): rgb linear light, w ambient occlusion, keeping its emissive colours.</summary>
    public void Bake(MeshData mesh, ReadOnlySpan<BakeLight> lights, IBakeOcclusion occlusion) => Bake([mesh], lights.ToArray(), occlusion);

    /// <summary>Bakes the lights into each mesh, on several threads when the occlusion is safe for them.</summary>
    public void Bake(IReadOnlyList<MeshData> meshes, BakeLight[] lights, IBakeOcclusion occlusion)
    {
        var light = Compute(meshes, lights, occlusion);
        for (var m = 0; m < meshes.Count; m++)
            meshes[m].SetBakedLight(light[m], meshes[m].Emissive);
    }

    /// <summary>
    /// The light of each mesh's vertices, as <see cref="Bake"/> would store it, leaving the meshes as they are: it only
    /// reads their positions and normals, so it may run off the thread that owns them.
    /// </summary>
    public Vector4[][] Compute(IReadOnlyList<MeshData> meshes, BakeLight[] lights, IBakeOcclusion occlusion)
    {
        var hemisphere = _hemisphere ??= Hemisphere(OcclusionRays);
        var light = new Vector4[meshes.Count][];
        var chunks = new List<(int Mesh, int Start)>();
        for (var m = 0; m < meshes.Count; m++)
        {
            light[m] = new Vector4[meshes[m].VertexCount];
            for (var start = 0; start < meshes[m].VertexCount; start += ChunkSize)
                chunks.Add((m, start));
        }
        var threads = occlusion.IsThreadSafe ? Math.Clamp(Threads, 1, chunks.Count) : 1;
        if (threads <= 1)
            foreach (var (m, start) in chunks)
                BakeChunk(meshes[m], light[m], start, lights, hemisphere, occlusion);
        else
            Parallel.For(0, chunks.Count, new ParallelOptions { MaxDegreeOfParallelism = threads }, k =>
            {
                var (m, start) = chunks[k];
                BakeChunk(meshes[m], light[m], start, lights, hemisphere, occlusion);
            });
        return light;
    }

    // The bake's methods are compiled optimised at their first call, not in tiers: every core runs them at once, and
    // while the runtime counts their calls towards the optimised code, that counting cost each core several times the
    // bake's own work (a level loaded from the menu baked in 240 ms what took 40 ms at the program's start).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BakeChunk(MeshData mesh, Vector4[] light, int start, BakeLight[] lights, Vector3[] hemisphere, IBakeOcclusion occlusion)
    {
        var end = Math.Min(start + ChunkSize, mesh.VertexCount);
        for (var v = start; v < end; v++)
        {
            var p = mesh.Positions[v];
            var n = mesh.Normals[v];
            var ao = AmbientOcclusion(p, n, v, hemisphere, occlusion);
            var sum = Vector3.Zero;
            foreach (var lamp in lights)
            {
                var d = lamp.Position - p;
                var distance = d.Length();
                if (distance >= lamp.Range || distance < 1e-4f)
                    continue;
                var l = d / distance;
                var fall = Falloff(distance, lamp.Range);
                var facing = Vector3.Dot(n, l);
                var seen = Sees(p + n * 0.03f, lamp.Position, occlusion);
                if (seen && facing > 0f)
                    sum += lamp.Colour * (facing * fall);
                // The bounce comes off the room's other surfaces: a softer fall-off, and no need to face the lamp.
                if (seen || Sees(p + n * 0.4f, lamp.Position, occlusion))
                    sum += lamp.Colour * (Bounce * ao * Falloff(MathF.Sqrt(distance * distance + 1f), lamp.Range + 1f));
            }
            light[v] = new Vector4(sum, ao);
        }
    }

    /// <summary>How fast light falls off with distance: s / (1 + k d²), as in the world shader.</summary>
    public const float FalloffScale = 0.12f;

    /// <summary>The light of intensity 1 right at a lamp: a lamp of intensity 1 lights a floor 2.5 m below it at about 1.4.</summary>
    public const float LightScale = 6f;

    /// <summary>The shader's fall-off: inverse square, windowed to end at the light's range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Falloff(float distance, float range)
    {
        var r = distance / range;
        r *= r;
        var x = Math.Clamp(1f - r * r, 0f, 1f);
        return LightScale * x * x / (1f + FalloffScale * distance * distance);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Sees(Vector3 from, Vector3 lamp, IBakeOcclusion occlusion)
    {
        var d = lamp - from;
        var distance = d.Length();
        // A lamp's own bulb and shade sit within a few centimetres of it.
        var reach = distance - 0.2f;
        return reach <= 0f || occlusion.Cast(from, d / distance, reach) >= reach;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float AmbientOcclusion(Vector3 p, Vector3 n, int vertex, Vector3[] hemisphere, IBakeOcclusion occlusion)
    {
        if (hemisphere.Length == 0)
            return 1f;
        var tangent = MathF.Abs(n.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n)) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, n));
        var bitangent = Vector3.Cross(n, tangent);
        // A different turn of the pattern at each vertex, so that neighbours do not share the same blind spots.
        var turn = vertex * 2.399963f;
        var (sin, cos) = MathF.SinCos(turn);
        var origin = p + n * 0.02f;
        var blocked = 0f;
        foreach (var h in hemisphere)
        {
            var x = h.X * cos - h.Y * sin;
            var y = h.X * sin + h.Y * cos;
            var dir = tangent * x + bitangent * y + n * h.Z;
            var t = occlusion.Cast(origin, dir, OcclusionRadius);
            if (t < OcclusionRadius)
                blocked += 1f - t / OcclusionRadius;
        }
        return 1f - OcclusionStrength * blocked / hemisphere.Length;
    }

    /// <summary>Directions over the hemisphere about +Z, denser towards the pole (cosine weighted), on a spiral.</summary>
    private static Vector3[] Hemisphere(int count)
    {
        var result = new Vector3[Math.Max(count, 0)];
        for (var k = 0; k < result.Length; k++)
        {
            var u = (k + 0.5f) / result.Length;
            var radius = MathF.Sqrt(u);
            var angle = k * 2.399963f;
            result[k] = new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), MathF.Sqrt(MathF.Max(0f, 1f - u)));
        }
        return result;
    }

    /// <summary>An sRGB colour as linear light.</summary>
    public static Vector3 Linear(Color c) => new(MathF.Pow(c.R, 2.2f), MathF.Pow(c.G, 2.2f), MathF.Pow(c.B, 2.2f));
}
