using System.Globalization;

namespace Dezar.Desktop.Tests.Rendering;

/// <summary>
/// Merged static geometry draws the same picture as the same geometry drawn renderer by renderer (how dark the
/// levels are is measured in <see cref="DarknessWindowTests"/>).
/// </summary>
[Collection("Window")]
public class LightWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(400);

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
