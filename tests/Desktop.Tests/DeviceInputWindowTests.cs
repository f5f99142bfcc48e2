/*
 * Starts the game on a virtual X display and lets an input script open the settings panel. Four
 * xdotool clicks then reach one spot of that panel as X events. The log file first signals that
 * the script has run and, once the game has quit by itself, shows how many clicks counted.
 */
using System.Diagnostics;

namespace Dezar.Desktop.Tests;

/// <summary>Real X input: a click whose press and release both fall between two frames still clicks.</summary>
[Collection("Window")]
public class DeviceInputWindowTests
{
    private const string CaptionsButton = "clicked Canvas/Settings/SettingsPanel/Window/CaptionsBtn";

    [Fact]
    public void FourQuickClicksOnASettingsButtonClickItFourTimes()
    {
        var dir = GameProcess.TempFolder("quick-clicks");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"Brightness": 50}""");
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, "0.3 click-button settingsBtn\n");
        var logPath = Path.Combine(dir, "log.txt");
        // Declared before the game, so it is disposed after it: the game's DISPLAY points here.
        using var display = new VirtualDisplay();
        using var game = GameProcess.Start(GameProcess.Executable,
            new[] { "--scene", "MainMenu", "--data-dir", dir, "--quit-after", "7", "--input-script", script },
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, out var output, out var errors);

        var waited = Stopwatch.StartNew();
        while (!(File.Exists(logPath) && File.ReadAllText(logPath).Contains("settingsBtn")) && waited.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
            Thread.Sleep(50);
        Assert.False(game.HasExited, $"the game ended early:\n{output}\n{errors}");
        Thread.Sleep(500);

        // The captions switch of the settings panel; xdotool's click sends the press and the release back to back.
        display.Xdotool("mousemove", "840", "278");
        Thread.Sleep(200);
        for (var i = 0; i < 4; i++)
        {
            display.Xdotool("click", "1");
            Thread.Sleep(400);
        }

        Assert.True(game.WaitForExit(60000), "the game did not quit");
        game.WaitForExit();
        var log = File.ReadAllText(logPath);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{log}\n{errors}");
        // Four flips of a two-state switch end where they began, so the saved value alone would
        // also fit two lost clicks; the log count tells them apart.
        Assert.Equal(4, log.Split('\n').Count(l => l.Trim() == CaptionsButton));
        Assert.Contains("\"Captions\": 0", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }
}
