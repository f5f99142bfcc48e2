/*
 * Checks how SystemUrlOpener hands an address to an external program, by giving it real commands
 * or generated shell scripts and watching what they leave behind. Launch turns the failure
 * callback into a return value, so null means that no failure was reported within the wait. Script
 * writes openers that record their arguments or process ids in a file, which the tests poll
 * because the opener runs apart from the caller. One test goes through World.Links instead, to
 * show that the game refuses an address before the platform gets it.
 */
namespace Dezar.Platform.Tests.Desktop;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SystemUrlOpenerTests
{
    private static string? Launch(string opener, string address)
    {
        using var failed = new ManualResetEventSlim();
        string? reason = null;
        new SystemUrlOpener(opener).LaunchUrl(new Uri(address), r =>
        {
            reason = r;
            failed.Set();
        });
        // The result of the wait is not checked: a timeout leaves the reason null, which the
        // callers' Assert.NotNull turns into a failure.
        failed.Wait(TimeSpan.FromSeconds(5));
        return reason;
    }

    /// <summary>
    /// The missing path fails at the start, while "false" starts and then exits with code 1, so the
    /// two rows reach the callback by different routes.
    /// </summary>
    [Theory]
    [InlineData("/nonexistent/xdg-open", "could not be started")]
    [InlineData("false", "exited with code 1")]
    public void AnOpenerThatIsMissingOrFailsReportsIt(string opener, string expected)
    {
        var reason = Launch(opener, "https://example.org/privacy");
        Assert.NotNull(reason);
        Assert.Contains(expected, reason);
    }

    [Fact]
    public void AnOpenerThatSucceedsReportsNothing()
    {
        string? reason = null;
        new SystemUrlOpener("true").LaunchUrl(new Uri("https://example.org/"), r => reason = r);
        // Success has no callback to wait for, so an unwanted report gets 300 ms to arrive before
        // the check.
        Thread.Sleep(300);
        Assert.Null(reason);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void OtherSchemesNeverReachTheOpener(string address)
    {
        // This opener does not exist, so an address that got as far as a start would report "could
        // not be started" instead of the scheme.
        var reason = Launch("/nonexistent/xdg-open", address);
        Assert.NotNull(reason);
        Assert.Contains("scheme is not opened", reason);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.org/$(touch /tmp/pwned)")]
    [InlineData("https://example.org/`touch /tmp/pwned`")]
    [InlineData("https://example.org/;touch /tmp/pwned")]
    public void TheGameRefusesTheseBeforeThePlatformSeesThem(string address)
    {
        var platform = new RecordingPlatform();
        using var world = new World(new WorldOptions { WorldServices = [new PlatformServices(urls: platform)] });
        Assert.False(world.Links.OpenUrl(address));
        Assert.Empty(platform.OpenedUrls);
    }

    /// <summary>The address reaches the opener as one argument, exactly as given, with no shell between them.</summary>
    [Fact]
    public void TheAddressIsOneArgumentUntouched()
    {
        var dir = TestFolder.Create("opener");
        var record = Path.Combine(dir, "args");
        var opener = Script(dir, "opener", $"printf '%s\\n' \"$#\" \"$1\" > '{record}'");

        string? reason = null;
        new SystemUrlOpener(opener).LaunchUrl(new Uri("https://example.org/a?x=1&y=(2)"), r => reason = r);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The shell's redirection creates the file before printf fills it, so the loop waits for
        // both lines: the argument count and the first argument.
        while (!(File.Exists(record) && File.ReadAllLines(record).Length == 2) && waited.Elapsed < TimeSpan.FromSeconds(5))
            Thread.Sleep(20);
        Thread.Sleep(100);

        Assert.Null(reason);
        Assert.Equal(new[] { "1", "https://example.org/a?x=1&y=(2)" }, File.ReadAllLines(record));
    }

    /// <summary>An executable shell script of these lines, as the opener the tests give.</summary>
    private static string Script(string folder, string name, string lines)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, $"#!/bin/sh\n{lines}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void AnOpenerThatNeverReturnsRunsAtMostABoundedNumberAtOnceAndEndsWithTheGame()
    {
        var folder = TestFolder.Create("opener");
        var started = Path.Combine(folder, "started");
        // Each start leaves its process id behind, then waits for ever (as an opener waiting for its browser does).
        var opener = Script(folder, "never-returns", $"echo $$ >> '{started}'\nexec sleep 1000");
        // Raised with Interlocked because the callbacks may run on different threads.
        var refused = 0;
        var urls = new SystemUrlOpener(opener);

        for (var press = 0; press < 150; press++)
            urls.LaunchUrl(new Uri("https://example.org/"), _ => Interlocked.Increment(ref refused));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((!File.Exists(started) || File.ReadAllLines(started).Length < SystemUrlOpener.MaxRunningOpeners) && waited.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(20);
        // These are the ids of the sleeping processes themselves, since exec replaces the shell
        // without changing its process id.
        var ids = File.ReadAllLines(started).Select(int.Parse).ToArray();

        Assert.Equal(SystemUrlOpener.MaxRunningOpeners, urls.RunningOpeners);
        Assert.Equal(SystemUrlOpener.MaxRunningOpeners, ids.Length);
        Assert.Equal(150 - SystemUrlOpener.MaxRunningOpeners, refused);
        urls.Dispose();
        Assert.Equal(0, urls.RunningOpeners);
        // An ended process keeps its /proc entry as a zombie until its parent collects it, so
        // state Z counts as ended. In stat the state follows the bracketed command name, hence the
        // search for ") Z ".
        Assert.All(ids, id => Assert.False(Directory.Exists($"/proc/{id}") && !File.ReadAllText($"/proc/{id}/stat").Contains(") Z "), $"opener {id} still runs"));
    }
}
