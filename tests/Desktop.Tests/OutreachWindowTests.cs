/*
 * Runs the real game on a virtual X display, with a scripted pair of clicks and, later, a message
 * file as its input. The test keeps pace by polling the game's log.txt: one line tells it the
 * clipboard can be read, another that the toast can be photographed. Both have to come before the
 * game ends itself at its --quit-after time, because the wait gives up once the process has
 * exited.
 */
using System.Diagnostics;

namespace Dezar.Desktop.Tests;

/// <summary>The main menu's outreach in the real window: the share sheet's copy reaches the X clipboard, and a message
/// dropped into the inbox shows on the toast.</summary>
[Collection("Window")]
public class OutreachWindowTests
{
    private const string Invitation =
        "Escape from Dezar\nDownload the game on play store at \n https://play.google.com/store/apps/details?id=org.escapefromdezar.game";

    /// <summary>
    /// Looks every 50 ms for a line equal to the whole of the given one; a longer line that merely
    /// contains it does not count. Stops at the timeout or when the game exits, whichever is first,
    /// and fails with the log so far.
    /// </summary>
    private static void WaitForLog(string logPath, string line, Process game, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < timeout && !game.HasExited)
        {
            if (File.Exists(logPath) && File.ReadAllLines(logPath).Contains(line))
                return;
            Thread.Sleep(50);
        }
        Assert.Fail($"the log never said \"{line}\":\n{(File.Exists(logPath) ? File.ReadAllText(logPath) : "(no log)")}");
    }

    /// <summary>The X clipboard's text, byte for byte (the line-collecting runner would lose the last line break).</summary>
    private static string ReadClipboard(string display)
    {
        var start = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-o", "-selection", "clipboard" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var xclip = Process.Start(start)!;
        // Reading starts before the wait, so xclip cannot block on a full pipe and use up the 10
        // seconds.
        var text = xclip.StandardOutput.ReadToEndAsync();
        Assert.True(xclip.WaitForExit(10000), "xclip did not answer");
        Assert.True(xclip.ExitCode == 0, $"xclip could not read the clipboard: {xclip.StandardError.ReadToEnd()}");
        return text.Result;
    }

    [Fact]
    public void ShareThenCopyPutsTheInvitationOnTheClipboardAndAnInboxMessageShowsOnTheToast()
    {
        GameProcess.RequireTool("xclip", "xclip");
        GameProcess.RequireTool("import", "imagemagick");
        var dir = GameProcess.TempFolder("outreach");
        var logPath = Path.Combine(dir, "log.txt");
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, """
            1.0 click-button ShareBtn
            2.0 click-button ShareCopyBtn
            """);
        // Declared before the game, so it is disposed after it and the display outlives its
        // client.
        using var display = new VirtualDisplay();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
        using var game = GameProcess.Start(GameProcess.Executable,
            new[] { "--scene", "MainMenu", "--data-dir", dir, "--quit-after", "8", "--input-script", script },
            environment, out var output, out var errors);

        WaitForLog(logPath, "share: the invitation is on the clipboard", game, TimeSpan.FromSeconds(40));
        Assert.Equal(Invitation, ReadClipboard(display.Name));

        var inbox = Path.Combine(dir, "inbox");
        Directory.CreateDirectory(inbox);
        var part = Path.Combine(inbox, "hello.part");
        File.WriteAllText(part, """{"sender": "studio", "title": "Snowfall tonight", "body": "The Old Inn waits for you."}""");
        // Renaming within one folder makes the .json name appear with the whole message already in
        // it, never half written.
        File.Move(part, Path.Combine(inbox, "hello.json"));
        WaitForLog(logPath, "toast: Snowfall tonight The Old Inn waits for you.", game, TimeSpan.FromSeconds(20));
        Thread.Sleep(300);
        var shot = Path.Combine(dir, "toast.png");
        var grab = GameProcess.Run("import", new[] { "-window", "root", shot }, TimeSpan.FromSeconds(30), environment);
        Assert.True(grab.ExitCode == 0, $"import failed: {grab.Errors}");

        Assert.True(game.WaitForExit(60000), "the game did not quit");
        // The wait with a timeout can return before output read through events is fully handled;
        // this one waits for that too, so the errors quoted below are complete.
        game.WaitForExit();
        var log = File.ReadAllText(logPath);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{log}\n{errors}");
        Assert.Contains("Received a new message from: studio", log);
        Assert.False(File.Exists(Path.Combine(inbox, "hello.json")));
        // The toast's box at the bottom right holds light text over its dark ground.
        var text = Screenshot.Share(shot, new Screenshot.Region(640, 548, 600, 70), "r > 0.8 && g > 0.8");
        // The box is 600 × 70, or 42,000 pixels, so the text needs more than 420 light ones.
        Assert.True(text > 0.01, $"no toast text in the screenshot ({text:P1} light pixels): {shot}");
    }
}
