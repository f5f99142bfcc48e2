/*
 * Covers where log lines go and who owns the log. A Log writes plain lines to a text writer and to
 * a file opened with OpenFile. A World with a data folder opens its own log file there, unless it
 * is given a Log that already has a file. A supplied Log outlives the world that used it.
 */
namespace Dezar.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void LinesGoToStandardOutputAndTheFileAsTheyAre()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();
        // The inner block disposes the log before its file is read back.
        using (var log = new Log(output))
        {
            log.OpenFile(folder.File("log.txt"));
            log.Write("preferences file is unreadable");
            log.Write("second line");
            Assert.Equal(folder.File("log.txt"), log.FilePath);
        }
        Assert.Equal("preferences file is unreadable\nsecond line\n", output.ToString().Replace("\r\n", "\n"));
        Assert.Equal(new[] { "preferences file is unreadable", "second line" }, File.ReadAllLines(folder.File("log.txt")));
    }

    [Fact]
    public void WorldWithADataFolderLogsToItsLogFileThere()
    {
        using var folder = new TempFolder();
        using (var t = new FixedFrameWorld(folder.Path))
        {
            t.World.Log.Write("hello");
            Assert.Equal(folder.File(World.LogFileName), t.World.Log.FilePath);
        }
        // A second world in the same folder appends, so the first run's line survives.
        using (var t = new FixedFrameWorld(folder.Path))
            t.World.Log.Write("again");
        Assert.Equal(new[] { "hello", "again" }, File.ReadAllLines(folder.File(World.LogFileName)));
    }

    [Fact]
    public void SuppliedLogWithAFileKeepsItsFile()
    {
        using var folder = new TempFolder();
        var log = new Log(false);
        log.OpenFile(folder.File("elsewhere.log"));
        using (var world = new World(new WorldOptions { DataFolder = folder.Path, Log = log }))
            world.Log.Write("line");
        Assert.False(File.Exists(folder.File(World.LogFileName)));
        Assert.Equal(new[] { "line" }, File.ReadAllLines(folder.File("elsewhere.log")));
    }

    [Fact]
    public void ASuppliedLogStillTakesTheLineOfWhatEndedTheWorld()
    {
        using var folder = new TempFolder();
        using var log = new Log(false);
        log.OpenFile(folder.File("log.txt"));

        using (var world = new World(new WorldOptions { DataFolder = folder.Path, Log = log }))
            world.Log.Write("playing");
        // The world is already disposed here; the line arrives only because disposing a world
        // leaves a supplied log open.
        log.Write("unexpected failure: the frame loop threw");

        Assert.Equal(new[] { "playing", "unexpected failure: the frame loop threw" }, File.ReadAllLines(folder.File("log.txt")));
    }

    [Fact]
    public void UnwritableDataFolderIsReportedNotThrown()
    {
        using var folder = new TempFolder();
        // A regular file where a parent folder should be makes creating the data folder fail.
        var blocker = folder.File("file-not-folder");
        File.WriteAllText(blocker, "");
        var log = new Log(false);
        // Attached before the world is built, since the complaint is written during construction.
        var lines = new LogRecorder(log);
        using var world = new World(new WorldOptions { DataFolder = Path.Combine(blocker, "data"), Log = log });
        Assert.Contains(lines.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        world.Prefs.SetInt("Coins", 1);
        world.RunFrame(0.02f);
        // The value stays in memory and running a frame does not throw, even though nothing can be
        // saved.
        Assert.Equal(1, world.Prefs.GetInt("Coins"));
    }
}
