/*
 * Computes point lists from plain arithmetic, with no shared state, so calls are independent and
 * can come in any order. Circle and Rectangle return closed loops whose first point is not
 * repeated at the end, while Ball and Curve return open runs that include both ends. Curve walks
 * its control points span by span and leaves the interpolation to CatmullRom.
 */
using System.Numerics;

namespace Dezar.Engine.Rendering.Meshes;

/// <summary>Cross-sections for <see cref="MeshBuilder.Sweep"/> and outlines for <see cref="MeshBuilder.Lathe"/>.</summary>
public static class MeshProfiles
{
    /// <summary>A circle (or an ellipse), counter-clockwise.</summary>
    public static Vector2[] Circle(float radius, int segments, float radiusY = -1f)
    {
        // Only a negative radiusY means "same as radius"; zero is kept and flattens the ellipse.
        var ry = radiusY < 0 ? radius : radiusY;
        var points = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            points[i] = new Vector2(radius * MathF.Cos(a), ry * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>A rectangle centred on the path, counter-clockwise; with a radius its corners are rounded.</summary>
    public static Vector2[] Rectangle(float width, float height, float radius = 0f, int cornerSegments = 3)
    {
        var hx = width * 0.5f;
        var hy = height * 0.5f;
        // A radius above half the shorter side would make the corner arcs overlap.
        radius = Math.Clamp(radius, 0f, MathF.Min(hx, hy));
        if (radius <= 0f)
            return [new(hx, -hy), new(hx, hy), new(-hx, hy), new(-hx, -hy)];
        var points = new List<Vector2>();
        Span<Vector2> centres = [new(hx - radius, -hy + radius), new(hx - radius, hy - radius), new(-hx + radius, hy - radius), new(-hx + radius, -hy + radius)];
        for (var c = 0; c < 4; c++)
            for (var s = 0; s <= cornerSegments; s++)
            {
                // Corner c sweeps a quarter turn from (c - 1) · 90°, so corner 0, lower right,
                // runs from -90° to 0°. Both ends are included: 3 segments give 4 points a corner,
                // 16 in all.
                var a = (c - 1) * MathF.PI / 2f + MathF.PI / 2f * s / cornerSegments;
                points.Add(centres[c] + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        return points.ToArray();
    }

    /// <summary>The outline of a ball for a lathe, from the bottom pole to the top.</summary>
    public static Vector2[] Ball(float radius, int rings, float centreY = 0f, float heightScale = 1f)
    {
        var points = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var a = -MathF.PI / 2f + MathF.PI * i / rings;
            points[i] = new Vector2(radius * MathF.Cos(a), centreY + radius * heightScale * MathF.Sin(a));
        }
        // The cosine of a rounded ±π/2 is not exactly zero, so both poles are pinned to the axis.
        points[0].X = 0f;
        points[rings].X = 0f;
        return points;
    }

    /// <summary>A smooth curve through the points (Catmull-Rom), <paramref name="steps"/> points per span.</summary>
    public static Vector3[] Curve(ReadOnlySpan<Vector3> points, int steps)
    {
        var result = new List<Vector3>();
        for (var i = 0; i + 1 < points.Length; i++)
        {
            // At either end the missing neighbour is replaced by the end point itself.
            var p0 = points[Math.Max(i - 1, 0)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(i + 2, points.Length - 1)];
            // t stops short of 1 because the next span starts at that point; 4 points with 5 steps
            // give 3 · 5 + 1 = 16.
            for (var s = 0; s < steps; s++)
                result.Add(CatmullRom(p0, p1, p2, p3, (float)s / steps));
        }
        // Closes the last span; an empty input throws here.
        result.Add(points[^1]);
        return result.ToArray();
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        // Gives p1 at t = 0 and p2 at t = 1; p0 and p3 only shape the tangents.
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
