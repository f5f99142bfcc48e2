/*
 * Checks in a single test that a crash report built from a log and an exception is written to the
 * given folder, and that one report object writes one file however many failures it is told of.
 */
namespace Dezar.Desktop.Tests;

public class CrashReportTests
{
    [Fact]
    public void AnUnexpectedFailureLeavesACrashReportWithTheVersionTheExceptionAndTheLogsLastLines()
    {
        var data = GameProcess.TempFolder("crash");
        using var log = new Dezar.Engine.Core.Log(TextWriter.Null);
        var report = new CrashReport(log, data);
        for (var i = 0; i < CrashReport.KeptLines + 5; i++)
            log.Write($"line {i}");
        Exception failure;
        try
        {
            // Thrown rather than just constructed, because the stack trace that holds this
            // method's name exists only after a throw.
            throw new InvalidOperationException("the frame went wrong");
        }
        catch (InvalidOperationException e)
        {
            failure = e;
        }

        var message = report.Report(failure, new DateTime(2027, 1, 3, 10, 0, 0));
        var path = Assert.Single(Directory.GetFiles(data, CrashReport.FilePrefix + "*"));
        Assert.Equal($"the crash report is {path}", message);
        var text = File.ReadAllText(path);
        Assert.Contains($"Escape from Dezar {Dezar.Engine.Core.ProductVersion.Current}", text);
        Assert.Contains("System.InvalidOperationException: the frame went wrong", text);
        Assert.Contains(nameof(AnUnexpectedFailureLeavesACrashReportWithTheVersionTheExceptionAndTheLogsLastLines), text);
        Assert.Contains($"line {CrashReport.KeptLines + 4}", text);
        Assert.DoesNotContain("line 4\n", text.ReplaceLineEndings("\n"));
        // A second failure on the way down names the same report instead of writing another.
        Assert.Equal(message, report.Report(new IOException("again"), DateTime.Now));
        Assert.Single(Directory.GetFiles(data, CrashReport.FilePrefix + "*"));
    }
}
