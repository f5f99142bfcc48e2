/*
 * Checks that the house ad showcase is worked out from the content on each call to From: it is
 * compared with the level and item lists, then the items file is replaced and From is asked again.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Ads;

/// <summary>The house ads tell of the game from its own lists: a night or an item added to the content shows there too.</summary>
public class HouseAdPitchTests
{
    [Fact]
    public void TheHouseAdsShowTheContentsLevelsAndTheStoresTorchesWithTheirStats()
    {
        var content = GameSetup.OpenContent();
        var showcase = HouseAdPitch.From(content);

        Assert.Equal(content.Levels.Select(l => l.Text("name")), showcase.Levels);
        Assert.Equal($"Tonight: {content.Levels[1].Text("name")}", showcase.NextLevel.Title);
        var items = content.List("items")!;
        Assert.Equal(items.Select(i => i.Text("name")), showcase.Torches.Select(t => t.Name));
        // Single throws when a stat is missing or given twice, so each item in the real content
        // must carry all three stats once.
        int Stat(ContentListEntry item, string name) => (int)item.Find("stats")!.AsArray().Single(s => (string?)s!["name"] == name)!["value"]!.GetValue<double>();
        Assert.Equal(items.Select(i => (Stat(i, "Brightness"), Stat(i, "Reach"), Stat(i, "Beam"))), showcase.Torches.Select(t => (t.Brightness, t.Reach, t.Beam)));
        Assert.StartsWith("Four torches", showcase.Store.Tagline);

        // The new item has Reach alone, so the expected torch is (0, 12, 0): a missing stat counts
        // as 0.
        content.SetFile("lists/items.jsonc", "[ { \"name\": \"Ember Jar\", \"stats\": [ { \"name\": \"Reach\", \"value\": 12 } ] } ]");
        var one = HouseAdPitch.From(content);
        Assert.Equal([new Dezar.Platform.Desktop.HouseAdShowcase.Torch("Ember Jar", 0, 12, 0)], one.Torches);
        Assert.StartsWith("One torch to carry", one.Store.Tagline);
    }
}
