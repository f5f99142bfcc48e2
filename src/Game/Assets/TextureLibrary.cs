using Dezar.Engine;
using static Dezar.Game.Assets.TextureSynth;

namespace Dezar.Game.Assets;

/// <summary>The game's built-in surface textures: RGBA, opaque, and tileable in both directions.</summary>
public static class TextureLibrary
{
    /// <summary>Every built-in texture: its name and the recipe that makes it, given the name.</summary>
    public static IReadOnlyList<(string Name, Func<string, Texture> Make)> Recipes { get; } =
    [
        ("wood_planks", name => Planks(name, 256, 4, false, (0.25f, 0.17f, 0.10f), (0.44f, 0.31f, 0.19f), 0x600Du)),
        ("floorboards", name => Floorboards(name)),
        ("wallpaper", name => Wallpaper(name)),
        ("stone", name => Stone(name)),
        ("snow", name => Snow(name)),
        ("gift_wrap", name => GiftWrap(name)),
        ("fabric", name => Fabric(name)),
        ("brick", name => Brick(name)),
        ("tree_needles", name => TreeNeedles(name)),
        ("white", name => White(name)),
    ];

    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    public static void Register(AssetLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in Names)
            library.Add(Create(name));
    }

    public static Texture Create(string name)
    {
        foreach (var (n, make) in Recipes)
            if (n == name)
                return make(name);
        throw new ArgumentException($"there is no built-in texture named \"{name}\"", nameof(name));
    }

    internal static Texture White(string name)
    {
        var rgba = new byte[8 * 8 * 4];
        Array.Fill(rgba, (byte)255);
        return new Texture(name, 8, 8, rgba);
    }

    /// <summary>Boards with grain running along them, a dark gap between boards and two staggered butt joints per
    /// board; each board piece has its own tone.</summary>
    private static Texture Planks(string name, int size, int boards, bool vertical,
        (float R, float G, float B) dark, (float R, float G, float B) light, uint seed)
    {
        var rgba = new byte[size * size * 4];
        var boardWidth = size / boards;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var along = vertical ? y : x;
                var across = vertical ? x : y;
                var board = across / boardWidth;
                var inBoard = across - board * boardWidth;
                var joint = (int)(Hash01(board, 0, seed) * size);
                var offset = Mod(along - joint, size);
                var piece = offset < size / 2 ? 0 : 1;
                var distToJoint = Math.Min(Math.Min(offset, size - offset), Math.Abs(offset - size / 2));

                var ua = along / (float)size;
                var va = across / (float)size;
                var warp = Fbm(ua, va, 2, 8, 3, seed + (uint)board);
                var grain = 0.5f + 0.5f * MathF.Sin((inBoard / (float)boardWidth * 5f + warp * 6f + board) * MathF.PI * 2f);
                grain = grain * grain;
                var streak = Fbm(ua, va, 2, 64, 2, seed ^ 0xABCu);
                var tone = Hash01(board, piece, seed ^ 0x777u);
                var shade = (0.72f + 0.28f * (1f - grain)) * (0.8f + 0.4f * streak);
                var r = (dark.R + (light.R - dark.R) * tone) * shade;
                var g = (dark.G + (light.G - dark.G) * tone) * shade;
                var b = (dark.B + (light.B - dark.B) * tone) * shade;

                var edge = Math.Min(inBoard, boardWidth - 1 - inBoard);
                // Old wood: darkened by handling and smoke, unevenly.
                var k = (edge == 0 ? 0.3f : edge == 1 ? 0.75f : 1f) * (0.6f + 0.3f * Fbm(ua, va, 3, 3, 3, seed ^ 0x6E1Du));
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

    /// <summary>
    /// An old board floor at its real size: over a 2 m cell, 16 boards of 12.5 cm, each laid in lengths with two
    /// butt joints nailed at the ends; dirt in the gaps, every length its own tone, grey wear along the grain, dark
    /// spills and the odd split.
    /// </summary>
    private static Texture Floorboards(string name)
    {
        const int size = 512;
        const int boards = 16;
        const int boardWidth = size / boards;
        (float R, float G, float B) dark = (0.20f, 0.15f, 0.11f);
        (float R, float G, float B) light = (0.42f, 0.33f, 0.24f);
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var board = x / boardWidth;
                var inBoard = x - board * boardWidth;
                var joint = (int)(Hash01(board, 0, 0xF100u) * size);
                var second = (int)((0.35f + 0.3f * Hash01(board, 1, 0xF100u)) * size);
                var offset = Mod(y - joint, size);
                var piece = offset < second ? 0 : 1;
                var toJoint = Math.Min(Math.Min(offset, size - offset), Math.Abs(offset - second));

                var u = x / (float)size;
                var v = y / (float)size;
                var warp = Fbm(v, u, 2, 16, 3, 0xF101u + (uint)board);
                var grain = 0.5f + 0.5f * MathF.Sin((inBoard / (float)boardWidth * 4f + warp * 7f + board) * MathF.PI * 2f);
                grain *= grain;
                var streak = Fbm(u, v, 64, 4, 2, 0xF102u);
                var tone = Hash01(board, piece, 0xF103u);
                var shade = (0.74f + 0.26f * (1f - grain)) * (0.8f + 0.4f * streak);
                var r = (dark.R + (light.R - dark.R) * tone) * shade;
                var g = (dark.G + (light.G - dark.G) * tone) * shade;
                var b = (dark.B + (light.B - dark.B) * tone) * shade;

                // Wear greys the wood where feet went; spills leave dark blots.
                var wear = SmoothStep(0.5f, 0.8f, Fbm(u, v, 2, 2, 3, 0xF104u)) * 0.35f;
                var grey = (r + g + b) / 3f;
                r += (grey * 1.15f - r) * wear;
                g += (grey * 1.12f - g) * wear;
                b += (grey * 1.05f - b) * wear;
                var spill = SmoothStep(0.7f, 0.78f, Fbm(u, v, 4, 4, 4, 0xF105u));
                var k = 1f - 0.5f * spill;

                var edge = Math.Min(inBoard, boardWidth - 1 - inBoard);
                k *= edge == 0 ? 0.2f : edge == 1 ? 0.6f : 1f;
                if (toJoint == 0)
                    k *= 0.25f;
                else if (toJoint <= 5 && (inBoard == 6 || inBoard == boardWidth - 7) && toJoint >= 3)
                    k *= 0.3f;
                // A split along the grain in a few lengths.
                if (Hash01(board, piece, 0x5B17u) > 0.8f && inBoard == 9 + (int)(Hash01(board, piece, 0x5B18u) * 12f)
                    && Mod(y - joint * 3, size) < size / 4)
                    k *= 0.45f;
                SetPixel(rgba, size, x, y, r * k, g * k, b * k);
            }
        }

        return new Texture(name, size, size, rgba);
    }

    /// <summary>
    /// Old damask paper at its real size: over a 2 m cell, four 50 cm strips, each with the medallion once across,
    /// hung a little out of register with its neighbour. Faded to a dirty mauve grey, yellowed, lifting at the seams, with
    /// brown water stains ringed by tide marks, mould specks and long drips.
    /// </summary>
    private static Texture Wallpaper(string name)
    {
        const int size = 512;
        const int cell = 128;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Shifted half a strip so that no seam falls on the tile's edge.
                var xs = (x + cell / 2) % size;
                var strip = xs / cell;
                var drop = (int)(Hash01(strip, 0, 0x5791u) * 18f) - 9;
                var shiftedY = Mod(y + (strip % 2) * cell / 2 + drop, size);
                var cx = (xs % cell + 0.5f) / cell * 2f - 1f;
                var cy = (shiftedY % cell + 0.5f) / cell * 2f - 1f;
                var ax = MathF.Abs(cx);
                const float px = 2f / cell;

                var diamond = MathF.Abs(ax * 1.6f + MathF.Abs(cy) - 0.72f) - 0.04f;
                var petal = MathF.Sqrt((ax - 0.42f) * (ax - 0.42f) + (cy + 0.28f) * (cy + 0.28f)) - 0.16f;
                var curl = MathF.Abs(MathF.Sqrt((ax - 0.5f) * (ax - 0.5f) + (cy - 0.45f) * (cy - 0.45f)) - 0.2f) - 0.03f;
                var bud = MathF.Sqrt(ax * ax + cy * cy) - 0.12f;
                var stem = MathF.Max(ax - 0.02f, MathF.Abs(cy) - 0.95f);
                var d = MathF.Min(MathF.Min(diamond, petal), MathF.Min(MathF.Min(curl, bud), stem));
                var motif = Math.Clamp(0.5f - d / px, 0f, 1f);

                var u = x / (float)size;
                var v = y / (float)size;
                var fade = 0.55f + 0.45f * Fbm(u, v, 8, 4, 3, 0xFADEu);
                motif *= fade;
                var stripe = (xs % 32) < 16 ? 1f : 0.93f;
                var r = (0.25f - 0.09f * motif) * stripe;
                var g = (0.22f - 0.08f * motif) * stripe;
                var b = (0.20f - 0.07f * motif) * stripe;

                // Yellowed with age, more in some strips than others.
                var age = 0.1f + 0.1f * Hash01(strip, 1, 0x5792u) + 0.1f * Fbm(u, v, 4, 4, 2, 0xA6E0u);
                r += 0.05f * age;
                g += 0.02f * age;
                b -= 0.04f * age;

                // Water came down from above in places: a brown stain with a darker tide mark at its edge, and drips.
                var stain = Fbm(u, v, 4, 4, 5, 0x57A1u);
                var inStain = SmoothStep(0.6f, 0.66f, stain) * 0.7f;
                var tide = SmoothStep(0.59f, 0.61f, stain) * (1f - SmoothStep(0.61f, 0.64f, stain));
                var drip = Hash01(x / 3, 0, 0xD219u) > 0.985f ? SmoothStep(0.3f, 0.9f, Noise(u, v, 1, 2, 0xD21Au + (uint)(x / 3))) : 0f;
                var brown = Math.Max(inStain * 0.6f, drip * 0.5f);
                r = r * (1f - 0.35f * brown) + 0.06f * brown;
                g = g * (1f - 0.45f * brown) + 0.03f * brown;
                b = b * (1f - 0.6f * brown);
                var k = 1f - 0.45f * tide;

                // Mould specks, thick where it stayed wet.
                if (Hash01(x, y, 0x3001u) > 0.995f - 0.02f * inStain)
                    k *= 0.35f;
                // The seams lift: a pale curled edge and its shadow.
                var seam = xs % cell;
                var lifting = Noise(u, v, 4, 6, 0x5EA3u + (uint)strip) > 0.6f;
                if (seam == 0 || (lifting && seam == cell - 1))
                    k *= 0.45f;
                else if (lifting && (seam == 1 || seam == 2))
                    k *= 1.35f;
                var grime = 0.8f + 0.3f * Fbm(u, v, 16, 16, 2, 0x6213u);
                k *= grime;
                SetPixel(rgba, size, x, y, r * k, g * k, b * k);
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
                var edge = second - nearest;
                var surface = Fbm(u, v, 8, 8, 4, 0x5A5Au);
                var tone = 0.35f + 0.25f * Hash01(cx, cy, 0x70E5u);
                var warm = 0.03f * Hash01(cx, cy, 0xAAAAu);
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
                var warpOnTop = ((x / thread) + (y / thread)) % 2 == 0;
                var across = warpOnTop ? x % thread : y % thread;
                var along = warpOnTop ? y % thread : x % thread;
                var round = MathF.Sin(MathF.PI * (across + 0.5f) / thread);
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

    /// <summary>
    /// Old running-bond brick at its real size: the tile covers a floor plan's 2 m cell, so 9 bricks of about 21 cm
    /// by 26 courses of about 7 cm, in 8 mm joints of dirty mortar. Every brick has its own firing (a few dark
    /// clinkers), chipped arrises and soot; damp has left large patches and a white bloom of salts.
    /// </summary>
    private static Texture Brick(string name)
    {
        const int size = 512;
        const int across = 9;
        const int courses = 26;
        // The joint as a share of a brick's width and height: 8 mm of 222 mm and of 77 mm.
        const float jointX = 0.036f;
        const float jointY = 0.104f;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                // Offset so that no joint falls on the tile's edge.
                var cy = v * courses + 0.5f;
                var row = Mod((int)MathF.Floor(cy), courses);
                var cx = u * across + 0.25f + (row % 2) * 0.5f;
                var column = Mod((int)MathF.Floor(cx), across);
                var fx = cx - MathF.Floor(cx);
                var fy = cy - MathF.Floor(cy);
                var chip = (Hash01(column * 7 + (int)(fx * 6), row, 0xC41Bu) - 0.5f) * 0.04f;
                var inJoint = fx < jointX + chip || fy < jointY + chip * 2f;
                var surface = Fbm(u, v, 32, 32, 3, 0xB21Cu);
                var damp = Fbm(u, v, 3, 3, 4, 0xDA3Bu);
                var soot = Fbm(u, v, 5, 5, 3, 0x5007u);
                float r, g, b;
                if (inJoint)
                {
                    var m = (0.34f + 0.12f * surface) * (0.7f + 0.3f * soot);
                    r = m;
                    g = m * 0.95f;
                    b = m * 0.86f;
                }
                else
                {
                    var tone = Hash01(column, row, 0xB71Cu);
                    var clinker = Hash01(column, row, 0xC1C1u) > 0.88f ? 0.55f : 1f;
                    var edge = MathF.Min(MathF.Min(fx - jointX, 1f - fx), MathF.Min((fy - jointY) * 0.35f, (1f - fy) * 0.35f));
                    var bevel = 0.78f + 0.22f * SmoothStep(0f, 0.05f, edge);
                    var pit = Hash01(x, y, 0x59ECu) > 0.985f ? 0.55f : 1f;
                    var k = (0.7f + 0.5f * surface) * bevel * pit * clinker;
                    r = (0.36f + 0.16f * tone) * k;
                    g = (0.15f + 0.06f * tone) * k;
                    b = (0.11f + 0.04f * tone) * k;
                }

                // Damp darkens; where it dried it left salts.
                var wet = SmoothStep(0.45f, 0.65f, damp);
                var grime = (1f - 0.45f * wet) * (0.75f + 0.25f * soot);
                var salt = SmoothStep(0.6f, 0.66f, damp) * (1f - SmoothStep(0.66f, 0.72f, damp)) * 0.2f * surface;
                SetPixel(rgba, size, x, y, r * grime + salt, g * grime + salt, b * grime + salt * 0.95f);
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

        var random = new SynthRandom(0x4EED1Eu);
        for (var k = 0; k < 700; k++)
        {
            var x0 = random.NextFloat() * size;
            var y0 = random.NextFloat() * size;
            var angle = 0.6f + random.NextSigned() * 0.9f + (k % 2 == 0 ? 0f : MathF.PI * 0.5f);
            var length = random.Range(6f, 13f);
            var light = random.NextFloat();
            var dx = MathF.Cos(angle);
            var dy = MathF.Sin(angle);
            for (var s = 0f; s <= length; s += 0.5f)
            {
                var tip = s / length;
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
