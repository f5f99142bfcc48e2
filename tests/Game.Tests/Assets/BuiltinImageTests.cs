/*
 * Checks the generated textures and sprites by measuring their pixels, with no reference pictures.
 * Textures must be opaque, varied and free of seams when tiled; sprites must have both clear and
 * visible parts, with closer checks for rings and the blood overlay. The column and row helpers
 * measure seams, while AlphaBetween feeds MaxAlpha and MeanAlpha with the pixels of a ring around
 * the centre. Further tests compare the name tables with what was registered, and hash a second
 * generation to prove that it gives the same bytes.
 */
using System.Security.Cryptography;
using Dezar.Engine;
using Dezar.Game.Assets;

namespace Dezar.Game.Tests.Assets;

/// <summary>
/// xUnit makes one fixture for the whole class, so the tests share its images and must not write to
/// their pixels.
/// </summary>
public class BuiltinImageTests(BuiltinAssetsFixture assets) : IClassFixture<BuiltinAssetsFixture>
{
    /// <summary>
    /// "white" is solid and opaque, so it would fail the variety check here and the clear-pixel
    /// check for sprites. It has its own asserts below.
    /// </summary>
    public static TheoryData<string> Textures => new(TextureLibrary.Names.Where(n => n != "white"));

    public static TheoryData<string> Sprites => new(SpriteLibrary.Names.Where(n => n != "white"));

    [Fact]
    public void EveryNameOfEachLibrarysTableIsRegisteredOnce()
    {
        // A name given twice in a table would leave one recipe that nothing can reach.
        foreach (var names in new[] { SoundLibrary.Names, TextureLibrary.Names, SpriteLibrary.Names, ModelLibrary.Names })
            Assert.Equal(names.Count, names.Distinct().Count());
        // Both sides are sorted, so registration order is free while a missing or extra name still
        // fails.
        Assert.Equal(SoundLibrary.Names.Order(), assets.Library.ClipNames.Order());
        Assert.Equal(TextureLibrary.Names.Order(), assets.Library.TextureNames.Order());
        Assert.Equal(SpriteLibrary.Names.Order(), assets.Library.SpriteNames.Order());
        Assert.Equal(ModelLibrary.Names.Order(), assets.Library.MeshNames.Order());
        // The sprite must reuse the very same texture object, not an equal copy.
        Assert.Same(assets.Texture("white"), assets.SpriteTexture("white"));
        Assert.All(assets.Texture("white").Rgba, b => Assert.Equal(255, b));
    }

    [Theory]
    [MemberData(nameof(Textures))]
    public void TextureIsOpaqueVariedAndTiles(string name)
    {
        var t = assets.Texture(name);
        Assert.InRange(t.Width, 64, 512);
        Assert.InRange(t.Height, 64, 512);
        // Pixels are four bytes in the order red, green, blue, alpha, so alpha starts at index 3.
        for (var i = 3; i < t.Rgba.Length; i += 4)
            Assert.Equal(255, t.Rgba[i]);

        // Across a tile's edge the picture changes no more than it does between neighbouring columns (rows) inside.
        var inner = 0.0;
        for (var x = 1; x < t.Width; x++)
            inner += ColumnDifference(t, x - 1, x);
        inner /= t.Width - 1;
        int darkest = 255, lightest = 0;
        // Samples the red channel alone, so a texture that varied only in green or blue would
        // count as flat.
        for (var i = 0; i < t.Rgba.Length; i += 4)
        {
            darkest = Math.Min(darkest, t.Rgba[i]);
            lightest = Math.Max(lightest, t.Rgba[i]);
        }

        Assert.True(lightest - darkest > 20, $"{name} is flat");
        // With a mean inner step of 3 the edge may differ by up to 10. The added 4 leaves room for
        // very smooth textures, whose inner step is near zero.
        Assert.True(ColumnDifference(t, t.Width - 1, 0) <= 2 * inner + 4, $"{name} shows a seam left to right");

        var innerRows = 0.0;
        for (var y = 1; y < t.Height; y++)
            innerRows += RowDifference(t, y - 1, y);
        innerRows /= t.Height - 1;
        Assert.True(RowDifference(t, t.Height - 1, 0) <= 2 * innerRows + 4, $"{name} shows a seam top to bottom");
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void SpriteHasBothClearAndVisiblePixels(string name)
    {
        var t = assets.SpriteTexture(name);
        // Faint pixels with alpha 1 to 128 count as neither clear nor visible.
        int clear = 0, visible = 0;
        for (var i = 3; i < t.Rgba.Length; i += 4)
        {
            if (t.Rgba[i] == 0)
                clear++;
            else if (t.Rgba[i] > 128)
                visible++;
        }

        Assert.True(clear > 0, $"{name} has no transparent pixels");
        // More than about one pixel in a hundred: at 64x64 the integer division gives 40, so at
        // least 41 must be visible.
        Assert.True(visible > t.Width * t.Height / 100, $"{name} is nearly invisible");
    }

    [Theory]
    [InlineData("crosshair", 0.08f)]
    [InlineData("crosshair_usable", 0.08f)]
    [InlineData("highlight", 0.18f)]
    [InlineData("joystick_base", -1f)]
    public void RingedSpritesAreClearInTheMiddle(string name, float clearRadius)
    {
        var t = assets.SpriteTexture(name);
        // A negative radius marks a sprite whose middle may be filled, so only its ring is
        // checked.
        if (clearRadius > 0)
            Assert.True(MaxAlpha(t, 0f, clearRadius) == 0, $"{name} covers its centre");
        Assert.True(MaxAlpha(t, 0.3f, 0.5f) > 128, $"{name} shows no ring");
    }

    [Fact]
    public void BloodOverlayLeavesTheMiddleOfTheScreenClear()
    {
        var t = assets.SpriteTexture("blood_overlay");
        Assert.True(MeanAlpha(t, 0f, 0.25f) < 2, "the overlay clouds the middle of the screen");
        // In a square picture the corners lie about 0.71 from the centre, so this band covers the
        // corner areas.
        Assert.True(MeanAlpha(t, 0.65f, 0.75f) > 100, "the overlay has no red edge");
        Assert.True(t.Rgba[0] > 2 * t.Rgba[1] && t.Rgba[3] > 150, "a corner should be red and strong");
    }

    [Fact]
    public void ImagesAreTheSameOnEveryGeneration()
    {
        // A fresh library forces the recipes to run again, so the hashes compare two separate
        // generations.
        var again = new AssetLibrary();
        TextureLibrary.Register(again);
        SpriteLibrary.Register(again);
        foreach (var name in TextureLibrary.Names)
            Assert.Equal(Hash(assets.Texture(name)), Hash(again.GetTexture(name)!));
        foreach (var name in SpriteLibrary.Names)
            Assert.Equal(Hash(assets.SpriteTexture(name)), Hash(again.GetSprite(name)!.Texture));
    }

    [Fact]
    public void UnknownImageNamesAreRefusedByName()
    {
        Assert.Contains("\"marble\"", Assert.Throws<ArgumentException>(() => TextureLibrary.Create("marble")).Message);
        Assert.Contains("\"cursor\"", Assert.Throws<ArgumentException>(() => SpriteLibrary.Create("cursor")).Message);
    }

    /// <summary>
    /// The size is part of the text, so equal bytes laid out as 2x8 and 4x4 do not pass as the same
    /// image.
    /// </summary>
    private static string Hash(Texture t) => $"{t.Width}x{t.Height}:{Convert.ToHexString(SHA256.HashData(t.Rgba))}";

    /// <summary>
    /// Mean absolute difference between two columns over red, green and blue, from 0 to 255; alpha
    /// is left out. Passing the last column and 0 measures the step across the tile's edge.
    /// </summary>
    private static double ColumnDifference(Texture t, int a, int b)
    {
        long sum = 0;
        for (var y = 0; y < t.Height; y++)
            for (var c = 0; c < 3; c++)
                sum += Math.Abs(t.Rgba[(y * t.Width + a) * 4 + c] - t.Rgba[(y * t.Width + b) * 4 + c]);
        return sum / (3.0 * t.Height);
    }

    /// <summary>
    /// The same measure for two rows, so here the row is fixed and x runs.
    /// </summary>
    private static double RowDifference(Texture t, int a, int b)
    {
        long sum = 0;
        for (var x = 0; x < t.Width; x++)
            for (var c = 0; c < 3; c++)
                sum += Math.Abs(t.Rgba[(a * t.Width + x) * 4 + c] - t.Rgba[(b * t.Width + x) * 4 + c]);
        return sum / (3.0 * t.Width);
    }

    /// <summary>Alpha over the pixels whose distance from the centre, as a fraction of the smaller side, lies
    /// between <paramref name="from"/> and <paramref name="to"/>.</summary>
    private static IEnumerable<byte> AlphaBetween(Texture t, float from, float to)
    {
        var side = Math.Min(t.Width, t.Height);
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                // The added 0.5 measures from pixel centres, so in a picture 64 wide, columns 31
                // and 32 are equally far from the middle.
                var r = MathF.Sqrt(MathF.Pow(x + 0.5f - t.Width / 2f, 2) + MathF.Pow(y + 0.5f - t.Height / 2f, 2)) / side;
                if (r >= from && r <= to)
                    yield return t.Rgba[(y * t.Width + x) * 4 + 3];
            }
        }
    }

    /// <summary>
    /// Max and Average throw on an empty sequence, so the band must hold at least one pixel.
    /// </summary>
    private static int MaxAlpha(Texture t, float from, float to) => AlphaBetween(t, from, to).Max();

    private static double MeanAlpha(Texture t, float from, float to) => AlphaBetween(t, from, to).Average(a => a);
}
