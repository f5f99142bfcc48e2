/*
 * Starts the real executable with different arguments and checks its exit code, its output and the
 * files it leaves. Exit code 0 goes with a normal end and 2 with a refused command line or input
 * script, which is explained on standard error. Tests that inspect the log give the run a
 * temporary data folder, by option or by environment variable, and read `log.txt` there after the
 * process has ended.
 */
namespace Dezar.Desktop.Tests;

/// <summary>The executable's answers to its command line, run headless (no window, no sound).</summary>
public class CommandLineTests
{
    private static GameProcess.Result Game(params string[] args) =>
        GameProcess.Run(GameProcess.Executable, args, TimeSpan.FromSeconds(60));

    [Fact]
    public void HelpPrintsEveryOptionAndExitsNormally()
    {
        var r = Game("--help");

        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--scene", "--data-dir", "--seed", "--fixed-dt", "--headless", "--quit-after", "--frames",
                     "--screenshot", "--screenshot-at", "--input-script", "--bench" })
            Assert.Contains(option, r.Output);
    }

    /// <summary>
    /// One string holds all arguments, split at `|`: the last case passes `--headless`,
    /// `--screenshot-at` and `1:a.png`.
    /// </summary>
    [Theory]
    [InlineData("--frames|x", "--frames needs a whole number")]
    [InlineData("--scene|Nowhere", "no scene is named 'Nowhere'")]
    [InlineData("--scene|99", "no scene at build index 99")]
    [InlineData("--input-script|/nonexistent/script.txt", "cannot be read")]
    [InlineData("--headless|--screenshot-at|1:a.png", "need a window")]
    public void BadArgumentsExitWithCode2AndOneMessage(string args, string message)
    {
        var r = Game(args.Split('|'));

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
        // Trim removes the final line break, which Split would otherwise count as a second, empty
        // line.
        Assert.Single(r.Errors.Trim().Split('\n'));
    }

    [Fact]
    public void AMalformedInputScriptLineStopsTheRunBeforeTheGameStarts()
    {
        var dir = GameProcess.TempFolder("badscript");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "0.5 tap W\n# fine so far\n1.0 fly 3\n");

        var r = Game("--headless", "--data-dir", dir, "--input-script", script, "--frames", "5");

        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{script}:3: unknown event 'fly'", r.Errors);
        // A missing log shows that the script is checked before the log file is created.
        Assert.False(File.Exists(Path.Combine(dir, "log.txt")), "the game started although the script was bad");
    }

    [Fact]
    public void HeadlessRunStepsFixedFramesAndWritesTheLogIntoTheDataFolder()
    {
        var dir = GameProcess.TempFolder("headless");

        // One second in steps of 0.02 s is the 50 frames expected in the log.
        var r = Game("--headless", "--data-dir", dir, "--fixed-dt", "0.02", "--quit-after", "1", "--scene", "0");

        Assert.Equal(0, r.ExitCode);
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains("exiting after 50 frames, 1.00 s of game time", log);
        Assert.Contains("headless run; sound is silent", log);
    }

    [Fact]
    public void TheDataFolderComesFromTheEnvironmentWhenNotGiven()
    {
        var dir = GameProcess.TempFolder("envdata");

        // No `--data-dir` is passed, so finding the log in this folder proves that the variable
        // was used.
        var r = GameProcess.Run(GameProcess.Executable, new[] { "--headless", "--frames", "3" }, TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DEZAR_DATA_DIR"] = dir });

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("exiting after 3 frames", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }
}
