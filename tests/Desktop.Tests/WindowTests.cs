/*
 * Runs the game as a separate process and judges it from outside, by its exit code, log,
 * screenshot and recorded sound. Most runs go through RunUnderXvfb; the test with real input needs
 * a display it can address, so it starts the game itself on a VirtualDisplay. Each test writes to
 * its own temporary folder, which also receives the game's log.txt. The log is read after the game
 * has ended, except while waiting for its first frame.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dezar.Desktop.Tests;

/// <summary>
/// Classes that name this collection run one after another and not alongside other tests, which
/// would compete for time with the real-time sleeps below.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection
{
}

/// <summary>The real executable in a virtual X screen with software GL: scripted input, real X input, and sound.</summary>
[Collection("Window")]
public class WindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static GameProcess.Result RunUnderXvfb(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        // The caller's arguments come after the executable, so they reach the game and not
        // xvfb-run.
        return GameProcess.Run("xvfb-run", new[] { "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable }.Concat(args),
            Timeout, environment);
    }

    private static double Walked(string log)
    {
        var m = Regex.Match(log, @"walked (\d+(\.\d+)?) m");
        Assert.True(m.Success, $"the log does not say how far the player walked:\n{log}");
        // The invariant culture reads "1.25" the same way on a machine whose decimal separator is
        // a comma.
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static void AssertLooksLikeAFrame(string screenshot)
    {
        Assert.True(File.Exists(screenshot), $"no screenshot at {screenshot}");
        // A picture of one flat colour has a standard deviation of 0, so a window that never drew
        // fails here.
        var deviation = GameProcess.ImageDeviation(screenshot);
        Assert.True(deviation > 0.02, $"the screenshot looks blank (standard deviation {deviation})");
    }

    [Fact]
    public void AScriptClicksTheButtonByNameAndWalksWithTheKeys()
    {
        var dir = GameProcess.TempFolder("scripted");
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, """
            # press the sample's button, then walk forward with W and strafe with D
            0.5 click-button TestBtn
            0.8 click-button NoSuchButton
            1.0 key-down W
            2.2 key-up W
            2.4 key-down D
            3.0 key-up D
            """);
        var screenshot = Path.Combine(dir, "shot.png");

        var r = RunUnderXvfb(new[]
        {
            "--scene", "Sample.Room", "--data-dir", dir, "--fixed-dt", "0.016", "--quit-after", "4",
            "--screenshot", screenshot, "--input-script", script,
        });

        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{log}\n{r.Errors}");
        Assert.Single(log.Split('\n'), l => l.Trim() == "TestBtn clicked");
        // The 3 is the line in the script, counted from 1 with the comment line included. The
        // unknown button is reported and the run still exits with 0.
        Assert.Contains($"{script}:3: no active, interactable button named 'NoSuchButton'", log);
        Assert.True(Walked(log) > 1.0, $"the player did not walk:\n{log}");
        AssertLooksLikeAFrame(screenshot);
    }

    [Fact]
    public void RealMouseAndKeyboardInputClicksTheButtonAndWalks()
    {
        var dir = GameProcess.TempFolder("xinput");
        var screenshot = Path.Combine(dir, "shot.png");
        var logPath = Path.Combine(dir, "log.txt");
        // Declared before the game so that it is disposed after it.
        using var display = new VirtualDisplay();
        // There is no fixed step here, because xdotool's input arrives in real time. The sleeps
        // below add up to 1.8 s, which leaves room for the xdotool calls within the 6 s run.
        using var game = GameProcess.Start(GameProcess.Executable,
            new[] { "--scene", "Sample.Room", "--data-dir", dir, "--quit-after", "6", "--screenshot", screenshot },
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, out var output, out var errors);

        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Input sent before the window exists would be lost, so wait for the log to report a
        // frame; an early exit ends the wait too.
        while (!(File.Exists(logPath) && File.ReadAllText(logPath).Contains("first frame")) && waited.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
            Thread.Sleep(50);
        Assert.False(game.HasExited, $"the game ended early:\n{output}\n{errors}");

        // The button sits at the bottom centre of the 1280×720 window: 260×64, 40 px above the edge.
        display.Xdotool("mousemove", "640", "648");
        Thread.Sleep(200);
        // The pointer is now on the button's centre: x = 1280 / 2, y = 720 - 40 - 64 / 2 = 648.
        // The pauses keep press and release from falling into one frame.
        display.Xdotool("mousedown", "1");
        Thread.Sleep(200);
        display.Xdotool("mouseup", "1");
        Thread.Sleep(200);
        display.Xdotool("keydown", "w");
        Thread.Sleep(1200);
        display.Xdotool("keyup", "w");

        Assert.True(game.WaitForExit(Timeout), "the game did not quit");
        // The overload with a timeout can return before redirected output has been read to its
        // end; this one waits for that, so the messages below are complete.
        game.WaitForExit();
        var log = File.ReadAllText(logPath);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{log}\n{errors}");
        Assert.Single(log.Split('\n'), l => l.Trim() == "TestBtn clicked");
        Assert.True(Walked(log) > 0.5, $"the player did not walk:\n{log}");
        AssertLooksLikeAFrame(screenshot);
    }

    [Fact]
    public void TheToneIsHeardOnAVirtualSoundCard()
    {
        GameProcess.RequireTool("sox", "sox");
        var dir = GameProcess.TempFolder("audio");
        var wav = Path.Combine(dir, "out.wav");
        using (var card = new VirtualSoundCard(dir))
        {
            using var recorder = card.Record(wav);
            // Gives parec time to connect, so that the start of the tone is not missed.
            Thread.Sleep(300);
            // Real time, not a fixed step: the device plays only as long as the game really runs.
            var r = RunUnderXvfb(new[] { "--scene", "Sample.Tone", "--data-dir", dir, "--quit-after", "2" }, card.Environment);
            Thread.Sleep(300);
            // A polite stop, so that parec finishes the WAV header.
            GameProcess.Run("kill", new[] { "-TERM", recorder.Id.ToString(CultureInfo.InvariantCulture) }, TimeSpan.FromSeconds(10));
            Assert.True(recorder.WaitForExit(10000), "parec did not stop");
            var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{log}\n{r.Errors}");
            Assert.DoesNotContain("sound is silent", log);
        }

        // The length in the WAV header is ignored and the data read to its end. The stat effect
        // prints to standard error, hence stat.Errors.
        var stat = GameProcess.Run("sox", new[] { "--ignore-length", wav, "-n", "stat" }, TimeSpan.FromSeconds(30));
        var m = Regex.Match(stat.Errors, @"RMS\s+amplitude:\s+([0-9.eE+-]+)");
        Assert.True(m.Success, $"sox could not measure the recording: {stat.Errors}");
        var rms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(rms > 0.05, $"the recording is silent (RMS {rms})");
    }

    [Fact]
    public void WithoutASoundServerTheGameRunsSilentlyAndSaysSoOnce()
    {
        var dir = GameProcess.TempFolder("noaudio");
        var runtime = Path.Combine(dir, "runtime");
        Directory.CreateDirectory(runtime);

        // Both ways to a server are closed: the runtime folder is empty and PULSE_SERVER names a
        // socket that does not exist.
        var r = RunUnderXvfb(new[] { "--scene", "Sample.Tone", "--data-dir", dir, "--fixed-dt", "0.016", "--quit-after", "1" },
            new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "none") });

        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{log}\n{r.Errors}");
        // About 62 frames run in this second, so a message repeated per frame would fail.
        Assert.Single(log.Split('\n'), l => l.StartsWith("audio:", StringComparison.Ordinal) && l.Contains("silent"));
    }
}
