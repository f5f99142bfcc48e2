using System.Diagnostics;

namespace Dezar.Desktop.Tests;

/// <summary>
/// A PulseAudio server of the test's own (in a private runtime folder) with a null sink whose monitor can be
/// recorded, so that a test can hear what the game plays without a sound card.
/// </summary>
internal sealed class VirtualSoundCard : IDisposable
{
    public VirtualSoundCard(string folder)
    {
        GameProcess.RequireTool("pulseaudio", "pulseaudio");
        GameProcess.RequireTool("parec", "pulseaudio-utils");
        RuntimeFolder = Path.Combine(folder, "runtime");
        Directory.CreateDirectory(RuntimeFolder);
        Environment = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = RuntimeFolder, ["PULSE_SERVER"] = null };
        var r = GameProcess.Run("pulseaudio", new[]
        {
            "-D", "-n", "--exit-idle-time=-1", "--disallow-exit", "--load=module-native-protocol-unix",
            "--load=module-null-sink sink_name=vsink rate=48000",
        }, TimeSpan.FromSeconds(30), Environment);
        Assert.True(r.ExitCode == 0, $"pulseaudio did not start: {r.Errors}");
        var ready = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(RuntimeFolder, "pulse", "native")) && ready.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(50);
    }

    public string RuntimeFolder { get; }

    /// <summary>What a client needs to find this server.</summary>
    public Dictionary<string, string?> Environment { get; }

    public Process Record(string wavPath) =>
        GameProcess.Start("parec", new[] { "-d", "vsink.monitor", "--file-format=wav", wavPath }, Environment, out _, out _);

    public void Dispose() => GameProcess.Run("pulseaudio", new[] { "--kill" }, TimeSpan.FromSeconds(30), Environment);
}
