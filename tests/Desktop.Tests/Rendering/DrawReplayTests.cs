/*
 * Runs the game to record 40 fixed steps of draws into a file, then runs the replay program on
 * that file. The second run depends on the first one's output, so the recording is checked before
 * the replay starts. The two programs are compared only through the frame counts they print.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dezar.Desktop.Tests;

/// <summary>The replay benchmark's two halves agree: what the game records, the bare replay reads and draws whole.</summary>
[Collection("Window")]
public class DrawReplayTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void TheReplayDrawsEveryFrameTheGameRecorded()
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        var dir = GameProcess.TempFolder("draws");
        var file = Path.Combine(dir, "draws.bin");
        var game = GameProcess.Run("xvfb-run", new[] { "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable,
            "--scene", "Sample.Room", "--data-dir", dir, "--fixed-dt", "0.02", "--frames", "40", "--record-draws", file }, Timeout);
        Assert.Equal(0, game.ExitCode);
        var recorded = Regex.Match(game.Output, @"draws of (\d+) frames recorded");
        Assert.True(recorded.Success, game.Output);
        // Without this, an empty recording replayed as zero frames would satisfy the comparison of
        // counts.
        Assert.NotEqual("0", recorded.Groups[1].Value);

        var replay = GameProcess.Run("xvfb-run", new[] { "-a", "-s", GameProcess.ScreenArgument, GameProcess.DrawReplay, file }, Timeout);
        Assert.Equal(0, replay.ExitCode);
        var line = Regex.Match(replay.Output, @"replay: (\d+) frames: .*draws per frame: median (\d+)");
        Assert.True(line.Success, replay.Output + replay.Errors);
        Assert.Equal(recorded.Groups[1].Value, line.Groups[1].Value);
        // Matching frame counts alone would also pass if the frames had lost their draws.
        Assert.True(int.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture) > 0, replay.Output);
    }
}
