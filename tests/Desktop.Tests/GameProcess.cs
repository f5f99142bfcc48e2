/*
 * Finds the built game, starts it or a helper tool as a child process, and gathers its output for
 * the window and docs tests. Run is the blocking path: it calls Start, waits up to a limit and
 * returns exit code and text, while Start alone hands over a live process. The image measurements
 * go through Run as well, after RequireTool has checked the PATH. Missing builds, missing tools
 * and timeouts surface as failed assertions that say what went wrong.
 */
using System.Diagnostics;
using System.Text;

namespace Dezar.Desktop.Tests;

/// <summary>Runs the real executable (and the X and sound tools the tests use) and collects what they print.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Handed to xvfb-run's -s option as a single argument, spaces included. The tests' screenshot
    /// regions are pixel rectangles within this 1280 by 720 screen, so a new size would move what
    /// they measure.
    /// </summary>
    public const string ScreenArgument = "-screen 0 1280x720x24";

    /// <summary>
    /// The search runs once, on first use; Lazy also keeps an exception, so after a failed search
    /// later tests fail the same way without searching again.
    /// </summary>
    private static readonly Lazy<string> Located = new(Locate);

    /// <summary>The game built in the same configuration as these tests.</summary>
    public static string Executable => Located.Value;

    /// <summary>The bare replay of the game's draws (bench/DrawReplay), built beside the game by the solution.</summary>
    public static string DrawReplay
    {
        get
        {
            var framework = Path.GetFileName(Path.GetDirectoryName(Executable)!);
            var configuration = Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(Executable))!);
            // The game lies in src/Launcher/bin/configuration/framework, so five steps up from its
            // folder pass configuration, bin, Launcher and src and end at the root.
            var root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Executable)!, "..", "..", "..", "..", ".."));
            var exe = Path.Combine(root, "bench", "DrawReplay", "bin", configuration, framework, "DrawReplay");
            Assert.True(File.Exists(exe), $"the draw replay is not built at {exe}");
            return exe;
        }
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// A nonzero exit code is returned, not asserted, so each caller decides what it means; only
    /// running past the timeout fails the test here.
    /// </summary>
    public static Result Run(string fileName, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string?>? environment = null)
    {
        using var process = Start(fileName, args, environment, out var output, out var errors);
        if (!process.WaitForExit(timeout))
        {
            // The whole tree has to go, because xvfb-run starts the X server and the game as
            // children that would outlive it.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{fileName} did not finish within {timeout.TotalSeconds} s.\nOutput:\n{output}\nErrors:\n{errors}");
        }
        // The wait with a timeout can return before the redirected output has been fully read;
        // this one without a limit also waits for both streams to end, so the result holds the
        // last lines.
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The caller owns the process and must dispose it. The builders go on filling from other
    /// threads while it runs, so reading them before it has exited needs a lock on the builder.
    /// </summary>
    public static Process Start(string fileName, IEnumerable<string> args, IDictionary<string, string?>? environment,
        out StringBuilder output, out StringBuilder errors)
    {
        var start = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (key, value) in environment)
                start.Environment[key] = value;
        // Lambdas cannot capture out parameters, so the handlers write to these locals, which are
        // handed out at the end.
        var o = new StringBuilder();
        var e = new StringBuilder();
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, d) =>
        {
            // A null line marks the end of the stream.
            if (d.Data != null)
                lock (o)
                    o.AppendLine(d.Data);
        };
        process.ErrorDataReceived += (_, d) =>
        {
            if (d.Data != null)
                lock (e)
                    e.AppendLine(d.Data);
        };
        process.Start();
        // Reading can begin only once the process has started. Both streams are drained at the
        // same time, since a child blocks when a pipe nobody reads fills up.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        output = o;
        errors = e;
        return process;
    }

    /// <summary>Fails with a clear message when a tool the test needs is not installed.</summary>
    public static void RequireTool(string tool, string package)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool)))
                return;
        Assert.Fail($"this test needs '{tool}' (Debian package {package}); ./test.sh installs it when run as root");
    }

    /// <summary>The standard deviation of a picture's pixels (0 for a blank one), measured by ImageMagick.</summary>
    public static double ImageDeviation(string path)
    {
        RequireTool("convert", "imagemagick");
        var r = Run("convert", new[] { path, "-format", "%[fx:standard_deviation]", "info:" }, TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, $"ImageMagick could not read {path}: {r.Errors}");
        return double.Parse(r.Output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The mean of a picture's pixels, 0 (black) to 1 (white), measured by ImageMagick.</summary>
    public static double ImageMean(string path)
    {
        RequireTool("convert", "imagemagick");
        var r = Run("convert", new[] { path, "-format", "%[fx:mean]", "info:" }, TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, $"ImageMagick could not read {path}: {r.Errors}");
        return double.Parse(r.Output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Copies a folder and everything below it (a copy of the content that a test edits).</summary>
    public static void CopyFolder(string from, string to)
    {
        // File.Copy refuses to overwrite, so a target that already holds a file of the same name
        // throws.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.EnumerateDirectories(from))
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>
    /// The random suffix gives each call its own new folder, so runs with the same name share no
    /// data.
    /// </summary>
    public static string TempFolder(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dezar-tests", $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string Locate()
    {
        // The test's own output path ends in configuration and framework, and the game is looked
        // up under the same two names: tests built as Release run the Release game. The loop then
        // climbs until it meets the folder with the solution file.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        for (var dir = output; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "EscapeFromDezar.sln")))
                continue;
            var exe = Path.Combine(dir.FullName, "src", "Launcher", "bin", configuration, framework, "EscapeFromDezar");
            Assert.True(File.Exists(exe), $"the game is not built at {exe}");
            return exe;
        }
        throw new InvalidOperationException($"no EscapeFromDezar.sln above {output.FullName}");
    }
}
