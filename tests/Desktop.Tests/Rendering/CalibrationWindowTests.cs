using System.Globalization;
using System.Text;

namespace Dezar.Desktop.Tests.Rendering;

/// <summary>
/// The first launch's brightness calibration in the real window: its symbol is drawn by the 3-D renderer in the
/// world's light and display curve, so over the setting's range it goes from invisible to plainly visible, and
/// the designed brightness leaves it barely visible.
/// </summary>
[Collection("Window")]
public class CalibrationWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>The symbol's box on the screen: 160 px square, centred 45 % down the screen.</summary>
    private static readonly Screenshot.Region Symbol = new(560, 244, 160, 160);

    /// <summary>The camera's black beside it, inside the window the panel leaves open onto the 3-D view (x 536–744, y 220–428).</summary>
    private static readonly Screenshot.Region Background = new(538, 226, 18, 196);

    [Fact]
    public void TheSymbolGoesFromInvisibleToPlainOverTheRangeAndIsBarelyVisibleAsDesigned()
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        GameProcess.RequireTool("convert", "imagemagick");
        var dir = GameProcess.TempFolder("calibration");
        var script = new StringBuilder();
        // From the designed 50 down to 0 in steps of 5, then up to 100.
        for (var i = 0; i < 10; i++)
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{0.7 + i * 0.1:0.0} click-button CalMinusBtn"));
        for (var i = 0; i < 20; i++)
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{2.2 + i * 0.1:0.0} click-button CalPlusBtn"));
        File.WriteAllText(Path.Combine(dir, "input.txt"), script.ToString());
        string Shot(int value) => Path.Combine(dir, $"brightness-{value}.png");
        var r = GameProcess.Run("xvfb-run",
        [
            "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable, "--scene", "MainMenu", "--data-dir", Path.Combine(dir, "data"),
            "--fixed-dt", "0.02", "--quit-after", "4.8", "--input-script", Path.Combine(dir, "input.txt"),
            "--screenshot-at", "0.6:" + Shot(50), "--screenshot-at", "2.0:" + Shot(0), "--screenshot-at", "4.6:" + Shot(100),
        ], TimeSpan.FromSeconds(120));
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");

        var (at0, at50, at100) = (Visibility(Shot(0)), Visibility(Shot(50)), Visibility(Shot(100)));
        var figures = FormattableString.Invariant($"the symbol over black: {at0:0.0}/255 at 0, {at50:0.0} at 50, {at100:0.0} at 100");
        Assert.True(at0 < 1.0, "at 0 the symbol should be invisible; " + figures);
        Assert.InRange(at50, 1.5, 8.0);
        Assert.True(at100 >= 10 * Math.Max(at0, 1.0), "the symbol should be plainly visible at 100, ten times what it is at 0; " + figures);
    }

    /// <summary>
    /// How far the symbol stands above the black round it, in 1/255 of luma: the mean of the brightest quarter of its
    /// box (the lock fills about half of it) less the background's mean.
    /// </summary>
    private static double Visibility(string png)
    {
        var luma = Screenshot.Luma(png);
        var symbol = Pixels(luma, Symbol).OrderDescending().ToArray();
        var brightest = symbol.Take(symbol.Length / 4).Average(v => (double)v);
        var background = Pixels(luma, Background).Average(v => (double)v);
        return brightest - background;
    }

    private static IEnumerable<byte> Pixels(byte[] luma, Screenshot.Region region)
    {
        for (var y = region.Y; y < region.Y + region.Height; y++)
            for (var x = region.X; x < region.X + region.Width; x++)
                yield return luma[y * Width + x];
    }
}
