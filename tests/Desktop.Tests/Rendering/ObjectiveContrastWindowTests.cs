using System.Globalization;
using Xunit.Abstractions;

namespace Dezar.Desktop.Tests.Rendering;

/// <summary>
/// What the objectives point at can be seen: in level 0, from 2 m and from 5 m, the footprints on the living room's
/// floorboards and the hall key on the kitchen table are measured against what surrounds them. Each pose is played
/// twice from a copy of the content that skips the intro, lays every objective out and stands the player there: once
/// with the object and once without it. The pixels that differ are the object; their brightness in the second
/// picture is what lies behind it.
/// </summary>
[Collection("Window")]
public class ObjectiveContrastWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Screenshot times: the prints light one at a time, half a second each, so each frame shows another.</summary>
    private static readonly double[] Times = [6.0, 6.5, 7.0, 7.5];

    /// <param name="MinRatio">The least (object + 0.05) / (behind + 0.05) every frame must show; the prints were darker than the boards (0.65).</param>
    private sealed record Pose(string Name, double X, double Z, double LookX, double LookZ, double Yaw, double Pitch, string Object, double MinRatio);

    private const string Prints = "\"name\": \"TrailToBedroom\",";
    private const string HallKey = "\"name\": \"HallKey\", \"id\": \"hallKey\",";

    // The footprints run east along the living room's south wall (z -11.2) from x 15.6; the player looks down at their
    // middle from the north. The key lies on the kitchen table at (5.5, 0.83, -17.2); the player looks at it from the
    // south and from across the kitchen, turned a little aside so that it is not in the look-at ray.
    private static readonly Pose[] Poses =
    [
        new("prints-2m", 17.7, -9.2, 17.7, -11.2, 0, 38.7, Prints, 1.8),
        new("prints-5m", 17.7, -6.2, 17.7, -11.2, 0, 17.7, Prints, 1.4),
        new("key-2m", 5.5, -15.2, 5.5, -17.2, 15, 21, HallKey, 1.8),
        new("key-5m", 9.5, -14.3, 5.5, -17.2, 15, 9, HallKey, 1.4),
    ];

    private static string Edit(string text, string from, string to)
    {
        Assert.True(text.Contains(from, StringComparison.Ordinal), $"level 0 no longer holds {from}");
        return text.Replace(from, to, StringComparison.Ordinal);
    }

    private static string[] Play(Pose pose, bool withObject)
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        var dir = GameProcess.TempFolder($"contrast-{pose.Name}-{(withObject ? "with" : "without")}");
        var content = Path.Combine(dir, "content");
        GameProcess.CopyFolder(ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder"), content);
        var level = Path.Combine(content, "templates", "Level0.template.jsonc");
        var text = File.ReadAllText(level);
        text = Edit(text, "\"IntroCutSceneObj\": \"@intro\",", "\"IntroCutSceneObj\": null,");
        text = Edit(text, "\"isTaskBasedLevel\": true,", "\"isTaskBasedLevel\": false,");
        text = Edit(text, "{ \"name\": \"playerSpawnPos\", \"id\": \"spawn\", \"cell\": [7, 9] }",
            FormattableString.Invariant($"{{ \"name\": \"playerSpawnPos\", \"id\": \"spawn\", \"transform\": {{ \"position\": [{pose.X}, 0, {pose.Z}] }} }}"));
        text = Edit(text, "{ \"name\": \"playerInitialLook\", \"id\": \"look\", \"cell\": [7, 7], \"transform\": { \"position\": [0, 1.6, 0] } }",
            FormattableString.Invariant($"{{ \"name\": \"playerInitialLook\", \"id\": \"look\", \"transform\": {{ \"position\": [{pose.LookX}, 1.6, {pose.LookZ}] }} }}"));
        if (!withObject)
            text = Edit(text, pose.Object, pose.Object + " \"active\": false,");
        File.WriteAllText(level, text);

        var sensitivity = 0.15;
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, FormattableString.Invariant($"1.3 click-button OkBtn\n4.0 look {Math.Round(pose.Yaw / sensitivity)} {Math.Round(pose.Pitch / sensitivity)}\n"));
        var args = new List<string>
        {
            "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable, "--scene", "GamePlay", "--content", content,
            "--data-dir", Path.Combine(dir, "data"), "--fixed-dt", "0.02", "--seed", "7", "--input-script", script, "--quit-after", "8",
        };
        var shots = Times.Select(t => Path.Combine(dir, FormattableString.Invariant($"shot-{t:0.0}.png"))).ToArray();
        for (var i = 0; i < Times.Length; i++)
        {
            args.Add("--screenshot-at");
            args.Add(FormattableString.Invariant($"{Times[i]}:{shots[i]}"));
        }
        var r = GameProcess.Run("xvfb-run", args, Timeout);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        return shots;
    }

    private static double Mean(params string[] args)
    {
        var all = new List<string>(args) { "-format", "%[fx:mean]", "info:" };
        var r = GameProcess.Run("convert", all, TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, $"ImageMagick could not measure: {r.Errors}");
        return double.Parse(r.Output.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>The object's pixels (what differs by more than 4 %, away from the interface) and their mean grey in each picture.</summary>
    private static (int Pixels, double Object, double Behind) Measure(string with, string without)
    {
        GameProcess.RequireTool("convert", "imagemagick");
        var mask = Path.ChangeExtension(with, ".mask.png");
        var r = GameProcess.Run("convert", [with, without, "-colorspace", "Gray", "-compose", "difference", "-composite", "-threshold", "4%",
            "-fill", "black", "-draw", "rectangle 0,0 1279,79", "-draw", "rectangle 0,560 1279,719", "-draw", "rectangle 1060,0 1279,719",
            "-draw", "rectangle 600,320 680,400", mask], TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, $"ImageMagick could not compare: {r.Errors}");
        var share = Mean(mask);
        if (share <= 0)
            return (0, 0, 0);
        var inWith = Mean(with, "-colorspace", "Gray", mask, "-compose", "multiply", "-composite");
        var inWithout = Mean(without, "-colorspace", "Gray", mask, "-compose", "multiply", "-composite");
        return ((int)Math.Round(share * 1280 * 720), inWith / share, inWithout / share);
    }

    [Fact]
    public void TheFootprintsAndTheHallKeyStandOutFromTheirFloorAndTableAtTwoAndFiveMetres()
    {
        var report = new List<string>();
        var failures = new List<string>();
        foreach (var pose in Poses)
        {
            var with = Play(pose, withObject: true);
            var without = Play(pose, withObject: false);
            var found = 0;
            for (var i = 0; i < Times.Length; i++)
            {
                var (pixels, obj, behind) = Measure(with[i], without[i]);
                if (pixels < 10)
                {
                    report.Add(FormattableString.Invariant($"{pose.Name} {Times[i]:0.0} s: not found"));
                    continue;
                }
                found++;
                var ratio = (obj + 0.05) / (behind + 0.05);
                report.Add(FormattableString.Invariant($"{pose.Name} {Times[i]:0.0} s: {pixels} px, {obj:0.000} against {behind:0.000}, ratio {ratio:0.00}"));
                if (ratio < pose.MinRatio)
                    failures.Add(FormattableString.Invariant($"{pose.Name} at {Times[i]:0.0} s: ratio {ratio:0.00}"));
            }
            if (found < 3)
                failures.Add($"{pose.Name}: found in {found} of {Times.Length} frames");
        }
        foreach (var line in report)
            output.WriteLine(line);
        Assert.True(failures.Count == 0, string.Join("; ", failures) + "\n" + string.Join("\n", report));
    }
}
