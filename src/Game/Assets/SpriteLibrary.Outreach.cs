/*
 * Paints 128 by 128 pixel icons from signed-distance functions, which are negative inside a shape:
 * `MathF.Min` joins shapes, `MathF.Max` keeps their overlap, and `MathF.Max` with a negated
 * distance cuts one out of another. The glyph functions that return a float only measure distance
 * and leave the painting to their caller, while the methods that take a name paint a canvas of
 * their own and return it as a texture. Paint goes on back to front, so the order of calls decides
 * what covers what. The game scenes start with `Tile`, which also hands back the outline used for
 * clipping, and end with `Frame`.
 */
using Dezar.Engine;

namespace Dezar.Game.Assets;

/// <summary>The outreach glyphs (share, privacy, the studio's games) and the icons of the studio's other titles on
/// the promotion button: rounded tiles with clear corners, each a small night scene of its own.</summary>
public static partial class SpriteLibrary
{
    /// <summary>Three dots joined by two lines: "pass it on".</summary>
    private static float ShareGlyph(float x, float y) => MathF.Min(
        MathF.Min(Sdf.Circle(x, y, 40, 64, 15), MathF.Min(Sdf.Circle(x, y, 90, 34, 15), Sdf.Circle(x, y, 90, 94, 15))),
        MathF.Min(Sdf.Segment(x, y, 40, 64, 90, 34, 5), Sdf.Segment(x, y, 40, 64, 90, 94, 5)));

    private static float GamesGrid(float x, float y) => MathF.Min(
        MathF.Min(Sdf.Box(x, y, 42, 42, 20, 20, 6), Sdf.Box(x, y, 86, 42, 20, 20, 6)),
        MathF.Min(Sdf.Box(x, y, 42, 86, 20, 20, 6), Sdf.Box(x, y, 86, 86, 20, 20, 6)));

    /// <summary>A page with lines of text and a small lock at its foot.</summary>
    private static Texture PrivacyGlyph(string name)
    {
        var canvas = new SpriteCanvas(128, 128);
        Func<float, float, float> page = (x, y) => Sdf.Box(x, y, 60, 62, 34, 46, 6);
        canvas.Outline(page, Shadow, 4f);
        canvas.Fill(page, Ink);
        var line = new Color(0.25f, 0.27f, 0.32f);
        // Lines sit at y 34, 48, 62 and 76; the last stops at x 62 instead of 80 to leave room for
        // the lock.
        for (var k = 0; k < 4; k++)
        {
            var ly = 34f + 14f * k;
            var right = k == 3 ? 62f : 80f;
            canvas.Fill((x, y) => Sdf.Segment(x, y, 40, ly, right, ly, 2.5f), line);
        }
        Func<float, float, float> shackle = (x, y) => Sdf.Arc(x, y, 90, 88, 10, 4f, MathF.PI, 2f * MathF.PI);
        Func<float, float, float> body = (x, y) => Sdf.Box(x, y, 90, 100, 16, 13, 4);
        // Shackle and body are outlined as one shape before either is filled, so no shadow falls
        // across the place where they meet.
        canvas.Outline((x, y) => MathF.Min(shackle(x, y), body(x, y)), Shadow, 4f);
        canvas.Fill(shackle, new Color(0.75f, 0.75f, 0.78f));
        canvas.Fill(body, new Color(0.85f, 0.68f, 0.28f));
        return canvas.ToTexture(name);
    }

    private static SpriteCanvas Tile(Color top, Color bottom, out Func<float, float, float> tile)
    {
        var canvas = new SpriteCanvas(128, 128);
        Func<float, float, float> shape = (x, y) => Sdf.Box(x, y, 64, 64, 60, 60, 18);
        // A lambda cannot capture an out parameter, so the bands below use the local `shape`.
        tile = shape;
        for (var band = 0; band < 16; band++)
        {
            var y0 = band * 8f;
            var colour = Color.Lerp(top, bottom, band / 15f);
            // Each band reaches 4.5 pixels from its centre, not 4, so it half-covers one row
            // beyond its 8. Band 1 thus blends evenly into the row at y 7.5, softening the colour
            // step.
            canvas.Fill((x, y) => MathF.Max(shape(x, y), MathF.Abs(y - (y0 + 4f)) - 4.5f), colour);
        }
        return canvas;
    }

    /// <summary>
    /// The distance is negative only where the tile's own lies between -4 and 0, giving a 4 pixel
    /// rim inside the edge. Drawn last, it also covers scenery clipped at that edge.
    /// </summary>
    private static void Frame(SpriteCanvas canvas, Func<float, float, float> tile) =>
        canvas.Fill((x, y) => MathF.Abs(tile(x, y) + 2f) - 2f, Frost.WithAlpha(0.8f));

    /// <summary>"Lantern Hollow": a lit lantern in a dark wood.</summary>
    private static Texture LanternHollow(string name)
    {
        var canvas = Tile(new Color(0.04f, 0.1f, 0.12f), new Color(0.02f, 0.2f, 0.18f), out var tile);
        var trunk = new Color(0.02f, 0.05f, 0.05f);
        canvas.Fill((x, y) => MathF.Max(tile(x, y), Sdf.Box(x, y, 22, 70, 7, 60)), trunk);
        canvas.Fill((x, y) => MathF.Max(tile(x, y), Sdf.Box(x, y, 108, 70, 9, 60)), trunk);
        // Falls off with the square of the remaining reach: 17 pixels out, coverage is 0.25, times
        // alpha 0.8. Painted after the trunks, it tints them too, and before the lantern, which
        // stays crisp.
        canvas.Glow((x, y) => Sdf.Box(x, y, 64, 74, 14, 18, 4), new Color(1f, 0.7f, 0.25f, 0.8f), 34f);
        canvas.Fill((x, y) => Sdf.Arc(x, y, 64, 44, 11, 3f, MathF.PI, 2f * MathF.PI), new Color(0.2f, 0.2f, 0.22f));
        canvas.Fill((x, y) => Sdf.Box(x, y, 64, 52, 20, 5, 2), new Color(0.22f, 0.2f, 0.2f));
        canvas.Fill((x, y) => Sdf.Box(x, y, 64, 74, 14, 17, 3), new Color(1f, 0.85f, 0.45f));
        canvas.Fill((x, y) => Sdf.Ellipse(x, y, 64, 78, 5, 9), new Color(1f, 0.98f, 0.9f));
        canvas.Fill((x, y) => Sdf.Box(x, y, 64, 96, 20, 5, 2), new Color(0.22f, 0.2f, 0.2f));
        Frame(canvas, tile);
        return canvas.ToTexture(name);
    }

    /// <summary>"The Frozen Mill": a windmill on a snowy hill under a cold sky.</summary>
    private static Texture FrozenMill(string name)
    {
        var canvas = Tile(new Color(0.05f, 0.08f, 0.2f), new Color(0.25f, 0.35f, 0.55f), out var tile);
        canvas.Fill((x, y) => MathF.Max(tile(x, y), Sdf.Circle(x, y, 64, 190, 90)), new Color(0.88f, 0.92f, 1f));
        var wood = new Color(0.12f, 0.08f, 0.08f);
        // The half-width grows from 10 at y 56 by a quarter pixel per row until the box caps it at
        // 16, from y 80 down.
        canvas.Fill((x, y) => MathF.Max(Sdf.Box(x, y, 64, 82, 16, 26), MathF.Abs(x - 64) - (10f + (y - 56f) * 0.25f)), wood);
        canvas.Fill((x, y) => Sdf.Box(x, y, 64, 96, 5, 8, 2), new Color(0.95f, 0.75f, 0.35f));
        for (var k = 0; k < 4; k++)
        {
            var angle = MathF.PI / 4f + k * MathF.PI / 2f;
            var ex = 64f + MathF.Cos(angle) * 40f;
            var ey = 52f + MathF.Sin(angle) * 40f;
            canvas.Fill((x, y) => Sdf.Segment(x, y, 64, 52, ex, ey, 5f), new Color(0.8f, 0.85f, 0.95f));
        }
        canvas.Fill((x, y) => Sdf.Circle(x, y, 64, 52, 5), wood);
        Frame(canvas, tile);
        return canvas.ToTexture(name);
    }

    /// <summary>"Midnight Sleigh": a sleigh crossing under a crescent moon.</summary>
    private static Texture MidnightSleigh(string name)
    {
        var canvas = Tile(new Color(0.12f, 0.05f, 0.2f), new Color(0.28f, 0.12f, 0.3f), out var tile);
        canvas.Fill((x, y) => MathF.Max(Sdf.Circle(x, y, 82, 40, 20), -Sdf.Circle(x, y, 92, 33, 17)), new Color(1f, 0.93f, 0.7f));
        // The fixed seed repeats the same stars on every call; adding or reordering draws moves
        // them. Their ranges keep them inside the tile, so they need no clipping.
        var random = new SynthRandom(0x51E16u);
        for (var k = 0; k < 14; k++)
        {
            var sx = random.Range(16f, 112f);
            var sy = random.Range(14f, 60f);
            canvas.FillNear((x, y) => Sdf.Circle(x, y, sx, sy, 1.3f), Frost, sx, sy, 2f);
        }
        var red = new Color(0.62f, 0.1f, 0.12f);
        canvas.Fill((x, y) => Sdf.Box(x, y, 58, 82, 26, 10, 4), red);
        canvas.Fill((x, y) => Sdf.Box(x, y, 36, 72, 6, 16, 3), red);
        var runner = new Color(0.85f, 0.75f, 0.45f);
        canvas.Fill((x, y) => Sdf.Segment(x, y, 30, 100, 84, 100, 3f), runner);
        // Curls from (84, 84) round the right to (84, 100), where it meets the end of the straight
        // runner.
        canvas.Fill((x, y) => Sdf.Arc(x, y, 84, 92, 8, 3f, -MathF.PI / 2f, MathF.PI / 2f), runner);
        canvas.Fill((x, y) => MathF.Min(Sdf.Segment(x, y, 42, 92, 42, 100, 2f), Sdf.Segment(x, y, 72, 92, 72, 100, 2f)), runner);
        Frame(canvas, tile);
        return canvas.ToTexture(name);
    }
}
