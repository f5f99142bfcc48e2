using System.Globalization;
using System.Text.RegularExpressions;

namespace Dezar.Desktop.Tests.Rendering;

/// <summary>The replay benchmark's two halves agree: what the game records, the bare replay reads and draws whole.</summary>
[Collection("Window")]
public class DrawReplayTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The game's picture of its last frame (the exit screenshot, itself a recorded frame) and the replay's of the same
    /// frame: the same scene, sprites, texts and interface, or the replay would time less than the game draws.
    /// </summary>
    [Fact]
    public void TheReplayDrawsEveryFrameTheGameRecordedAndTheSamePicture()
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        var dir = GameProcess.TempFolder("draws");
        var file = Path.Combine(dir, "draws.bin");
        var gameShot = Path.Combine(dir, "game.png");
        var replayShot = Path.Combine(dir, "replay.png");
        var game = GameProcess.Run("xvfb-run", new[] { "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable,
            "--scene", "GamePlay", "--data-dir", dir, "--fixed-dt", "0.02", "--frames", "300",
            "--record-draws", file, "--screenshot", gameShot }, Timeout);
        Assert.Equal(0, game.ExitCode);
        var recorded = Regex.Match(game.Output, @"draws of (\d+) frames recorded");
        Assert.True(recorded.Success, game.Output);
        Assert.NotEqual("0", recorded.Groups[1].Value);

        var replay = GameProcess.Run("xvfb-run", new[] { "-a", "-s", GameProcess.ScreenArgument, GameProcess.DrawReplay, file, "1", replayShot }, Timeout);
        Assert.Equal(0, replay.ExitCode);
        var line = Regex.Match(replay.Output, @"replay: (\d+) frames: .*draws per frame: median (\d+)");
        Assert.True(line.Success, replay.Output + replay.Errors);
        Assert.Equal(recorded.Groups[1].Value, line.Groups[1].Value);
        Assert.True(int.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture) > 0, replay.Output);
        var difference = Screenshot.MeanDifference(gameShot, replayShot);
        Assert.True(difference < 2, FormattableString.Invariant($"the replay's last frame differs from the game's by {difference:0.00}/255 on average"));
    }

    /// <summary>A recording onto a disk that fills during the run stops there and says so; the run itself goes on.</summary>
    [Fact]
    public void ARecordingOnADiskThatFillsStopsAndTheRunGoesOn()
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        GameProcess.RequireTool("unshare", "util-linux");
        var dir = GameProcess.TempFolder("draws-full");
        var small = Path.Combine(dir, "small");
        Directory.CreateDirectory(small);
        // A small file system of the run's own, mounted in a mount namespace that ends with it.
        var script = "mount -t tmpfs -o size=64k tmpfs \"$1\" && shift && exec \"$@\"";
        var game = GameProcess.Run("unshare", new[] { "-m", "sh", "-c", script, "sh", small, "xvfb-run", "-a", "-s", GameProcess.ScreenArgument,
            GameProcess.Executable, "--scene", "GamePlay", "--data-dir", dir, "--fixed-dt", "0.02", "--frames", "200",
            "--record-draws", Path.Combine(small, "draws.bin") }, Timeout);

        Assert.True(game.ExitCode == 0, game.Errors);
        var stopped = Regex.Match(game.Output, @"--record-draws: the recording to .* stopped after \d+ frames \(the disk is full\)");
        Assert.True(stopped.Success, game.Output);
        Assert.Single(game.Output.Split('\n'), l => l.Contains("--record-draws", StringComparison.Ordinal));
    }
}
