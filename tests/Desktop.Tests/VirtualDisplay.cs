/*
 * Starts a private Xvfb server on a free display number and stops it on disposal. The constructor
 * returns once a server is running, and from then on Name is the DISPLAY value for both the
 * program under test and the xdotool calls.
 */
using System.Diagnostics;
using System.Text;

namespace Dezar.Desktop.Tests;

/// <summary>An Xvfb screen of its own, for tests that send real X input with xdotool.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay()
    {
        GameProcess.RequireTool("Xvfb", "xvfb");
        // The process id spreads the starting points over 80 to 129: id 1234 starts at 114.
        for (var number = 80 + Environment.ProcessId % 50; ; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
                continue;
            Name = $":{number}";
            _server = GameProcess.Start("Xvfb", new[] { Name, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }, null,
                out StringBuilder _, out StringBuilder _);
            var ready = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && ready.Elapsed < TimeSpan.FromSeconds(10) && !_server.HasExited)
                Thread.Sleep(50);
            // A server that has exited, as it does when another process grabs the number after the
            // check above, is dropped and the next number tried.
            if (!_server.HasExited)
                return;
            _server.Dispose();
        }
    }

    public string Name { get; } = "";

    public GameProcess.Result Xdotool(params string[] args)
    {
        GameProcess.RequireTool("xdotool", "xdotool");
        var r = GameProcess.Run("xdotool", args, TimeSpan.FromSeconds(30), new Dictionary<string, string?> { ["DISPLAY"] = Name });
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {r.Errors}");
        return r;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
