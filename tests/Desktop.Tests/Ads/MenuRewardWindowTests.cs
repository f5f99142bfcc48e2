using System.Globalization;
using System.Text.Json;

namespace Dezar.Desktop.Tests.Ads;

/// <summary>A rewarded video watched from the level selection's price panel in the real window pays 500 coins.</summary>
[Collection("Window")]
public class MenuRewardWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private static readonly Screenshot.Region AdNetworkName = new(20, 14, 340, 46);
    private const string EmberTextPixel = "r > 0.8 && g > 0.6 && b < 0.5";

    [Fact]
    public void WatchingAVideoFromThePricePanelRaisesTheBalanceBy500AndSaysSo()
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        var dir = GameProcess.TempFolder("menu-reward");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The brightness is chosen already, so the first launch's calibration does not open over the menu.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "Brightness": 50 }""");
        File.WriteAllText(Path.Combine(data, "ads.json"), """
            { "engine": { "fill": "none" }, "audience": { "fill": "none" },
              "mobile": { "fill": "fill", "loadSeconds": 1 }, "rewardedSeconds": 3 }
            """);
        var script = Path.Combine(dir, "input.txt");
        // Start; OK on the first-play gift; the third card (locked, too dear); Watch on its price panel; Close on the
        // ad once its countdown has ended.
        File.WriteAllText(script, """
            0.8 click 260 336
            2.9 click-button msgOkBtn
            3.4 click 640 312
            4.0 click-button watchBtn
            7.5 click-button AdCloseBtn
            """);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var args = new List<string>
        {
            "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable,
            "--scene", "MainMenu", "--data-dir", data, "--fixed-dt", "0.02", "--quit-after", "9", "--input-script", script,
            "--screenshot-at", string.Create(CultureInfo.InvariantCulture, $"5.0:{Shot("ad")}"),
        };

        var r = GameProcess.Run("xvfb-run", args, Timeout);
        var logPath = Path.Combine(data, "log.txt");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{log}\n{r.Errors}");
        Assert.DoesNotContain("no active, interactable button", log);
        Assert.Contains("Admob rewarded shown", log);
        Assert.Contains("===Rewarded Video Completed Successfully===", log);
        Assert.True(Screenshot.Share(Shot("ad"), AdNetworkName, EmberTextPixel) > 0.02, "no ad card over the menu");

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        int Pref(string key) => prefs.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        Assert.Equal(200 + 500, Pref("Coins"));
        Assert.Equal(0, Pref("Rewarded"));
    }
}
