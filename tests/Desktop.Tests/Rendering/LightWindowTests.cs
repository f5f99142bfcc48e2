using System.Globalization;

namespace Dezar.Desktop.Tests.Rendering;

/// <summary>
/// How the real house reads in the window: the bot walks level 0 at the default brightness and frames along its
/// route are measured; and merged static geometry draws the same picture as the same geometry drawn renderer by
/// renderer.
/// </summary>
[Collection("Window")]
public class LightWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(400);

    /// <summary>The 3-D view between the health bar and the hint line, with the side buttons' columns left out.</summary>
    private static readonly Screenshot.Region View = new(0, 80, 1060, 560);

    /// <summary>The least share of the view brighter than 25/255 that any frame of the walk may show (the aim is 15 %; docs/performance.md, Light along the bot's walk).</summary>
    private const double LitFloor = 0.12;

    private static string[] Walk(string name, double quitAfter, IEnumerable<double> times, params string[] extra)
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        var dir = GameProcess.TempFolder(name);
        var args = new List<string>
        {
            "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable, "--data-dir", Path.Combine(dir, "data"),
            "--fixed-dt", "0.02", "--seed", "7", "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture),
        };
        args.AddRange(extra);
        var shots = new List<string>();
        foreach (var t in times)
        {
            var shot = Path.Combine(dir, FormattableString.Invariant($"shot-{t:000.0}.png"));
            shots.Add(shot);
            args.Add("--screenshot-at");
            args.Add(FormattableString.Invariant($"{t}:{shot}"));
        }
        var r = GameProcess.Run("xvfb-run", args, Timeout);
        // Once in a while the virtual display's wrapper cannot remove its own temporary folder and exits with 5
        // after the game ended well; that says nothing of the game.
        if (r.ExitCode == 5 && r.Errors.Contains("problem while cleaning up temporary directory", StringComparison.Ordinal) && File.Exists(Path.Combine(dir, "data", "log.txt"))
            && File.ReadAllText(Path.Combine(dir, "data", "log.txt")).Contains("exiting after", StringComparison.Ordinal))
            r = r with { ExitCode = 0 };
        Assert.True(r.ExitCode is 0 or 1, $"exit code {r.ExitCode}: {r.Errors}");
        foreach (var shot in shots)
            Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        return shots.ToArray();
    }

    private static double Measure(string path, params string[] ops)
    {
        GameProcess.RequireTool("convert", "imagemagick");
        var args = new List<string> { path, "-crop", View.Geometry, "+repage", "-grayscale", "Rec601Luma" };
        args.AddRange(ops);
        args.AddRange(["-format", "%[fx:mean]", "info:"]);
        var r = GameProcess.Run("convert", args, TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, $"ImageMagick could not measure {path}: {r.Errors}");
        return double.Parse(r.Output.Trim(), CultureInfo.InvariantCulture);
    }

    [Fact]
    public void EveryFrameOfTheBotsWalkThroughTheHouseShowsItsRoomsAndKeepsDarkCorners()
    {
        // From the first objective (play starts at about 8 s) to the friends in the back cellar, every 6 s.
        var times = Enumerable.Range(0, 16).Select(i => 12.0 + i * 6.0).ToArray();
        var shots = Walk("light-walk", 104, times, "--autoplay", "0");
        // While the player hides, the view looks out between the wardrobe's own dark doors: measured, not held to the floor.
        var log = File.ReadAllText(Path.Combine(Path.GetDirectoryName(shots[0])!, "data", "log.txt"));
        var hide = System.Text.RegularExpressions.Regex.Match(log, @"goal \d+ Hide\b.*\(at ([\d.]+) s\)");
        var unhide = System.Text.RegularExpressions.Regex.Match(log, @"goal \d+ Unhide\b.*\(at ([\d.]+) s\)");
        Assert.True(hide.Success && unhide.Success, "the bot's walk no longer hides in the wardrobe:\n" + log);
        var (hidden, shown) = (double.Parse(hide.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(unhide.Groups[1].Value, CultureInfo.InvariantCulture) + 0.5);

        var report = new List<string>();
        var failures = new List<string>();
        var darkShares = new List<double>();
        for (var k = 0; k < shots.Length; k++)
        {
            var shot = shots[k];
            var hiding = times[k] >= hidden && times[k] <= shown;
            var lit = Measure(shot, "-threshold", "9.8%");
            var dark = 1 - Measure(shot, "-threshold", "6.3%");
            var mean = Measure(shot) * 255;
            darkShares.Add(dark);
            report.Add(FormattableString.Invariant($"{Path.GetFileName(shot)}: {lit:P1} above 25/255, {dark:P1} below 16/255, mean {mean:0.0}{(hiding ? ", hiding" : "")}"));
            if (lit < LitFloor && !hiding)
                failures.Add(report[^1] + " (too dark to read)");
        }
        // The corners stay black: a typical frame keeps a part of its view in deep shadow.
        darkShares.Sort();
        if (darkShares[darkShares.Count / 2] < 0.03)
            failures.Add(FormattableString.Invariant($"the median frame has only {darkShares[darkShares.Count / 2]:P1} of its view below 16/255: no dark corners left"));
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n\nall frames:\n" + string.Join("\n", report));
    }

    /// <summary>Every level of the game's build list.</summary>
    public static TheoryData<int> Levels => new(Enumerable.Range(0, Dezar.Game.GameSetup.LevelCount(Dezar.Game.GameSetup.OpenContent())));

    [Theory]
    [MemberData(nameof(Levels))]
    public void MergedStaticGeometryDrawsTheSamePictureAsTheRenderersDrawnAlone(int level)
    {
        // At 30 s the bot of level 0 looks at the Christmas tree, whose strings of bulbs are merged groups.
        double[] times = [3, 14, 24, 30];
        var mergedShots = Walk($"merge-{level}", 31, times, "--autoplay", level.ToString(CultureInfo.InvariantCulture));
        var aloneShots = Walk($"alone-{level}", 31, times, "--autoplay", level.ToString(CultureInfo.InvariantCulture), "--no-merge");

        for (var i = 0; i < times.Length; i++)
        {
            var difference = Screenshot.MeanDifference(mergedShots[i], aloneShots[i]);
            Assert.True(difference < 2, FormattableString.Invariant($"level {level} at {times[i]} s: the frames differ by {difference:0.00}/255 on average"));
        }
    }
}
