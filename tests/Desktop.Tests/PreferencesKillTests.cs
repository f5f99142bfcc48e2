using System.Text;
using System.Text.Json;

namespace Dezar.Desktop.Tests;

/// <summary>
/// The game killed while it saves: a run that flips the sound switch every frame is killed at random moments, and
/// after each kill the preferences file must read whole, with every value an earlier run saved.
/// </summary>
public class PreferencesKillTests
{
    private const int Folders = 5;
    private const int KillsPerFolder = 10;

    [Fact]
    public void KilledAtFiftyRandomMomentsThePreferencesFileIsNeverCorruptNorLosesAValue()
    {
        var root = GameProcess.TempFolder("kill");
        var script = Path.Combine(root, "flip.txt");
        var lines = new StringBuilder("0.3 click-button settingsBtn\n");
        for (var k = 0; k < 5000; k++)
            lines.Append(FormattableString.Invariant($"{1.0 + 0.04 * k:0.00} click-button SoundOffBtn\n{1.02 + 0.04 * k:0.00} click-button SoundOnBtn\n"));
        File.WriteAllText(script, lines.ToString());
        var failures = new List<string>();
        var killedWhileSaving = 0;

        Parallel.For(0, Folders, folder =>
        {
            var data = Path.Combine(root, $"data{folder}");
            Directory.CreateDirectory(data);
            var prefs = Path.Combine(data, "prefs.json");
            File.WriteAllText(prefs, $"{{ \"Coins\": {4242 + folder}, \"Reviewed\": 1 }}");
            var random = new Random(folder);
            for (var kill = 0; kill < KillsPerFolder; kill++)
            {
                using var game = GameProcess.Start(GameProcess.Executable, new[]
                {
                    "--headless", "--scene", "MainMenu", "--fixed-dt", "0.01", "--quit-after", "200", "--data-dir", data,
                    "--input-script", script,
                }, null, out _, out var errors);
                Thread.Sleep(300 + random.Next(1500));
                game.Kill();
                game.WaitForExit();
                var problem = Check(prefs, 4242 + folder);
                if (problem != null)
                    lock (failures)
                        failures.Add($"folder {folder}, kill {kill}: {problem} {errors}");
                if (File.ReadAllText(prefs).Contains("\"Sound\"", StringComparison.Ordinal))
                    Interlocked.Increment(ref killedWhileSaving);
            }
        });

        Assert.Empty(failures);
        Assert.True(killedWhileSaving > Folders * KillsPerFolder / 2, $"only {killedWhileSaving} runs saved the switch before the kill");
    }

    private static string? Check(string path, int coins)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var values = doc.RootElement;
            if (values.GetProperty("Coins").GetInt32() != coins || values.GetProperty("Reviewed").GetInt32() != 1)
                return $"an earlier value was lost: {values}";
            if (values.TryGetProperty("Sound", out var sound) && sound.GetInt32() is not (0 or 1))
                return $"the sound switch reads {sound}";
            return null;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return $"the file does not read: {e.Message}";
        }
    }
}
