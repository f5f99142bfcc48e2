using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Dezar.Desktop.Tests;

/// <summary>
/// Level 0 of the game scene played in the real window from a fresh data folder, by input scripts: the objective
/// panel, the intro, taking a key, and a bell that calls the witch. The routes are measured from the level's layout
/// (north is +Z, cells of 2 m): the player starts in the hall at (15, -19) facing north; the kitchen doorway is at
/// (11, -17), the kitchen table with the hall key at (5, -17.2), the kitchen bell at (3.2, -14.9).
/// Script times are the host's clock, which runs on while the objective panel has stopped game time.
/// </summary>
[Collection("Window")]
public partial class GameplayWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private static readonly Screenshot.Region Centre = new(616, 336, 48, 48);
    private static readonly Screenshot.Region WarningLine = new(90, 122, 1100, 44);
    private static readonly Screenshot.Region HealthBar = new(28, 28, 312, 22);
    private static readonly Screenshot.Region HandModel = new(860, 500, 280, 220);
    private static readonly Screenshot.Region SkipButton = new(1086, 640, 170, 56);
    private static readonly Screenshot.Region ControlsHint = new(20, 668, 270, 26);

    private const string UsableCrosshairPixel = "r > 0.86 && g > 0.55 && b < 0.35";
    private const string HealthBarPixel = "r > 0.5 && g < 0.2 && b < 0.2";
    private const string WarningTextPixel = "r > 0.6 && g < 0.45 && b < 0.4";
    // Gold, also where the torch's light turns it pale yellow.
    private const string KeyGoldPixel = "r > 0.45 && g > 0.3 && b < 0.6 * g";
    // Her glowing eyes and her face in the torch's light: brighter than her skin in the lamps' light at the doorway's
    // edge, and greener than the gold key in the hand.
    private const string WitchEyePixel = "g > 0.8 && g > r && b < 0.45";
    private const string OkButtonPixel = "r > 0.3 && g < 0.2 && b < 0.2";
    private const string LightTextPixel = "r > 0.55 && g > 0.5 && b > 0.45";

    /// <summary>
    /// OK on the level's objective, then SKIP on the intro (play starts 0.5 s later and the first objective's panel
    /// opens 1 s after that), then OK on that panel once its button has become interactable (1.1 s).
    /// </summary>
    private const string IntoPlay = """
        1.5 click-button OkBtn
        2.0 click-button skipBtn
        5.0 click-button OkBtn
        """;

    private sealed record Run(string Folder, string Log, int ExitCode, string Errors)
    {
        public string Shot(double time) => Path.Combine(Folder, FormattableString.Invariant($"shot-{time:0.00}.png"));
    }

    private static Run Play(string name, string script, double quitAfter, params double[] screenshotTimes) =>
        Play(name, script, quitAfter, adSettings: null, screenshotTimes);

    /// <summary>A run from a fresh data folder, which holds <paramref name="adSettings"/> as its ads.json when given.</summary>
    private static Run Play(string name, string script, double quitAfter, string? adSettings, double[] screenshotTimes)
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        var dir = GameProcess.TempFolder(name);
        var scriptPath = Path.Combine(dir, "input.txt");
        File.WriteAllText(scriptPath, script);
        var data = Path.Combine(dir, "data");
        if (adSettings != null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "ads.json"), adSettings);
        }
        var args = new List<string>
        {
            "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable,
            "--scene", "GamePlay", "--data-dir", data, "--seed", "1", "--fixed-dt", "0.02",
            "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture), "--input-script", scriptPath,
        };
        var run = new Run(dir, "", 0, "");
        foreach (var t in screenshotTimes)
        {
            args.Add("--screenshot-at");
            args.Add(FormattableString.Invariant($"{t}:{run.Shot(t)}"));
        }
        var r = GameProcess.Run("xvfb-run", args, Timeout);
        var logPath = Path.Combine(data, "log.txt");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{log}\n{r.Errors}");
        return run with { Log = log, ExitCode = r.ExitCode, Errors = r.Errors };
    }

    private static void AssertLooksLikeAFrame(string screenshot)
    {
        Assert.True(File.Exists(screenshot), $"no screenshot at {screenshot}");
        var deviation = GameProcess.ImageDeviation(screenshot);
        Assert.True(deviation > 0.02, $"{screenshot} looks blank (standard deviation {deviation})");
    }

    private static Match PlayerAtExit(string log)
    {
        var m = Regex.Match(log,
            @"player at exit: position \((-?[\d.]+), (-?[\d.]+)\), heading (-?[\d.]+), walked ([\d.]+) m, health (\d+), in hand (\S+)");
        Assert.True(m.Success, $"the log does not say where the player ended:\n{log}");
        return m;
    }

    private static double Number(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>The index of the first log line holding <paramref name="text"/>, after line <paramref name="after"/>.</summary>
    private static int LineOf(string log, string text, int after = -1)
    {
        var lines = log.Split('\n');
        for (var i = after + 1; i < lines.Length; i++)
            if (lines[i].Contains(text, StringComparison.Ordinal))
                return i;
        Assert.Fail($"no log line after line {after} holds \"{text}\":\n{log}");
        return -1;
    }

    // ---- content values the routes and the expected figures depend on ----

    private static readonly Lazy<string> Templates = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EscapeFromDezar.sln")))
                return Path.Combine(dir.FullName, "content", "templates");
        throw new InvalidOperationException("no EscapeFromDezar.sln above the test folder");
    });

    /// <summary>A number field of a component on a template's root, or the component's own default when not set.</summary>
    private static double TemplateField(string template, string component, string field, double fallback)
    {
        var text = File.ReadAllText(Path.Combine(Templates.Value, template + ".template.jsonc"));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var c in doc.RootElement.GetProperty("components").EnumerateArray())
            if (c.GetProperty("type").GetString() == component && c.TryGetProperty("fields", out var fields)
                && fields.TryGetProperty(field, out var value))
                return value.GetDouble();
        return fallback;
    }

    /// <summary>Mouse pixels for a turn of so many degrees at the player's look sensitivity (positive: right, down).</summary>
    private static string Look(double yawDegrees, double pitchDegrees)
    {
        var sensitivity = TemplateField("Player", "FirstPersonController", "LookSensitivity", 0.15);
        return FormattableString.Invariant($"look {Math.Round(yawDegrees / sensitivity)} {Math.Round(pitchDegrees / sensitivity)}");
    }

    /// <summary>From the spawn into the kitchen, facing west at about (6.7, -17): two metres north, a left turn, and
    /// through the kitchen doorway.</summary>
    private static string IntoTheKitchen() => $"""
        5.2 move 1 0 0.625
        6.0 {Look(-90, 0)}
        6.2 move 1 0 0.9
        7.6 move 1 0 1.7
        """;

    [Fact]
    public void OkOnTheObjectivePanelStartsTheLevelAndThePlayerWalksWithTheHud()
    {
        // 1.2 s of walking north ends short of the hall door, whose volume would call an enemy.
        var run = Play("gameplay-walk", IntoPlay + "\n5.2 move 1 0 1.2\n", 7.5, 1.4, 7.4);

        // The first panel is the level's objective; the second the first task's, opened as play starts.
        var ok = LineOf(run.Log, "input script: pressed button 'OkBtn'");
        var skip = LineOf(run.Log, "input script: pressed button 'skipBtn'", ok);
        var objective = LineOf(run.Log, "enabling next objective", skip);
        LineOf(run.Log, "input script: pressed button 'OkBtn'", objective);
        Assert.DoesNotContain("no active, interactable button", run.Log);
        var exit = PlayerAtExit(run.Log);
        Assert.True(Number(exit, 4) > 3.0, $"the player walked only {Number(exit, 4)} m:\n{run.Log}");
        Assert.True(Number(exit, 2) > -17.0, $"the player did not walk north from the spawn:\n{run.Log}");

        var panel = run.Shot(1.4);
        AssertLooksLikeAFrame(panel);
        var walking = run.Shot(7.4);
        AssertLooksLikeAFrame(walking);
        Assert.True(Screenshot.Share(walking, HealthBar, HealthBarPixel) > 0.9, "the full health bar is not drawn");
        Assert.True(Screenshot.Share(walking, ControlsHint, LightTextPixel) > 0.01, "the on-screen controls are not shown");
        // The panel's dark red OK button, gone once it has been pressed.
        var okButton = new Screenshot.Region(500, 470, 280, 40);
        Assert.True(Screenshot.Share(panel, okButton, OkButtonPixel) > 0.8, "the objective panel is not open");
        Assert.True(Screenshot.Share(walking, okButton, OkButtonPixel) < 0.05, "the objective panel is still open");
    }

    [Fact]
    public void LookingAtTheHallKeyShowsTheUsableCrosshairAndETakesItIntoTheHand()
    {
        // From the kitchen doorway's far side, the key on the table lies a little left of ahead and well below the eye.
        var script = IntoPlay + "\n" + IntoTheKitchen() + "\n" + $"""
            9.5 {Look(-8.25, 42.3)}
            10.2 tap E
            """;
        var run = Play("gameplay-key", script, 11.5, 9.4, 10.0, 11.0);

        var normal = run.Shot(9.4);
        var aiming = run.Shot(10.0);
        var holding = run.Shot(11.0);
        foreach (var shot in new[] { normal, aiming, holding })
            AssertLooksLikeAFrame(shot);
        var usableBefore = Screenshot.Share(normal, Centre, UsableCrosshairPixel);
        var usableAiming = Screenshot.Share(aiming, Centre, UsableCrosshairPixel);
        var usableAfter = Screenshot.Share(holding, Centre, UsableCrosshairPixel);
        Assert.True(usableAiming > 0.03 && usableBefore < 0.005 && usableAfter < 0.005,
            $"the usable crosshair is not shown only while the key is looked at ({usableBefore}, {usableAiming}, {usableAfter})");
        var handBefore = Screenshot.Share(aiming, HandModel, KeyGoldPixel);
        var handAfter = Screenshot.Share(holding, HandModel, KeyGoldPixel);
        Assert.True(handAfter > 0.05 && handAfter > 5 * handBefore, $"no key in the hand ({handBefore} before, {handAfter} after)");

        var exit = PlayerAtExit(run.Log);
        Assert.Equal("HallKey", exit.Groups[6].Value);
    }

    /// <summary>
    /// Into play, the hall key taken from the kitchen table, the kitchen bell rung on the way back through the kitchen
    /// doorway to the hall, into the hall door (its key opens it and its objective's panel opens), OK on that panel,
    /// and a half turn: the player stands in the doorway with their back to the living room.
    /// </summary>
    private static string IntoTheHallDoorWithTheKeyAndTurnedAway() => IntoPlay + "\n" + IntoTheKitchen() + "\n" + $"""
            9.5 {Look(-8.25, 42.3)}
            10.2 tap E
            10.6 {Look(8.25, -42.3)}
            11.0 {Look(30.45, 0)}
            11.2 move 1 0 1.3
            13.0 {Look(173.75, 0)}
            13.1 move 1 0 1.68
            14.9 {Look(-24.2, 0)}
            15.0 move 1 0 1.41
            16.5 {Look(-45, 0)}
            16.6 move 1 0 0.66
            17.4 {Look(-23.2, 0)}
            17.6 move 1 0 0.6
            19.5 click-button OkBtn
            19.8 {Look(180, 0)}
            """;

    [Fact]
    public void TheBellsWitchWaitsBeyondTheLockedHallDoorThenStrikesFromBehindAndTheViewTurnsToHer()
    {
        // The kitchen bell calls the witch (with seed 1 from a living-room spawn point); the locked hall door between
        // the living room and the hall stops her: she neither opens it nor passes its leaf. The key opens it; the
        // player turns their back to the doorway; she comes up behind, announces herself and strikes, and the blow
        // turns the view to her. Times in the log are game time, which the objective panels held for about 1.3 s.
        var script = IntoTheHallDoorWithTheKeyAndTurnedAway();
        var run = Play("gameplay-bell", script, 23.5, 12.6, 22.4, 23.0);

        var bellDamage = TemplateField("Player", "EventController", "playerhealthVariant", 0);
        var witchDamage = TemplateField("Witch", "EnemyAiController", "damageApplied", 30);

        var warned = run.Shot(12.6);
        AssertLooksLikeAFrame(warned);
        Assert.True(Screenshot.Share(warned, WarningLine, WarningTextPixel) > 0.01, "no warning line after the bell");
        var healthAfterBell = Screenshot.Share(warned, HealthBar, HealthBarPixel);
        Assert.InRange(healthAfterBell, (100 - bellDamage) / 100.0 - 0.05, (100 - bellDamage) / 100.0 + 0.05);

        Assert.DoesNotContain("opens HallDoor", run.Log);
        var sees = LineOf(run.Log, "enemy warnings: Witch sees the player");
        var opened = LineOf(run.Log, "Checking for objectives", sees);
        var announced = LineOf(run.Log, "enemy presence: Witch announced");
        var hurt = LineOf(run.Log, $"the player's health fell to {100 - bellDamage - witchDamage}", opened);
        Assert.True(announced < hurt, "she struck before she announced herself");
        var seen = Regex.Match(run.Log, @"enemy presence: Witch's blow 1 seen after ([\d.]+) s");
        Assert.True(seen.Success && Number(seen, 1) <= 0.5, $"the first blow was not followed by the witch on screen within 0.5 s:\n{run.Log}");
        Assert.Equal(100 - bellDamage - witchDamage, Number(PlayerAtExit(run.Log), 5));

        // Her eyes: behind the player before the blow, in the middle of the view just after it (README's gallery).
        var view = new Screenshot.Region(320, 60, 640, 360);
        var before = Screenshot.Share(run.Shot(22.4), view, WitchEyePixel);
        var after = Screenshot.Share(run.Shot(23.0), view, WitchEyePixel);
        Assert.True(before < 2e-5 && after > 1e-4, $"the view does not turn to the witch after her blow ({before}, {after})");
    }

    [Fact]
    public void TheIntroShowsItsShotsWithCaptionsAndSkipStartsPlayHalfASecondLater()
    {
        // Captions come 0.5, 5.0 and 12.0 s after OK and stay on the warning line for 3 s.
        var intro = Play("gameplay-intro", "1.5 click-button OkBtn\n", 14.5, 2.5, 7.0, 14.0);
        var shots = new[] { intro.Shot(2.5), intro.Shot(7.0), intro.Shot(14.0) };
        foreach (var shot in shots)
        {
            AssertLooksLikeAFrame(shot);
            Assert.True(Screenshot.Share(shot, WarningLine, WarningTextPixel) > 0.01, $"{shot} has no caption");
            Assert.True(Screenshot.Share(shot, SkipButton, LightTextPixel) > 0.01, $"{shot} has no skip button");
        }
        var everywhere = new Screenshot.Region(0, 180, 1280, 400);
        Assert.True(Screenshot.Difference(shots[0], shots[1], everywhere) > 0.05, "the first two captions share one shot");
        Assert.True(Screenshot.Difference(shots[1], shots[2], everywhere) > 0.05, "the last two captions share one shot");
        Assert.DoesNotContain("enabling next objective", intro.Log);

        // The skip fades to black, ends the cut scene 0.5 s later and starts play, and play's fade-in hands over the
        // controls 1 s after that: no controls 1.4 s after the skip, controls 1.6 s after it.
        var skipped = Play("gameplay-skip", "1.5 click-button OkBtn\n2.5 click-button skipBtn\n", 4.5, 2.9, 3.1, 3.9, 4.1);
        var skip = LineOf(skipped.Log, "input script: pressed button 'skipBtn'");
        LineOf(skipped.Log, "enabling next objective", skip);
        Assert.True(Screenshot.Share(skipped.Shot(2.9), SkipButton, LightTextPixel) > 0.01, "the cut scene ended at once");
        var faded = GameProcess.ImageMean(skipped.Shot(3.1));
        Assert.True(faded < 0.01, $"the skip does not fade out (mean {faded})");
        Assert.True(Screenshot.Share(skipped.Shot(3.9), ControlsHint, LightTextPixel) < 0.002, "the controls came before play began");
        Assert.True(Screenshot.Share(skipped.Shot(4.1), ControlsHint, LightTextPixel) > 0.01, "no player controls after the skip");
        AssertLooksLikeAFrame(skipped.Shot(4.1));
    }
}
