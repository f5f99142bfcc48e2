/*
 * Runs the built executable as a separate process and judges it by its exit code, its output and
 * the files it leaves: 0 is a normal end, 2 a refused command line. Runs meant to play get a
 * temporary data folder, whose log.txt tells how far they came; a missing log shows that the game
 * never started. The developer run is the exception to waiting for the exit: it is watched through
 * its log while it plays and is then killed.
 */
namespace Dezar.Desktop.Tests;

/// <summary>The executable's answers to its command line, run headless (no window, no sound).</summary>
public class CommandLineTests
{
    private static GameProcess.Result Game(params string[] args) =>
        GameProcess.Run(GameProcess.Executable, args, TimeSpan.FromSeconds(60));

    [Fact]
    public void HelpPrintsEveryOptionAndExitsNormally()
    {
        var r = Game("--help");

        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--scene", "--data-dir", "--seed", "--fixed-dt", "--headless", "--quit-after", "--frames",
                     "--screenshot", "--screenshot-at", "--input-script", "--bench" })
            Assert.Contains(option, r.Output);
    }

    [Theory]
    [InlineData("--frames|x", "--frames needs a whole number")]
    [InlineData("--scene|Nowhere", "no scene is named 'Nowhere'")]
    [InlineData("--scene|99", "no scene at build index 99")]
    [InlineData("--input-script|/nonexistent/script.txt", "cannot be read")]
    [InlineData("--headless|--screenshot-at|1:a.png", "need a window")]
    public void BadArgumentsExitWithCode2AndOneMessage(string args, string message)
    {
        // "--headless|--screenshot-at|1:a.png" becomes three arguments.
        var r = Game(args.Split('|'));

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
        // Trimming drops the final line break, which would otherwise count as a second, empty
        // line.
        Assert.Single(r.Errors.Trim().Split('\n'));
    }

    [Fact]
    public void ExportModelsWritesEveryBuiltInModelAsAFileTheGameReadsBackAndExits()
    {
        var dir = GameProcess.TempFolder("export");
        // The models go into the model folder below "content" because the library is later filled
        // from "content" itself.
        var models = Path.Combine(dir, "content", AssetFiles.ModelFolder);

        var r = Game("--export-models", models);

        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.Contains($"wrote {Dezar.Game.Assets.ModelLibrary.Names.Count} models", r.Output);
        var library = new AssetLibrary();
        AssetFiles.Register(library, Path.Combine(dir, "content"));
        // Both sides are sorted, so only a missing, extra or renamed model fails here, not a
        // different order.
        Assert.Equal(Dezar.Game.Assets.ModelLibrary.Names.Order(), library.MeshNames.Order());

        // A plain file stands where the export would need a folder, so creating "file/models" has
        // to fail.
        File.WriteAllText(Path.Combine(dir, "file"), "");
        var refused = Game("--export-models", Path.Combine(dir, "file", "models"));
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("--export-models: the folder", refused.Errors);
    }

    [Fact]
    public void AMalformedInputScriptLineStopsTheRunBeforeTheGameStarts()
    {
        var dir = GameProcess.TempFolder("badscript");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "0.5 tap W\n# fine so far\n1.0 fly 3\n");

        var r = Game("--headless", "--data-dir", dir, "--input-script", script, "--frames", "5");

        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{script}:3: unknown event 'fly'", r.Errors);
        Assert.False(File.Exists(Path.Combine(dir, "log.txt")), "the game started although the script was bad");
    }

    [Fact]
    public void HeadlessRunStepsFixedFramesAndWritesTheLogIntoTheDataFolder()
    {
        var dir = GameProcess.TempFolder("headless");

        var r = Game("--headless", "--data-dir", dir, "--fixed-dt", "0.02", "--quit-after", "1", "--scene", "0");

        Assert.Equal(0, r.ExitCode);
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        // One second of game time at 0.02 s a frame makes 50 frames.
        Assert.Contains("exiting after 50 frames, 1.00 s of game time", log);
        Assert.Contains("headless run; sound is silent", log);
    }

    /// <summary>
    /// A developer's run, headless on a copy of the content: a template saved broken is refused with its error and
    /// the game plays on; saved fixed, it is taken up. The run is ended by the test once both are seen.
    /// </summary>
    [Fact]
    public void ADevRunTakesUpASavedTemplateAndPlaysOnThroughABrokenSave()
    {
        var dir = GameProcess.TempFolder("dev");
        var content = Path.Combine(dir, "content");
        var source = ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder");
        // The test saves over a template, so it works on a copy; relative paths keep the
        // subfolders, where the template is looked up later.
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var log = Path.Combine(dir, "data", "log.txt");
        // The limit of 80000 game seconds is 4,000,000 frames at this step, meant to outlast the
        // test, which ends the run itself.
        using var game = GameProcess.Start(GameProcess.Executable,
            ["--headless", "--dev", "--content", content, "--data-dir", Path.Combine(dir, "data"), "--fixed-dt", "0.02", "--quit-after", "80000"], null, out _, out var errors);
        try
        {
            // Polls the log up to 600 times, 100 ms apart, so for about a minute, and fails sooner
            // if the game has ended. It searches the whole log from the start, so each awaited
            // text must be one that no earlier step has already written.
            string WaitFor(string text)
            {
                for (var i = 0; i < 600; i++)
                {
                    var lines = File.Exists(log) ? File.ReadAllText(log) : "";
                    if (lines.Contains(text, StringComparison.Ordinal))
                        return lines;
                    Assert.False(game.HasExited, $"the game ended:\n{lines}\n{errors}");
                    Thread.Sleep(100);
                }
                Assert.Fail($"no log line holds \"{text}\":\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
                // Never reached, since the failed assertion throws, but the compiler asks for a
                // return value.
                return "";
            }
            // Saving before the watch has begun could go unnoticed, so the first edit waits for
            // this line.
            WaitFor("content: watching");
            var key = Path.Combine(content, "templates", "Key.template.jsonc");
            var good = File.ReadAllText(key);
            // One stray brace after the valid text is enough to make the JSON malformed, and the
            // text kept in memory restores it.
            File.WriteAllText(key, good + "{");
            WaitFor("content: templates/Key.template.jsonc: malformed JSON");
            // Restored only after the error is logged; two quick saves might otherwise be seen as
            // one, with the broken text never read.
            File.WriteAllText(key, good);
            WaitFor("content: templates/Key.template.jsonc changed; it shows at the next scene load");
        }
        finally
        {
            // Runs after a failed assertion as well, so no game process is left behind holding the
            // folder's files.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    [Fact]
    public void TheDataFolderComesFromTheEnvironmentWhenNotGiven()
    {
        var dir = GameProcess.TempFolder("envdata");

        // No --data-dir here: the folder is named only in the environment handed to the child
        // process, so finding the log there proves the variable was used.
        var r = GameProcess.Run(GameProcess.Executable, new[] { "--headless", "--frames", "3" }, TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DEZAR_DATA_DIR"] = dir });

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("exiting after 3 frames", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }
}
