namespace Dezar.Game.Assets;

/// <summary>Signed distances (in pixels; negative inside) of the shapes the interface sprites are drawn from.</summary>
internal static class Sdf
{
    public static float Circle(float x, float y, float cx, float cy, float radius) => Length(x - cx, y - cy) - radius;

    public static float Ring(float x, float y, float cx, float cy, float radius, float halfWidth) =>
        MathF.Abs(Length(x - cx, y - cy) - radius) - halfWidth;

    /// <summary>An ellipse (approximate distance, close enough for a one-pixel anti-aliased edge).</summary>
    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        var k = Length(dx, dy);
        var gx = dx / rx;
        var gy = dy / ry;
        var g = Length(gx, gy);
        return g > 1e-6f ? (k - 1f) * k / g : -MathF.Min(rx, ry);
    }

    /// <summary>A box centred on (cx, cy) with half sizes hw, hh and corners rounded by r.</summary>
    public static float Box(float x, float y, float cx, float cy, float hw, float hh, float r = 0f)
    {
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>A line from a to b with round ends, of half width hw.</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float hw)
    {
        var pax = x - ax;
        var pay = y - ay;
        var bax = bx - ax;
        var bay = by - ay;
        var h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        return Length(pax - bax * h, pay - bay * h) - hw;
    }

    /// <summary>Part of a ring from angle a0 to a1 (radians, clockwise on screen since y points down), round ends.</summary>
    public static float Arc(float x, float y, float cx, float cy, float radius, float hw, float a0, float a1)
    {
        var angle = MathF.Atan2(y - cy, x - cx);
        var span = a1 - a0;
        var rel = angle - a0;
        rel -= MathF.Floor(rel / (2f * MathF.PI)) * 2f * MathF.PI;
        if (rel <= span)
            return MathF.Abs(Length(x - cx, y - cy) - radius) - hw;
        var e0 = Length(x - cx - radius * MathF.Cos(a0), y - cy - radius * MathF.Sin(a0));
        var e1 = Length(x - cx - radius * MathF.Cos(a1), y - cy - radius * MathF.Sin(a1));
        return MathF.Min(e0, e1) - hw;
    }

    /// <summary>A five-pointed star pointing up, outer radius r, inner radius ratio rf.</summary>
    public static float Star(float x, float y, float cx, float cy, float r, float rf)
    {
        const float k1x = 0.809016994f;
        const float k1y = -0.587785252f;
        const float k2x = -k1x;
        const float k2y = k1y;
        var px = MathF.Abs(x - cx);
        var py = cy - y;
        var d1 = 2f * MathF.Max(k1x * px + k1y * py, 0f);
        px -= d1 * k1x;
        py -= d1 * k1y;
        var d2 = 2f * MathF.Max(k2x * px + k2y * py, 0f);
        px -= d2 * k2x;
        py -= d2 * k2y;
        px = MathF.Abs(px);
        py -= r;
        var bax = rf * -k1y;
        var bay = rf * k1x - 1f;
        var h = Math.Clamp((px * bax + py * bay) / (bax * bax + bay * bay), 0f, r);
        return Length(px - bax * h, py - bay * h) * MathF.Sign(py * bax - px * bay);
    }

    public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);
}
