/*
 * Keeps the numbers and names in the Markdown notes equal to what the game produces. Merge figures
 * come from a log line that MergeLine obtains by opening a level without a screen, sound counts
 * from SoundLibrary and SoundType, and glossary names from the types in the game's assembly. Each
 * test parses the notes by their exact wording or table form, so rewording them can fail a test as
 * much as a wrong figure.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Dezar.Engine;
using Dezar.Game.Assets;
using Dezar.Testing.Docs;

namespace Dezar.Game.Tests.Docs;

/// <summary>The figures the notes state about the game, against what the game's code and content produce.</summary>
[Collection("Game")]
public sealed class GameDocsTests
{
    public static TheoryData<int> Levels() => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelsMergeIsTheOneTheRenderingNotesState(int level)
    {
        var rows = RepositoryDocs.Table(RepositoryDocs.Read("docs/rendering.md"), "Level");
        // Single fails if the level has no row or more than one.
        var documented = rows.Single(r => r[0] == level.ToString(CultureInfo.InvariantCulture));

        var logged = MergeLine(level);

        var merge = Regex.Match(logged, @"^static geometry: (\d+) renderers merged into (\d+) meshes of (\d+) vertices .*, (\d+) lamps baked");
        Assert.True(merge.Success, logged);
        // Group 0 is the whole match, so the four figures are groups 1 to 4. They line up with
        // table columns 1 to 4, after the level column.
        var produced = Enumerable.Range(1, 4).Select(g => int.Parse(merge.Groups[g].Value, CultureInfo.InvariantCulture)).ToArray();
        // The notes may group thousands, so "12,345" is read as 12345.
        var stated = documented[1..5].Select(c => int.Parse(c.Replace(",", "", StringComparison.Ordinal), CultureInfo.InvariantCulture)).ToArray();
        Assert.True(produced.SequenceEqual(stated),
            $"docs/rendering.md states level {level} merges {string.Join(" / ", stated)} (renderers / meshes / vertices / lamps); the game now logs {string.Join(" / ", produced)}");
    }

    [Fact]
    public void TheNumberOfSoundsIsTheOneTheContentNotesState()
    {
        var notes = RepositoryDocs.Read("docs/content.md");
        // A pattern that finds nothing leaves its group empty, and that raises an error naming the
        // lost phrase instead of a bare number format error.
        int Stated(string pattern) =>
            int.Parse(Regex.Match(notes, pattern).Groups[1].Value is { Length: > 0 } n ? n : throw new Xunit.Sdk.XunitException($"docs/content.md no longer says /{pattern}/"), CultureInfo.InvariantCulture);

        var table = Enum.GetValues<SoundType>().Length;
        Assert.Equal(Stated(@"(\d+) built-in sounds"), SoundLibrary.Names.Count);
        Assert.Equal(Stated(@"(\d+) of them are the sound manager's table"), table);
        // This figure is derived: all the built-in names less the sound manager's table. Adding a
        // built-in sound outside the table therefore changes two figures in the notes, this one
        // and the total.
        Assert.Equal(Stated(@"the other (\d+) are played"), SoundLibrary.Names.Count - table);
        Assert.Equal(Stated(@"(\d+) loop \("), SoundLibrary.Loops.Count);
    }

    [Fact]
    public void EveryNameInTheGlossaryIsOneOfTheGamesTypes()
    {
        var glossary = RepositoryDocs.Read("docs/glossary.md");
        var types = typeof(GameManager).Assembly.GetTypes().Select(t => t.Name).ToHashSet();

        // Takes only rows whose first cell is a single word in backticks, which passes over the
        // header and the ruler line.
        var named = Regex.Matches(glossary, @"(?m)^\| `(\w+)` \|").Select(m => m.Groups[1].Value).ToList();

        // Without this, a change in the table's form would match nothing and the test would pass
        // on an empty list.
        Assert.NotEmpty(named);
        var unknown = named.Where(n => !types.Contains(n)).ToList();
        Assert.True(unknown.Count == 0, "docs/glossary.md names what the game has no type for: " + string.Join(", ", unknown));
        // Equal only if no name is listed twice.
        Assert.Equal(named.Distinct(), named);
    }

    /// <summary>Opens the level as a player would, in the game's own world, and returns the log line of its first frame's merge.</summary>
    private static string MergeLine(int level)
    {
        // Slots are reset before the world is built and again in the finally block, so this run
        // neither takes over what an earlier test left nor passes on its own, even if loading
        // throws.
        HeadlessGameWorld.ResetSlots();
        var content = GameSetup.OpenContent();
        using var world = new World(new WorldOptions { Scenes = content.CreateBuildList() });
        var lines = new List<string>();
        // Listening starts before anything is loaded, so a merge logged at any point is caught;
        // Single then demands that there was exactly one.
        world.Log.AddListener(lines.Add);
        try
        {
            BuiltinAssetCache.AddTo(world.Assets);
            GameSetup.Prepare(world);
            // Must come before the scene loads, which opens whichever level this key names.
            world.Prefs.SetInt(GameConfiguration.SelectedLevelKey, level);
            world.LoadSceneNow(GameSetup.GameSceneName);
            // The renderer merges before it draws the level's first frame; headless nothing draws, so the test asks.
            world.RunFrame(HeadlessHost.FrameLength);
            world.Rendering.PrepareStatic();
            return lines.Single(l => l.StartsWith("static geometry:", StringComparison.Ordinal));
        }
        finally
        {
            HeadlessGameWorld.ResetSlots();
        }
    }
}
