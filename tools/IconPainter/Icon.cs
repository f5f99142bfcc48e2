/*
 * Paints the icon from formulas: Paint walks the pixels, asks At for the colour at sixteen points
 * in each and averages them into RGBA bytes. At tests the shapes from front to back and returns at
 * the first hit, so the order of its tests decides what covers what. The shape helpers work in
 * unit-square coordinates, which keeps the composition the same at every size.
 */
namespace Dezar.Tools.IconPainter;

/// <summary>
/// The game's icon: the snowed-in house at night under a crescent moon, one warm window lit and two red eyes in
/// the dark doorway. Drawn from shapes in a unit square, each pixel averaged over a grid of samples for smooth edges.
/// </summary>
public static class Icon
{
    private const int Samples = 4;

    private readonly record struct Colour(float R, float G, float B, float A)
    {
        public static Colour Opaque(float r, float g, float b) => new(r, g, b, 1);
    }

    private static readonly Colour Clear = new(0, 0, 0, 0);
    private static readonly Colour SkyTop = Colour.Opaque(0.04f, 0.05f, 0.16f);
    private static readonly Colour SkyBottom = Colour.Opaque(0.17f, 0.11f, 0.30f);
    private static readonly Colour Moon = Colour.Opaque(0.96f, 0.93f, 0.78f);
    private static readonly Colour Snow = Colour.Opaque(0.88f, 0.92f, 1.00f);
    private static readonly Colour House = Colour.Opaque(0.06f, 0.05f, 0.09f);
    private static readonly Colour Doorway = Colour.Opaque(0.01f, 0.01f, 0.02f);
    private static readonly Colour Lamp = Colour.Opaque(1.00f, 0.76f, 0.32f);
    private static readonly Colour Eyes = Colour.Opaque(1.00f, 0.10f, 0.06f);

    private static readonly (float X, float Y)[] Flakes =
        [(0.16f, 0.20f), (0.30f, 0.13f), (0.52f, 0.22f), (0.86f, 0.42f), (0.12f, 0.46f), (0.78f, 0.60f), (0.62f, 0.12f)];

    /// <summary>RGBA bytes, row by row from the top, of a <paramref name="size"/>-pixel square icon.</summary>
    public static byte[] Paint(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // The samples sit at the centres of a 4 by 4 grid within the pixel, at
                        // offsets 0.125, 0.375, 0.625 and 0.875; dividing by size brings them into
                        // the unit square.
                        var c = At((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size);
                        // Colours are summed weighted by alpha, so that transparent samples, which
                        // are stored as black, do not darken the rounded edge.
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                var i = (py * size + px) * 4;
                pixels[i + 3] = Byte(a / (Samples * Samples));
                // Dividing by the alpha sum undoes the weighting: with 8 of 16 samples opaque,
                // alpha becomes 128 and the colour is the mean of those 8. A fully transparent
                // pixel keeps its zeros, which also avoids a division by zero.
                if (a > 0)
                {
                    pixels[i] = Byte(r / a);
                    pixels[i + 1] = Byte(g / a);
                    pixels[i + 2] = Byte(b / a);
                }
            }
        return pixels;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    /// <summary>The colour at a point of the unit square, x to the right and y down.</summary>
    private static Colour At(float x, float y)
    {
        if (!InRoundedSquare(x, y, 0.02f, 0.17f))
            return Clear;
        if (InHouse(x, y))
        {
            // Two bars 0.01 thick, in the house's colour, split the lit window into four panes.
            if (InRectangle(x, y, 0.31f, 0.58f, 0.42f, 0.69f))
                return InRectangle(x, y, 0.36f, 0.58f, 0.37f, 0.69f) || InRectangle(x, y, 0.31f, 0.63f, 0.42f, 0.64f) ? House : Lamp;
            if (InRectangle(x, y, 0.48f, 0.62f, 0.57f, 0.84f))
                return InCircle(x, y, 0.504f, 0.68f, 0.011f) || InCircle(x, y, 0.546f, 0.68f, 0.011f) ? Eyes : Doorway;
            return House;
        }
        // The full gable without the inset one leaves a band of snow along the slopes.
        if (InRoof(x, y, 0f) && !InRoof(x, y, 0.035f))
            return Snow;
        // The ground line waves between y 0.795 and 0.845; the house is tested earlier and so
        // stands in front of it.
        if (y > 0.82f + 0.025f * MathF.Sin(x * 7f))
            return Snow;
        // The crescent is one disc with a smaller one, shifted up and to the right, cut out of it.
        if (InCircle(x, y, 0.74f, 0.25f, 0.11f) && !InCircle(x, y, 0.785f, 0.205f, 0.095f))
            return Moon;
        foreach (var (fx, fy) in Flakes)
            if (InCircle(x, y, fx, fy, 0.013f))
                return Snow;
        // The window's light falls on the snow and the night around it.
        var sky = Mix(SkyTop, SkyBottom, y);
        // The glow falls from 1 at the window's centre to 0 at a distance of 0.3. Squaring it
        // softens the outer rim: at 0.15 the lamp's share is 0.35 * 0.25, about 0.09.
        var glow = MathF.Max(0, 1 - Distance(x, y, 0.365f, 0.635f) / 0.3f);
        return Mix(sky, Lamp, 0.35f * glow * glow);
    }

    private static bool InHouse(float x, float y) =>
        InRectangle(x, y, 0.24f, 0.50f, 0.64f, 0.84f) || InRectangle(x, y, 0.53f, 0.30f, 0.58f, 0.45f) || InRoof(x, y, 0.035f);

    /// <summary>The gable roof, shrunk by <paramref name="inset"/> from its snowy edge.</summary>
    private static bool InRoof(float x, float y, float inset)
    {
        const float apexX = 0.44f, apexY = 0.27f, eaves = 0.54f, halfWidth = 0.27f;
        var top = apexY + inset * 1.4f;
        if (y < top || y > eaves)
            return false;
        // The half-width grows linearly from the apex down and loses the inset on each side: at
        // the eaves it is 0.27 for the full roof and 0.235 for an inset of 0.035.
        var half = halfWidth * (y - apexY) / (eaves - apexY) - inset;
        return MathF.Abs(x - apexX) <= half;
    }

    private static bool InRectangle(float x, float y, float left, float top, float right, float bottom) =>
        x >= left && x <= right && y >= top && y <= bottom;

    private static bool InCircle(float x, float y, float cx, float cy, float radius) => Distance(x, y, cx, cy) <= radius;

    private static bool InRoundedSquare(float x, float y, float margin, float radius)
    {
        // dx and dy measure how far the point lies beyond the inner span of 0.19 to 0.81 (for
        // margin 0.02 and radius 0.17) and are zero within it, so the radius test cuts only the
        // corners. At (0.05, 0.05) both are 0.14, and 0.0392 exceeds 0.0289: outside.
        var dx = MathF.Max(MathF.Max(margin + radius - x, x - (1 - margin - radius)), 0);
        var dy = MathF.Max(MathF.Max(margin + radius - y, y - (1 - margin - radius)), 0);
        return x >= margin && x <= 1 - margin && y >= margin && y <= 1 - margin && dx * dx + dy * dy <= radius * radius;
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static Colour Mix(Colour a, Colour b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
