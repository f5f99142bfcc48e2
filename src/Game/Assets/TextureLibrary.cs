/*
 * Paints small RGBA surface textures in code, pixel by pixel, from periodic patterns and seeded
 * noise. A table pairs each name with a delegate; Names is read off that table, Create searches
 * it, and Register runs it in full to fill an asset library. The patterned recipes share one
 * shape: allocate four bytes per pixel, work out a colour for each x and y, store it with SetPixel
 * and wrap the buffer in a Texture. Seeds are constants, so results repeat from run to run. Tiling
 * depends on each pattern fitting a whole number of times into the side, with Mod wrapping
 * whatever is shifted.
 */
using Dezar.Engine;
using static Dezar.Game.Assets.TextureSynth;

namespace Dezar.Game.Assets;

/// <summary>The game's built-in surface textures: RGBA, opaque, and tileable in both directions.</summary>
public static class TextureLibrary
{
    /// <summary>Every built-in texture: its name and the recipe that makes it, given the name.</summary>
    public static IReadOnlyList<(string Name, Func<string, Texture> Make)> Recipes { get; } =
    [
        ("wood_planks", name => Planks(name, 256, 4, false, (0.30f, 0.17f, 0.08f), (0.52f, 0.33f, 0.17f), 0x600Du)),
        ("floorboards", name => Planks(name, 256, 8, true, (0.24f, 0.18f, 0.13f), (0.45f, 0.36f, 0.27f), 0xF100u)),
        ("wallpaper", name => Wallpaper(name)),
        ("stone", name => Stone(name)),
        ("snow", name => Snow(name)),
        ("gift_wrap", name => GiftWrap(name)),
        ("fabric", name => Fabric(name)),
        ("brick", name => Brick(name)),
        ("tree_needles", name => TreeNeedles(name)),
        ("white", name => White(name)),
    ];

    /// <summary>
    /// Must stay below Recipes: static initialisers run in textual order, so placed above it this
    /// would read null and the type would fail to initialise.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    /// <summary>
    /// Builds every texture at once, in table order. SpriteLibrary.Register looks up "white" in the
    /// library, so running this first lets the sprite share that texture instead of making its own.
    /// </summary>
    public static void Register(AssetLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in Names)
            library.Add(Create(name));
    }

    /// <summary>
    /// Walks the table and runs the first recipe whose name matches exactly, case included. Nothing
    /// is cached here, so each call paints the picture again; a name that matches no entry, null
    /// included, ends in the exception.
    /// </summary>
    public static Texture Create(string name)
    {
        foreach (var (n, make) in Recipes)
            if (n == name)
                return make(name);
        throw new ArgumentException($"there is no built-in texture named \"{name}\"", nameof(name));
    }

    /// <summary>
    /// Internal rather than private because SpriteLibrary calls it too, for its own "white" recipe
    /// and as a fallback when the library holds no such texture.
    /// </summary>
    internal static Texture White(string name)
    {
        var rgba = new byte[8 * 8 * 4];
        // Filling every byte sets alpha to 255 along with the colours, so the result is opaque
        // white.
        Array.Fill(rgba, (byte)255);
        return new Texture(name, 8, 8, rgba);
    }

    /// <summary>Boards with grain running along them, a dark gap between boards and two staggered butt joints per
    /// board; each board piece has its own tone.</summary>
    private static Texture Planks(string name, int size, int boards, bool vertical,
        (float R, float G, float B) dark, (float R, float G, float B) light, uint seed)
    {
        var rgba = new byte[size * size * 4];
        // The board count has to divide the size evenly: 256 / 4 gives 64 and 256 / 8 gives 32.
        // With 6 boards the width would be 42, and the last 4 pixels would form a sliver of a
        // seventh board.
        var boardWidth = size / boards;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Everything below works in board coordinates, so swapping the axes here is all it
                // takes to turn the planks upright.
                var along = vertical ? y : x;
                var across = vertical ? x : y;
                var board = across / boardWidth;
                var inBoard = across - board * boardWidth;
                // Each board hashes its own joint position, which staggers the joints between
                // neighbours.
                var joint = (int)(Hash01(board, 0, seed) * size);
                // Measured from the joint and wrapped, so a piece that crosses the tile's edge
                // keeps one tone. With the joint at 40, offset 0 lies at 40 and the second joint,
                // at offset 128, lies at 168.
                var offset = Mod(along - joint, size);
                var piece = offset < size / 2 ? 0 : 1;
                // Distance to the nearer of the two joints, counting round the wrap: offset 255
                // gives min(255, 1, 127) = 1.
                var distToJoint = Math.Min(Math.Min(offset, size - offset), Math.Abs(offset - size / 2));

                var ua = along / (float)size;
                var va = across / (float)size;
                // Adding the board number to the seed gives each board different noise, so the
                // grain does not run on from one board into the next.
                var warp = Fbm(ua, va, 2, 8, 3, seed + (uint)board);
                var grain = 0.5f + 0.5f * MathF.Sin((inBoard / (float)boardWidth * 5f + warp * 6f + board) * MathF.PI * 2f);
                // Squaring pushes middling values down, 0.5 to 0.25, so the dark grain lines,
                // which come from high values, turn out narrow with wide pale wood between them.
                grain = grain * grain;
                var streak = Fbm(ua, va, 2, 64, 2, seed ^ 0xABCu);
                var tone = Hash01(board, piece, seed ^ 0x777u);
                var shade = (0.72f + 0.28f * (1f - grain)) * (0.8f + 0.4f * streak);
                var r = (dark.R + (light.R - dark.R) * tone) * shade;
                var g = (dark.G + (light.G - dark.G) * tone) * shade;
                var b = (dark.B + (light.B - dark.B) * tone) * shade;

                var edge = Math.Min(inBoard, boardWidth - 1 - inBoard);
                // Both long edges of a board are darkened, so neighbouring boards together make a
                // gap two pixels wide with a softer pixel on either side.
                var k = edge == 0 ? 0.3f : edge == 1 ? 0.75f : 1f;
                // Multiplies rather than replaces, so a joint stays darkest where it meets the
                // gap: 0.3 * 0.35 = 0.105.
                if (distToJoint == 0)
                    k *= 0.35f;
                r *= k;
                g *= k;
                b *= k;
                SetPixel(rgba, size, x, y, r, g, b);
            }
        }

        return new Texture(name, size, size, rgba);
    }

    /// <summary>Old dark damask: faint wine stripes under a mirrored medallion repeated in a half-drop, faded and
    /// stained.</summary>
    private static Texture Wallpaper(string name)
    {
        const int size = 256;
        const int cell = 64;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var column = x / cell;
                // Odd columns drop by half a cell, 32 pixels. The tile holds four columns, an even
                // number, so the alternation still fits when column 3 meets column 0 of the next
                // tile.
                var shiftedY = Mod(y + (column % 2) * cell / 2, size);
                // Maps the cell's pixel centres to -1..1, symmetric about zero: the first lands on
                // -0.984 and the last on 0.984. The absolute value taken below then mirrors the
                // motif exactly.
                var cx = (x % cell + 0.5f) / cell * 2f - 1f;
                var cy = (shiftedY % cell + 0.5f) / cell * 2f - 1f;
                var ax = MathF.Abs(cx);
                // The width of one pixel in cell units, 0.03125, used to soften the motif's edge.
                const float px = 2f / cell;

                // Each shape is a distance-like value, negative inside. Taking the absolute value
                // and subtracting a half-width turns a filled shape into an outline, as here and
                // for the curl.
                var diamond = MathF.Abs(ax * 1.6f + MathF.Abs(cy) - 0.72f) - 0.05f;
                var petal = MathF.Sqrt((ax - 0.42f) * (ax - 0.42f) + (cy + 0.28f) * (cy + 0.28f)) - 0.16f;
                var curl = MathF.Abs(MathF.Sqrt((ax - 0.5f) * (ax - 0.5f) + (cy - 0.45f) * (cy - 0.45f)) - 0.2f) - 0.04f;
                var bud = MathF.Sqrt(ax * ax + cy * cy) - 0.12f;
                var stem = MathF.Max(ax - 0.03f, MathF.Abs(cy) - 0.95f);
                // The smallest value wins, which joins the five shapes into one motif.
                var d = MathF.Min(MathF.Min(diamond, petal), MathF.Min(MathF.Min(curl, bud), stem));
                // Dividing by px turns the value into pixels, giving an edge about one pixel wide:
                // 0 on the outline yields 0.5, and half a pixel further out yields 0.
                var motif = Math.Clamp(0.5f - d / px, 0f, 1f);

                var stripe = (x % 32) < 16 ? 1f : 0.88f;
                var u = x / (float)size;
                var v = y / (float)size;
                var stain = Fbm(u, v, 4, 4, 4, 0x57A1u);
                var fade = 0.85f + 0.15f * Fbm(u, v, 16, 2, 2, 0xFADEu);
                var grime = 0.75f + 0.5f * stain;

                var r = (0.20f + (0.36f - 0.20f) * motif) * stripe;
                var g = (0.05f + (0.22f - 0.05f) * motif) * stripe;
                var b = (0.08f + (0.12f - 0.08f) * motif) * stripe;
                // Brown appears only where the stain noise exceeds 0.55; a stain of 0.75 gives
                // 0.1, which adds 0.03 to red before grime and fade.
                var brown = MathF.Max(0f, stain - 0.55f) * 0.5f;
                SetPixel(rgba, size, x, y, (r + brown * 0.3f) * grime * fade, (g + brown * 0.2f) * grime * fade,
                    (b + brown * 0.05f) * grime * fade);
            }
        }

        return new Texture(name, size, size, rgba);
    }

    /// <summary>Irregular grey stones in mortar: cellular noise, each cell a stone of its own tone, lighter towards
    /// its middle.</summary>
    private static Texture Stone(string name)
    {
        const int size = 256;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                Cellular(u, v, 6, 0x570Eu, out var nearest, out var second, out var cx, out var cy);
                // Close to zero where two cell points are equally near, which is the border
                // between two stones.
                var edge = second - nearest;
                var surface = Fbm(u, v, 8, 8, 4, 0x5A5Au);
                // Hashing the cell's coordinates, not the pixel's, gives a whole stone one tone.
                var tone = 0.35f + 0.25f * Hash01(cx, cy, 0x70E5u);
                var warm = 0.03f * Hash01(cx, cy, 0xAAAAu);
                // Despite its name this is 0 in the mortar and 1 on the stone: an edge up to 0.04
                // is all mortar, 0.07 is half and half, and 0.1 or more is all stone. The blends
                // below rely on that direction.
                var mortar = SmoothStep(0.04f, 0.1f, edge);
                var bulge = 1f - 0.35f * nearest;
                var stone = tone * bulge * (0.75f + 0.5f * surface);
                var m = 0.22f + 0.1f * surface;
                var r = m + (stone + warm - m) * mortar;
                var g = m + (stone - m) * mortar;
                var b = m + (stone - warm - m) * mortar;
                SetPixel(rgba, size, x, y, r, g, b);
            }
        }

        return new Texture(name, size, size, rgba);
    }

    private static Texture Snow(string name)
    {
        const int size = 128;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = x / (float)size;
                var v = y / (float)size;
                var drift = Fbm(u, v, 4, 4, 4, 0x5E0Eu);
                var shade = 0.82f + 0.18f * drift;
                var r = 0.86f * shade;
                var g = 0.9f * shade;
                // Blue follows the shade only by a tenth, so hollows turn bluish instead of grey:
                // at shade 0.82 red falls to about 0.71 while blue stays near 0.95.
                var b = 0.97f * (0.9f + 0.1f * shade);
                if (Hash01(x, y, 0x59A4u) > 0.994f)
                    r = g = b = 1f;
                SetPixel(rgba, size, x, y, r, g, b);
            }
        }

        return new Texture(name, size, size, rgba);
    }

    /// <summary>Festive paper: red with white and green diagonal ribbons and gold dots in the red bands.</summary>
    private static Texture GiftWrap(string name)
    {
        const int size = 128;
        const int period = 32;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Constant along each diagonal. The period must divide the size, as 32 divides
                // 128, or the ribbons would break at the tile's edge.
                var s = (x + y) % period;
                float r = 0.72f, g = 0.06f, b = 0.08f;
                if (s < 8)
                {
                    r = 0.95f;
                    g = 0.93f;
                    b = 0.9f;
                }
                else if (s >= 10 && s < 13)
                {
                    r = 0.08f;
                    g = 0.45f;
                    b = 0.16f;
                }
                else
                {
                    // The offsets 16 and 6 centre a dot where x + y is 22 within the period, the
                    // middle of the red run from 13 to 31. A dot fades out 4 pixels from its
                    // centre, so it stays clear of the ribbons.
                    var dx = Mod(x - 16, period) - period / 2 + 0.5f;
                    var dy = Mod(y - 6, period) - period / 2 + 0.5f;
                    var dot = Math.Clamp(3.5f - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                    r += (0.93f - r) * dot;
                    g += (0.75f - g) * dot;
                    b += (0.25f - b) * dot;
                }

                var sheen = 0.92f + 0.08f * Noise(x / (float)size, y / (float)size, 8, 8, 0x6177u);
                SetPixel(rgba, size, x, y, r * sheen, g * sheen, b * sheen);
            }
        }

        return new Texture(name, size, size, rgba);
    }

    /// <summary>A plain weave: four-pixel threads passing over and under each other, each thread rounded across its
    /// width, with a little colour drift and fuzz.</summary>
    private static Texture Fabric(string name)
    {
        const int size = 128;
        const int thread = 4;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // A checkerboard of 4-pixel squares decides which thread shows. There are 32
                // squares to a side, an even number, so the over-and-under order continues across
                // the tile's edge.
                var warpOnTop = ((x / thread) + (y / thread)) % 2 == 0;
                var across = warpOnTop ? x % thread : y % thread;
                var along = warpOnTop ? y % thread : x % thread;
                var round = MathF.Sin(MathF.PI * (across + 0.5f) / thread);
                // Darkens a thread towards both ends of its visible square, where it dips under
                // the crossing one.
                var pinch = 0.85f + 0.15f * MathF.Sin(MathF.PI * (along + 0.5f) / thread);
                var u = x / (float)size;
                var v = y / (float)size;
                var drift = Fbm(u, v, 4, 4, 3, 0xFAB1u);
                var fuzz = 0.9f + 0.2f * Hash01(x, y, 0xF022u);
                var shade = (0.45f + 0.55f * round) * pinch * fuzz * (0.85f + 0.3f * drift);
                float r, g, b;
                if (warpOnTop)
                {
                    r = 0.30f;
                    g = 0.12f;
                    b = 0.14f;
                }
                else
                {
                    r = 0.36f;
                    g = 0.16f;
                    b = 0.15f;
                }

                SetPixel(rgba, size, x, y, r * shade, g * shade, b * shade);
            }
        }

        return new Texture(name, size, size, rgba);
    }

    /// <summary>Running-bond brick: rows of four bricks, every other row shifted by half a brick, in pale mortar.</summary>
    private static Texture Brick(string name)
    {
        const int size = 256;
        const int rowHeight = 32;
        const int brickWidth = 64;
        const int mortar = 3;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Offset so that no joint falls on the tile's edge.
                var row = Mod(y + rowHeight / 2, size) / rowHeight;
                // Odd rows move by 32 pixels, half a brick. Wrapping before the division keeps a
                // brick that straddles the edge in one column, hence one tone: in an even row both
                // x = 250 and x = 0 give column 0.
                var shifted = Mod(x + brickWidth / 4 + (row % 2) * brickWidth / 2, size);
                var column = shifted / brickWidth;
                var bx = shifted % brickWidth;
                var by = Mod(y + rowHeight / 2, size) % rowHeight;
                var u = x / (float)size;
                var v = y / (float)size;
                var surface = Fbm(u, v, 16, 16, 3, 0xB21Cu);
                // Mortar takes only the low sides of each 64 by 32 cell, since the next cell
                // supplies the other sides; the joint is 3 pixels wide and the face 61 by 29.
                var inMortar = bx < mortar || by < mortar;
                float r, g, b;
                if (inMortar)
                {
                    var m = 0.55f + 0.15f * surface;
                    r = m;
                    g = m * 0.96f;
                    b = m * 0.9f;
                }
                else
                {
                    var tone = Hash01(column, row, 0xB71Cu);
                    var shade = 0.75f + 0.45f * surface;
                    // Distance to the nearest side of the brick's face, measured past the mortar,
                    // so 0 marks the outermost ring of pixels that the bevel darkens.
                    var edge = Math.Min(Math.Min(bx - mortar, brickWidth - 1 - bx), Math.Min(by - mortar, rowHeight - 1 - by));
                    var bevel = edge == 0 ? 0.8f : 1f;
                    var speck = Hash01(x, y, 0x59ECu) > 0.97f ? 0.6f : 1f;
                    var k = shade * bevel * speck;
                    r = (0.45f + 0.18f * tone) * k;
                    g = (0.17f + 0.07f * tone) * k;
                    b = (0.12f + 0.04f * tone) * k;
                }

                SetPixel(rgba, size, x, y, r, g, b);
            }
        }

        return new Texture(name, size, size, rgba);
    }

    /// <summary>Fir needles: short strokes in many greens over a dark ground, drawn wrapping round the edges.</summary>
    private static Texture TreeNeedles(string name)
    {
        const int size = 128;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var depth = Fbm(x / (float)size, y / (float)size, 4, 4, 3, 0x7EEEu);
                SetPixel(rgba, size, x, y, 0.03f + 0.04f * depth, 0.12f + 0.1f * depth, 0.06f + 0.05f * depth);
            }
        }

        // One generator serves all needles, with five draws each. Adding, removing or reordering a
        // draw changes every needle after it.
        var random = new SynthRandom(0x4EED1Eu);
        for (var k = 0; k < 700; k++)
        {
            var x0 = random.NextFloat() * size;
            var y0 = random.NextFloat() * size;
            // Odd needles are turned a quarter circle, so two leaning directions cross.
            var angle = 0.6f + random.NextSigned() * 0.9f + (k % 2 == 0 ? 0f : MathF.PI * 0.5f);
            var length = random.Range(6f, 13f);
            var light = random.NextFloat();
            var dx = MathF.Cos(angle);
            var dy = MathF.Sin(angle);
            // Half-pixel steps move less than a pixel on either axis, so a stroke has no gaps.
            for (var s = 0f; s <= length; s += 0.5f)
            {
                var tip = s / length;
                // Floor comes before the cast because a cast rounds towards zero: -0.5 must become
                // -1 and wrap to 127, not land on 0.
                var px = Mod((int)MathF.Floor(x0 + dx * s), size);
                var py = Mod((int)MathF.Floor(y0 + dy * s), size);
                var bright = 0.6f + 0.4f * tip;
                SetPixel(rgba, size, px, py, (0.05f + 0.12f * light) * bright, (0.25f + 0.3f * light) * bright,
                    (0.1f + 0.1f * light) * bright);
            }
        }

        return new Texture(name, size, size, rgba);
    }
}
