namespace Dezar.Game.Assets;

/// <summary>Tileable noise and pixel helpers for the built-in textures. Every lattice repeats after a whole number
/// of cells across the texture, so the left edge continues the right one and the top the bottom.</summary>
internal static class TextureSynth
{
    public static uint Hash(int x, int y, uint seed)
    {
        unchecked
        {
            return SynthRandom.Mix((uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ seed * 0xCB1AB31Fu);
        }
    }

    /// <summary>A value from 0 (inclusive) to 1 (exclusive) fixed for a lattice point.</summary>
    public static float Hash01(int x, int y, uint seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>Smooth value noise from 0 to 1 at (u, v) in texture units, with <paramref name="cellsX"/> by
    /// <paramref name="cellsY"/> lattice cells across the texture.</summary>
    public static float Noise(float u, float v, int cellsX, int cellsY, uint seed)
    {
        var x = u * cellsX;
        var y = v * cellsY;
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        var fx = x - xf;
        var fy = y - yf;
        var x0 = Mod((int)xf, cellsX);
        var y0 = Mod((int)yf, cellsY);
        var x1 = x0 + 1 == cellsX ? 0 : x0 + 1;
        var y1 = y0 + 1 == cellsY ? 0 : y0 + 1;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Hash01(x0, y0, seed);
        var b = Hash01(x1, y0, seed);
        var c = Hash01(x0, y1, seed);
        var d = Hash01(x1, y1, seed);
        var top = a + (b - a) * fx;
        var bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>Octaves of <see cref="Noise"/>, each with twice the cells and half the weight; 0 to 1.</summary>
    public static float Fbm(float u, float v, int cellsX, int cellsY, int octaves, uint seed)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += weight * Noise(u, v, cellsX, cellsY, seed + (uint)o * 1013u);
            total += weight;
            weight *= 0.5f;
            cellsX *= 2;
            cellsY *= 2;
        }

        return sum / total;
    }

    /// <summary>Cellular noise over <paramref name="cells"/> by <paramref name="cells"/> jittered points, wrapping:
    /// the distances (in cell units) to the nearest and second-nearest point and the nearest point's cell.</summary>
    public static void Cellular(float u, float v, int cells, uint seed, out float nearest, out float second,
        out int cellX, out int cellY)
    {
        var x = u * cells;
        var y = v * cells;
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        nearest = float.MaxValue;
        second = float.MaxValue;
        cellX = 0;
        cellY = 0;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var cx = xi + dx;
                var cy = yi + dy;
                var wx = Mod(cx, cells);
                var wy = Mod(cy, cells);
                var px = cx + 0.15f + 0.7f * Hash01(wx, wy, seed);
                var py = cy + 0.15f + 0.7f * Hash01(wx, wy, seed ^ 0x5bd1e995u);
                var ddx = px - x;
                var ddy = py - y;
                var d = MathF.Sqrt(ddx * ddx + ddy * ddy);
                if (d < nearest)
                {
                    second = nearest;
                    nearest = d;
                    cellX = wx;
                    cellY = wy;
                }
                else if (d < second)
                {
                    second = d;
                }
            }
        }
    }

    public static int Mod(int a, int m)
    {
        var r = a % m;
        return r < 0 ? r + m : r;
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static void SetPixel(byte[] rgba, int width, int x, int y, float r, float g, float b, float a = 1f)
    {
        var i = (y * width + x) * 4;
        rgba[i] = ToByte(r);
        rgba[i + 1] = ToByte(g);
        rgba[i + 2] = ToByte(b);
        rgba[i + 3] = ToByte(a);
    }

    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
