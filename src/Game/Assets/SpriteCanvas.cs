using Dezar.Engine;

namespace Dezar.Game.Assets;

/// <summary>A picture being painted from signed-distance shapes, with one pixel of anti-aliasing at every edge.
/// Paint is kept premultiplied while drawing and written out as straight-alpha RGBA.</summary>
internal sealed class SpriteCanvas
{
    private readonly float[] _paint;

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _paint = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints <paramref name="color"/> where <paramref name="shape"/> is negative.</summary>
    public void Fill(Func<float, float, float> shape, Color color) => Paint(shape, color, 1f, 0f);

    /// <summary>Paints <paramref name="color"/> where <paramref name="shape"/> is negative, looking only within a
    /// square of <paramref name="radius"/> pixels round (cx, cy): for many small shapes on a large canvas.</summary>
    public void FillNear(Func<float, float, float> shape, Color color, float cx, float cy, float radius) =>
        Paint(shape, color, 1f, 0f, (int)(cx - radius - 2f), (int)(cy - radius - 2f), (int)(cx + radius + 2f),
            (int)(cy + radius + 2f));

    /// <summary>Paints a glow that fades out over <paramref name="reach"/> pixels outside the shape.</summary>
    public void Glow(Func<float, float, float> shape, Color color, float reach) => Paint(shape, color, reach, 0f);

    /// <summary>Paints the shape grown by <paramref name="width"/> pixels: an outline when drawn under it.</summary>
    public void Outline(Func<float, float, float> shape, Color color, float width) => Paint(shape, color, 1f, width);

    /// <summary>Cuts the shape out of what is painted so far.</summary>
    public void Erase(Func<float, float, float> shape)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Coverage(shape(x + 0.5f, y + 0.5f), 1f);
                if (coverage <= 0f)
                    continue;
                var i = (y * Width + x) * 4;
                var keep = 1f - coverage;
                _paint[i] *= keep;
                _paint[i + 1] *= keep;
                _paint[i + 2] *= keep;
                _paint[i + 3] *= keep;
            }
        }
    }

    /// <summary>Paints one pixel with the given coverage (0 to 1) over what is there.</summary>
    public void Blend(int x, int y, Color color, float coverage)
    {
        var i = (y * Width + x) * 4;
        var a = Math.Clamp(color.A * coverage, 0f, 1f);
        var keep = 1f - a;
        _paint[i] = color.R * a + _paint[i] * keep;
        _paint[i + 1] = color.G * a + _paint[i + 1] * keep;
        _paint[i + 2] = color.B * a + _paint[i + 2] * keep;
        _paint[i + 3] = a + _paint[i + 3] * keep;
    }

    public Texture ToTexture(string name)
    {
        var rgba = new byte[Width * Height * 4];
        for (var p = 0; p < Width * Height; p++)
        {
            var i = p * 4;
            var a = _paint[i + 3];
            if (a <= 0f)
                continue;
            rgba[i] = TextureSynth.ToByte(_paint[i] / a);
            rgba[i + 1] = TextureSynth.ToByte(_paint[i + 1] / a);
            rgba[i + 2] = TextureSynth.ToByte(_paint[i + 2] / a);
            rgba[i + 3] = TextureSynth.ToByte(a);
        }

        return new Texture(name, Width, Height, rgba);
    }

    private void Paint(Func<float, float, float> shape, Color color, float reach, float grow, int left = 0,
        int top = 0, int right = int.MaxValue, int bottom = int.MaxValue)
    {
        left = Math.Max(left, 0);
        top = Math.Max(top, 0);
        right = Math.Min(right, Width - 1);
        bottom = Math.Min(bottom, Height - 1);
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                var coverage = Coverage(shape(x + 0.5f, y + 0.5f) - grow, reach);
                if (coverage > 0f)
                    Blend(x, y, color, coverage);
            }
        }
    }

    private static float Coverage(float distance, float reach)
    {
        if (reach <= 1f)
            return Math.Clamp(0.5f - distance, 0f, 1f);
        if (distance <= 0f)
            return 1f;
        var t = 1f - distance / reach;
        return t > 0f ? t * t : 0f;
    }
}
