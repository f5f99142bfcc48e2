using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Dezar.Desktop.Tests.Rendering;

/// <summary>
/// The dark as a player meets it. Each level's bot walk is filmed twice from the same seed, so the frames show the
/// same views: once with the torch on (until its battery gives out: the game logs the torch's state with each saved
/// frame, and only frames with it on count), once with its switch left off from an earlier play. Over the 3-D view each
/// frame gives the share of pixels brighter than 25/255 (what can be read) and darker than 10/255 (the dark), and
/// every thing the player needs within 8 m — the current objective's objects, what the bot is about to use, the
/// enemy — is measured against its surroundings where the game reports it on the screen. The bands are in
/// docs/rendering.md (Light and dark, measured).
/// </summary>
[Collection("Window")]
public partial class DarknessWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(600);

    /// <summary>The 3-D view between the health bar and the hint line, with the side buttons' columns left out.</summary>
    private static readonly Screenshot.Region View = new(0, 80, 1060, 560);

    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>With the torch on, the median frame shows this much of its view brighter than 25/255: pools and the beam, not lit rooms.</summary>
    private static readonly (double Least, double Most) TorchOnLit = (0.08, 0.30);

    /// <summary>With the torch off the median frame shows at most this share of what it shows with the torch on.</summary>
    private const double TorchOffShare = 0.75;

    /// <summary>The median frame keeps at least this much of its view below 10/255: with the torch on, and off.</summary>
    private static readonly (double On, double Off) DarkFloor = (0.10, 0.30);

    /// <summary>A thing stands out when its contrast against its ring of surroundings is at least this ...</summary>
    private const double StandsOut = 0.25;

    /// <summary>
    /// ... for at least this share of the sightings with the torch on, one sighting forgiven among few: a door's
    /// disc takes in its frame and the wall round it, and reads lower than the eye sees it.
    /// </summary>
    private const double SightingsThatStandOut = 0.75;

    /// <summary>Frames are taken every 3 s from 12 s until the bot has finished the level, at most this long.</summary>
    private const int LongestWalk = 300;

    public sealed record Frame(double Time, double Lit, double Dark, double Mean, bool TorchOn = false);

    public sealed record Sighting(double Time, string Name, double X, double Y, double Radius, double Distance, double Contrast);

    public sealed record Walk(string Folder, string Log, Frame[] Frames, Sighting[] Sightings);

    [Theory]
    [MemberData(nameof(LightWindowTests.Levels), MemberType = typeof(LightWindowTests))]
    public void EachLevelsWalkIsDarkBetweenItsLightsAndTheTorchDecidesWhatIsSeen(int level)
    {
        var times = Enumerable.Range(0, 200).Select(i => 12.0 + 3 * i).Where(t => t <= LongestWalk).ToArray();
        var on = Film(level, "on", times, torchOn: true);
        var off = Film(level, "off", times, torchOn: false);
        var hidden = HiddenSpan(on.Log);
        var lit = on.Frames.Where(f => f.TorchOn).Select(f => f.Time).ToHashSet();
        bool Counted(Frame f) => (f.Time < hidden.From || f.Time > hidden.To) && lit.Contains(f.Time);
        var onFrames = on.Frames.Where(Counted).ToArray();
        var offFrames = off.Frames.Where(Counted).ToArray();
        Assert.True(onFrames.Length >= on.Frames.Length / 2, $"the torch was on in only {onFrames.Length} of {on.Frames.Length} frames of play");
        Assert.All(off.Frames, f => Assert.False(f.TorchOn, FormattableString.Invariant($"the torch was on at {f.Time} s though its switch was left off")));

        var litOn = Median(onFrames.Select(f => f.Lit));
        var litOff = Median(offFrames.Select(f => f.Lit));
        var darkOn = Median(onFrames.Select(f => f.Dark));
        var darkOff = Median(offFrames.Select(f => f.Dark));
        var sightings = on.Sightings.Where(s => lit.Contains(s.Time) && !double.IsNaN(s.Contrast)).ToArray();
        var standing = sightings.Count(s => s.Contrast >= StandsOut);
        var sightingsOff = off.Sightings.Where(s => !double.IsNaN(s.Contrast)).ToArray();

        var report = new List<string>
        {
            FormattableString.Invariant($"level {level}: {onFrames.Length} frames; brighter than 25/255, median: torch on {litOn:0.000}, off {litOff:0.000}; darker than 10/255, median: on {darkOn:0.000}, off {darkOff:0.000}"),
            FormattableString.Invariant($"  sightings within 8 m with the torch on: {sightings.Length}, {standing} standing out (contrast >= {StandsOut}); median contrast on {Median(sightings.Select(s => s.Contrast)):0.00}, off {Median(sightingsOff.Select(s => s.Contrast)):0.00}"),
        };
        foreach (var (a, b) in on.Frames.Join(off.Frames, f => f.Time, f => f.Time, (a, b) => (a, b)))
            report.Add(FormattableString.Invariant($"  {a.Time,5:0.0} s  on: lit {a.Lit:0.000} dark {a.Dark:0.000} mean {a.Mean,5:0.0}   off: lit {b.Lit:0.000} dark {b.Dark:0.000} mean {b.Mean,5:0.0}{(Counted(a) ? "" : a.TorchOn ? "  (hiding)" : "  (battery empty)")}"));
        foreach (var s in on.Sightings)
            report.Add(FormattableString.Invariant($"  {s.Time,5:0.0} s  {s.Name} at {s.Distance:0.0} m: {(double.IsNaN(s.Contrast) ? "fills the view or lies at its edge" : $"contrast {s.Contrast:0.00}")}{(lit.Contains(s.Time) ? "" : " (torch off)")}"));
        foreach (var line in report)
            output.WriteLine(line);

        var failures = new List<string>();
        if (litOn < TorchOnLit.Least || litOn > TorchOnLit.Most)
            failures.Add(FormattableString.Invariant($"with the torch on the median frame shows {litOn:P1} of its view brighter than 25/255, outside {TorchOnLit.Least:P0}–{TorchOnLit.Most:P0}"));
        if (litOff > TorchOffShare * litOn)
            failures.Add(FormattableString.Invariant($"the torch hardly matters: off, the median frame shows {litOff:P1} brighter than 25/255 against {litOn:P1} with it on"));
        if (darkOn < DarkFloor.On || darkOff < DarkFloor.Off)
            failures.Add(FormattableString.Invariant($"too little dark: the median frame keeps {darkOn:P1} (torch on) and {darkOff:P1} (off) of its view below 10/255"));
        if (sightings.Length - standing > Math.Max(1, (int)((1 - SightingsThatStandOut) * sightings.Length)))
            failures.Add(FormattableString.Invariant($"only {standing} of {sightings.Length} sightings of what the player needs stand out from their surroundings in the torch's light"));
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n\n" + string.Join("\n", report));
    }

    private static Walk Film(int level, string name, double[] times, bool torchOn)
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        GameProcess.RequireTool("convert", "imagemagick");
        var dir = GameProcess.TempFolder(FormattableString.Invariant($"dark-{level}-{name}"));
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "prefs.json"), $"{{ \"TorchOn\": {(torchOn ? 1 : 0)} }}");
        var args = new List<string>
        {
            "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable, "--data-dir", Path.Combine(dir, "data"),
            "--fixed-dt", "0.02", "--seed", "7", "--autoplay", level.ToString(CultureInfo.InvariantCulture),
            "--quit-after", LongestWalk.ToString(CultureInfo.InvariantCulture),
        };
        foreach (var t in times)
        {
            args.Add("--screenshot-at");
            args.Add(FormattableString.Invariant($"{t}:{Shot(dir, t)}"));
        }
        var r = GameProcess.Run("xvfb-run", args, Timeout);
        var logPath = Path.Combine(dir, "data", "log.txt");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        // Once in a while the virtual display's wrapper cannot remove its own temporary folder and exits with 5
        // after the game ended well; that says nothing of the game.
        if (r.ExitCode == 5 && r.Errors.Contains("problem while cleaning up temporary directory", StringComparison.Ordinal) && log.Contains("exiting after", StringComparison.Ordinal))
            r = r with { ExitCode = 0 };
        Assert.True(r.ExitCode == 0, $"the bot did not finish level {level} (exit code {r.ExitCode}): {r.Errors}");

        var frames = new List<Frame>();
        var sightings = new List<Sighting>();
        var seen = Sightings(log);
        var torch = TorchLine().Matches(log).ToDictionary(m => Math.Round(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 1), m => m.Groups[2].Value == "on");
        // Only frames of play: the game reports none for a cut scene, a panel over stopped time or after the level's end.
        foreach (var t in times)
        {
            if (!torch.TryGetValue(Math.Round(t, 1), out var state))
                continue;
            var luma = Screenshot.Luma(Shot(dir, t));
            frames.Add(Measure(t, luma) with { TorchOn = state });
            foreach (var s in seen.Where(s => Math.Abs(s.Time - t) < 0.05))
                sightings.Add(s with { Contrast = Contrast(luma, s) });
        }
        return new Walk(dir, log, frames.ToArray(), sightings.ToArray());
    }

    private static string Shot(string dir, double t) => Path.Combine(dir, FormattableString.Invariant($"shot-{t:000.0}.png"));

    private static Frame Measure(double time, byte[] luma)
    {
        long lit = 0, dark = 0, sum = 0;
        for (var y = View.Y; y < View.Y + View.Height; y++)
            for (var x = View.X; x < View.X + View.Width; x++)
            {
                var v = luma[y * Width + x];
                sum += v;
                if (v > 25)
                    lit++;
                if (v < 10)
                    dark++;
            }
        double n = View.Width * View.Height;
        return new Frame(time, lit / n, dark / n, sum / n);
    }

    /// <summary>
    /// How a thing stands out: the difference between the mean luma of its disc and of the ring round it (from 1.5
    /// to 3 times its radius), over the ring's, the ring counted no darker than 8/255 so that black surroundings
    /// do not make any glimmer infinite; none (NaN) when less than half the ring is on the screen.
    /// </summary>
    public static double Contrast(byte[] luma, Sighting s)
    {
        var cx = s.X * Width;
        var cy = s.Y * Height;
        var r = Math.Max(4.0, s.Radius * Height);
        double inner = 0, ring = 0;
        int innerCount = 0, ringCount = 0;
        var reach = (int)Math.Ceiling(3 * r);
        for (var y = (int)cy - reach; y <= (int)cy + reach; y++)
            for (var x = (int)cx - reach; x <= (int)cx + reach; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height)
                    continue;
                var d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                var v = luma[y * Width + x];
                if (d <= r)
                {
                    inner += v;
                    innerCount++;
                }
                else if (d >= 1.5 * r && d <= 3 * r)
                {
                    ring += v;
                    ringCount++;
                }
            }
        // Something that fills the view, or lies at its edge, has too little of its surroundings on it to stand out from.
        if (innerCount == 0 || ringCount < 0.5 * Math.PI * (9 - 2.25) * r * r)
            return double.NaN;
        var around = ring / ringCount;
        return Math.Abs(inner / innerCount - around) / Math.Max(around, 8.0);
    }

    [GeneratedRegex(@"frame at ([\d.]+) s: torch (on|off)")]
    private static partial Regex TorchLine();

    [GeneratedRegex(@"sight at ([\d.]+) s: (.+?) at \(([\d.]+), ([\d.]+)\) r ([\d.]+), ([\d.]+) m")]
    private static partial Regex SightLine();

    private static List<Sighting> Sightings(string log) =>
        SightLine().Matches(log).Select(m => new Sighting(
            double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value,
            double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture), 0)).ToList();

    /// <summary>While the bot hides it looks out between the hide-out's own dark doors: those frames are shown, not judged.</summary>
    private static (double From, double To) HiddenSpan(string log)
    {
        var hide = Regex.Match(log, @"goal \d+ Hide\b.*\(at ([\d.]+) s\)");
        var unhide = Regex.Match(log, @"goal \d+ Unhide\b.*\(at ([\d.]+) s\)");
        if (!hide.Success || !unhide.Success)
            return (double.MaxValue, double.MinValue);
        return (double.Parse(hide.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(unhide.Groups[1].Value, CultureInfo.InvariantCulture) + 0.5);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
