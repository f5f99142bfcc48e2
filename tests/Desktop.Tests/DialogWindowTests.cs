using System.Globalization;

namespace Dezar.Desktop.Tests;

/// <summary>
/// The price, sorry and share panels in the real window: their windows are opaque, so where they hold neither text
/// nor a button they are their own dark colour throughout, whatever lies behind; the store's torch stays in view
/// under the sorry panel's shade.
/// </summary>
[Collection("Window")]
public class DialogWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>The menu's framed windows: their picture's near-black inside, which light behind them would lift.</summary>
    private const string FramedWindowPixel = "r < 0.03 && g < 0.03 && b < 0.045";

    /// <summary>The share sheet's plain window, #0B0B10, to within one step of 8 bits either way.</summary>
    private const string SheetWindowPixel = "abs(r - 0.043) < 0.006 && abs(g - 0.043) < 0.006 && abs(b - 0.063) < 0.006";

    /// <summary>
    /// Bare strips inside each window: above and below the price panel's text (the night cards' locks and names lie
    /// behind), under the sorry text (the torch's stats), beside the sheet's heading (the menu's title) and buttons.
    /// </summary>
    public static TheoryData<string, int, int, int, int> BareStrips => new()
    {
        { "price", 345, 240, 590, 45 },
        { "price", 345, 370, 590, 45 },
        { "sorry", 360, 368, 560, 28 },
        { "share", 350, 160, 150, 55 },
        { "share", 350, 350, 120, 200 },
        { "share", 810, 350, 120, 200 },
    };

    private static readonly Lazy<string> Shots = new(TakeShots);

    private static string TakeShots()
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        var dir = GameProcess.TempFolder("dialogs");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "Brightness": 50, "FirstTimePlayed": 1, "Coins": 0 }""");
        var script = Path.Combine(dir, "input.txt");
        // The third night's price panel; the store's second torch refused; the share sheet over the menu.
        File.WriteAllText(script, """
            0.6 click-button StartBtn
            1.0 click-button Level2
            1.8 click-button cancelBtn
            2.0 click-button backBtn
            2.4 click-button storeBtn
            3.0 click-button nextItemBtn
            3.4 click-button purchaseBtn
            4.4 click-button closeSorryPanelBtn
            4.6 click-button backBtn
            5.0 click-button ShareBtn
            6.0 click-button ShareCancelBtn
            """);
        var args = new List<string>
        {
            "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable,
            "--scene", "MainMenu", "--data-dir", data, "--fixed-dt", "0.02", "--quit-after", "6.5", "--input-script", script,
        };
        foreach (var (time, name) in new[] { (1.5, "price"), (3.9, "sorry"), (5.6, "share") })
        {
            args.Add("--screenshot-at");
            args.Add(string.Create(CultureInfo.InvariantCulture, $"{time}:{Path.Combine(dir, name + ".png")}"));
        }
        var r = GameProcess.Run("xvfb-run", args, Timeout);
        var logPath = Path.Combine(data, "log.txt");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{log}\n{r.Errors}");
        Assert.DoesNotContain("no active, interactable button", log);
        return dir;
    }

    [Theory]
    [MemberData(nameof(BareStrips))]
    public void NothingBehindADialogShowsThroughItsWindow(string shot, int x, int y, int width, int height)
    {
        var share = Screenshot.Share(Path.Combine(Shots.Value, shot + ".png"), new Screenshot.Region(x, y, width, height),
            shot == "share" ? SheetWindowPixel : FramedWindowPixel);
        Assert.True(share > 0.995, $"{shot}: only {share:P1} of the strip at ({x}, {y}) is the window's own colour");
    }

    [Fact]
    public void TheRefusedTorchStaysInViewUnderTheSorryPanel()
    {
        // The pedestal's red wood below the panel, dimmed by its shade, where the menu's blue night would show with the
        // view's camera off.
        var share = Screenshot.Share(Path.Combine(Shots.Value, "sorry.png"), new Screenshot.Region(90, 500, 230, 90), "r > b + 0.015");
        Assert.True(share > 0.5, $"the torch's view is not drawn under the sorry panel ({share:P1} of the pedestal)");
    }
}
