using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dezar.Testing.Docs;

namespace Dezar.Desktop.Tests;

/// <summary>
/// Every level can be finished: the bot plays it headless through player input from a fresh install, and the
/// preferences and the log show what a completion does.
/// </summary>
public class AutoplayTests
{
    private static readonly int LevelCount = Dezar.Game.GameSetup.LevelCount(Dezar.Game.GameSetup.OpenContent());

    /// <summary>Every level of the game's build list.</summary>
    public static TheoryData<int> Levels => new(Enumerable.Range(0, LevelCount));

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBotFinishesTheLevelFromAFreshInstall(int level)
    {
        var dir = GameProcess.TempFolder($"autoplay{level}");
        var r = GameProcess.Run(GameProcess.Executable, new[]
        {
            "--headless", "--autoplay", level.ToString(), "--data-dir", dir, "--fixed-dt", "0.02", "--seed", "7",
        }, TimeSpan.FromMinutes(4));

        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{Tail(log)}\n{r.Errors}");
        Assert.Contains($"autoplay: level {level} complete after", log);
        // docs/levels.md states each level's time under these very arguments: a change to a level or the bot shows there.
        var time = Regex.Match(log, $@"autoplay: level {level} complete after (\d+\.\d) s").Groups[1].Value + " s";
        var documented = RepositoryDocs.Table(RepositoryDocs.Read("docs/levels.md"), "#").Single(r => r[0] == level.ToString(CultureInfo.InvariantCulture));
        Assert.True(documented[^1] == time, $"docs/levels.md gives level {level} a bot time of {documented[^1]}; the bot took {time}");
        Assert.Contains("autoplay: the completion cut scene plays", log);
        // A fresh install has not rated the game, so the rating panel is offered before the level-complete panel.
        Assert.Contains("autoplay: the rating panel is offered", log);
        // The toy shop (level 4) lays everything out at once; the others run their objectives one by one.
        if (level == 4)
            Assert.DoesNotContain("enabling next objective", log);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        int Key(string name) => prefs.RootElement.TryGetProperty(name, out var v) ? v.GetInt32() : 0;
        Assert.Equal(500, Key("Coins"));
        // After the last level the stored value is the number of levels, which the next load turns into level 0.
        Assert.Equal(level + 1, Key("SelectedLevel"));
        // The bot starts as a player who has unlocked this level; completing it unlocks the next, but never past the last.
        Assert.Equal(Math.Min(level + 1, LevelCount - 1), Key("CompletedLevels"));
        Assert.Equal(0, Key("Reviewed"));
    }

    private static string Tail(string log)
    {
        var lines = log.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 40)));
    }
}
