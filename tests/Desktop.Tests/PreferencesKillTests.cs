/*
 * Starts the real game headless in several data folders at once and kills it again and again in
 * each. An input script keeps flipping the sound switch so that preferences are written all the
 * time. PressedSince reads the log to tell when the current run has begun pressing, a random delay
 * follows, and after the kill Check reads the file. The same folder serves all its runs in turn,
 * so damage or loss from one kill would carry into the next.
 */
using System.Text;
using System.Text.Json;

namespace Dezar.Desktop.Tests;

/// <summary>
/// The game killed while it saves: a run that flips the sound switch every frame is killed at random moments, and
/// after each kill the preferences file must read whole, with every value an earlier run saved.
/// </summary>
public class PreferencesKillTests
{
    /// <summary>
    /// 5 folders × 10 kills make the fifty moments in the test's name.
    /// </summary>
    private const int Folders = 5;
    private const int KillsPerFolder = 10;

    [Fact]
    public void KilledAtFiftyRandomMomentsThePreferencesFileIsNeverCorruptNorLosesAValue()
    {
        var root = GameProcess.TempFolder("kill");
        var script = Path.Combine(root, "flip.txt");
        var lines = new StringBuilder("0.3 click-button settingsBtn\n");
        // Presses come 0.02 s apart: off at 1.00, on at 1.02, off at 1.04. The last, for k = 4999,
        // is at 200.98, so they go on until the game would quit at 200.
        for (var k = 0; k < 5000; k++)
            lines.Append(FormattableString.Invariant($"{1.0 + 0.04 * k:0.00} click-button SoundOffBtn\n{1.02 + 0.04 * k:0.00} click-button SoundOnBtn\n"));
        File.WriteAllText(script, lines.ToString());
        var failures = new List<string>();
        var killedWhileSaving = 0;

        // Folders run in parallel and share just the counter and the failure list, hence the
        // Interlocked call and the lock.
        Parallel.For(0, Folders, folder =>
        {
            var data = Path.Combine(root, $"data{folder}");
            Directory.CreateDirectory(data);
            var prefs = Path.Combine(data, "prefs.json");
            // Coins differ from folder to folder, 4242 to 4246, so a value from the wrong folder
            // would show. Neither value is touched by the script, so both must survive.
            File.WriteAllText(prefs, $"{{ \"Coins\": {4242 + folder}, \"Reviewed\": 1 }}");
            // Seeded by folder, so the delays repeat between test runs, though the exact point of
            // the kill still depends on timing.
            var random = new Random(folder);
            var log = Path.Combine(data, "log.txt");
            for (var kill = 0; kill < KillsPerFolder; kill++)
            {
                // Remembers where the log ended, so that presses logged by an earlier run in this
                // folder aren't taken for this one's.
                var logBefore = File.Exists(log) ? new FileInfo(log).Length : 0;
                using var game = GameProcess.Start(GameProcess.Executable, new[]
                {
                    "--headless", "--scene", "MainMenu", "--fixed-dt", "0.01", "--quit-after", "200", "--data-dir", data,
                    "--input-script", script,
                }, null, out _, out var errors);
                // The kill comes at a random moment once the switch is being saved, whatever the machine's load.
                var saving = DateTime.UtcNow.AddSeconds(30);
                // Stops at the first logged press, after 30 seconds, or when the game ends by
                // itself.
                while (!PressedSince(log, logBefore) && DateTime.UtcNow < saving && !game.HasExited)
                    Thread.Sleep(10);
                if (PressedSince(log, logBefore))
                    Interlocked.Increment(ref killedWhileSaving);
                // 0 to 799 ms, while the script goes on pressing.
                Thread.Sleep(random.Next(800));
                game.Kill();
                // The file is read only once the process is gone, so no write can still be under
                // way.
                game.WaitForExit();
                var problem = Check(prefs, 4242 + folder);
                if (problem != null)
                    lock (failures)
                        failures.Add($"folder {folder}, kill {kill}: {problem} {errors}");
            }
        });

        Assert.Empty(failures);
        // Guards against an empty success: the file would also stay whole if the game were killed
        // before it saved anything.
        Assert.True(killedWhileSaving == Folders * KillsPerFolder, $"only {killedWhileSaving} runs were saving when killed");
    }

    /// <summary>Whether the run that began when the log was that long has pressed a switch (and so saved).</summary>
    private static bool PressedSince(string log, long offset)
    {
        if (!File.Exists(log))
            return false;
        // The game may still have the log open for writing, so the reader has to share write
        // access.
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // If the log is now shorter than the offset, reading starts at its end and finds nothing.
        stream.Position = Math.Min(offset, stream.Length);
        return new StreamReader(stream).ReadToEnd().Contains("pressed button 'Sound", StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns null for a sound file, otherwise a description of the problem.
    /// </summary>
    private static string? Check(string path, int coins)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var values = doc.RootElement;
            if (values.GetProperty("Coins").GetInt32() != coins || values.GetProperty("Reviewed").GetInt32() != 1)
                return $"an earlier value was lost: {values}";
            // Sound may be missing, but if present it must be 0 or 1.
            if (values.TryGetProperty("Sound", out var sound) && sound.GetInt32() is not (0 or 1))
                return $"the sound switch reads {sound}";
            return null;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Reached for a missing or unreadable file, cut-off JSON, an absent key or a value
            // that isn't a number; each becomes a reported failure, so the other kills still run.
            return $"the file does not read: {e.Message}";
        }
    }
}
