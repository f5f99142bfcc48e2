using System.Globalization;

namespace Dezar.Desktop.Tests;

/// <summary>Pixel statistics of a region of a saved frame, measured by ImageMagick.</summary>
internal static class Screenshot
{
    public readonly record struct Region(int X, int Y, int Width, int Height)
    {
        public string Geometry => FormattableString.Invariant($"{Width}x{Height}+{X}+{Y}");
    }

    /// <summary>
    /// The share (0..1) of the region's pixels for which an ImageMagick fx condition holds, e.g.
    /// "r > 0.5 && g < 0.2" (channels 0..1).
    /// </summary>
    public static double Share(string path, Region region, string condition)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        GameProcess.RequireTool("convert", "imagemagick");
        var r = GameProcess.Run("convert",
            new[] { path, "-crop", region.Geometry, "+repage", "-fx", $"({condition}) ? 1 : 0", "-format", "%[fx:mean]", "info:" },
            TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, $"ImageMagick could not measure {path}: {r.Errors}");
        return double.Parse(r.Output.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>A 1280×720 frame as Rec. 601 luma, one byte a pixel, row by row from the top left.</summary>
    public static byte[] Luma(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        GameProcess.RequireTool("convert", "imagemagick");
        var raw = Path.ChangeExtension(path, ".gray");
        var r = GameProcess.Run("convert", [path, "-grayscale", "Rec601Luma", "-depth", "8", "gray:" + raw], TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, $"ImageMagick could not read {path}: {r.Errors}");
        var bytes = File.ReadAllBytes(raw);
        Assert.Equal(1280 * 720, bytes.Length);
        return bytes;
    }

    /// <summary>The share of the region's pixels that differ by more than 10 % between two frames.</summary>
    public static double Difference(string a, string b, Region region)
    {
        GameProcess.RequireTool("compare", "imagemagick");
        foreach (var path in new[] { a, b })
            Assert.True(File.Exists(path), $"no screenshot at {path}");
        var r = GameProcess.Run("compare",
            new[] { "-metric", "AE", "-fuzz", "10%", "-extract", region.Geometry, a, b, "null:" }, TimeSpan.FromSeconds(60));
        // compare exits with 1 when the pictures differ; the count of differing pixels goes to standard error.
        Assert.True(r.ExitCode is 0 or 1, $"ImageMagick could not compare {a} and {b}: {r.Errors}");
        var count = double.Parse(r.Errors.Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return count / (region.Width * region.Height);
    }

    /// <summary>The mean absolute difference per channel between two frames, in 1/255 steps.</summary>
    public static double MeanDifference(string a, string b)
    {
        GameProcess.RequireTool("compare", "imagemagick");
        foreach (var path in new[] { a, b })
            Assert.True(File.Exists(path), $"no screenshot at {path}");
        var r = GameProcess.Run("compare", ["-metric", "MAE", a, b, "null:"], TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode is 0 or 1, $"ImageMagick could not compare {a} and {b}: {r.Errors}");
        // "MAE" prints the mean absolute difference as "<in quantum units> (<normalised>)".
        var normalised = r.Errors.Trim().Split('(', ')')[1];
        return double.Parse(normalised, CultureInfo.InvariantCulture) * 255;
    }
}
