/*
 * Exercises the log against a full disk, a symbolic link and a size limit, using real files in a
 * temporary folder and the Linux device /dev/full. Each test writes lines and then looks at what
 * reached the file, the error writer or the standard output writer.
 */
namespace Dezar.Engine.Tests.Core;

/// <summary>The log file: never through a link, never stopping the game, never growing for ever.</summary>
public class LogFileTests
{
    [Fact]
    public void AFullDiskIsReportedOnceAndTheGameGoesOn()
    {
        var errors = new StringWriter();
        var output = new StringWriter();
        using var log = new Log(output, errors);
        // Writes to /dev/full fail with a "no space" error, which imitates a full disk without
        // filling one.
        log.OpenStream(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), "/dev/full");

        for (var i = 0; i < 3; i++)
            log.Write("line " + i);

        Assert.Single(errors.ToString().Trim().Split('\n'));
        Assert.Contains("cannot be written", errors.ToString());
        Assert.Equal(3, output.ToString().Trim().Split('\n').Length);
        // The file is given up after the failure, so the path is gone, while the three lines still
        // reached the output writer.
        Assert.Null(log.FilePath);
    }

    [Fact]
    public void ALinkInPlaceOfTheLogIsRefused()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("target.txt"), "keep me");
        File.CreateSymbolicLink(folder.File("log.txt"), folder.File("target.txt"));
        using var log = new Log(false);

        Assert.Throws<IOException>(() => log.OpenFile(folder.File("log.txt")));
        // Writing after the refused open must neither throw nor reach the link's target.
        log.Write("line");

        Assert.Equal("keep me", File.ReadAllText(folder.File("target.txt")));
    }

    [Fact]
    public void TheLogIsRotatedAtItsSizeKeepingTheLastFiles()
    {
        using var folder = new TempFolder();
        var path = folder.File("log.txt");
        // Starts at 301 bytes, already over the limit of 200, so an old oversized file must be
        // rotated as well.
        File.WriteAllText(path, new string('x', 300) + "\n");
        using (var log = new Log(false) { RotateBytes = 200, KeptFiles = 2 })
        {
            log.OpenFile(path);
            for (var i = 0; i < 20; i++)
                log.Write($"line {i} " + new string('y', 40));
        }

        Assert.Equal(new[] { "log.1.txt", "log.2.txt", "log.txt" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
        // Each line is under 50 bytes, so a file may pass 200 by one line and still stay below
        // 260. The 301-byte file would fail this, so it must have dropped out of the kept ones.
        Assert.All(Directory.GetFiles(folder.Path), f => Assert.True(new FileInfo(f).Length < 260, f));
        Assert.Contains("line 19", File.ReadAllText(path) + File.ReadAllText(Log.RotatedName(path, 1)));
    }
}
