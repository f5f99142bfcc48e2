using Dezar.Engine;
using Dezar.Platform.Desktop;

namespace Dezar.Game.Ads;

/// <summary>What the desktop's house ads tell of this game, from the content's own lists: the second night as the
/// house to come, the store's torches with their stats, and the map of every night by name.</summary>
public static class HouseAdPitch
{
    private static readonly string[] Counts = ["No", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Eleven", "Twelve"];

    /// <param name="content">The game's content; none shows no level and no torch.</param>
    public static HouseAdShowcase From(ContentLibrary? content)
    {
        var levels = content?.Levels.Select(l => l.Text("name") ?? "").ToArray() ?? [];
        var torches = (content?.List("items") ?? []).Select(Torch).ToArray();
        var next = levels.Length > 1 ? levels[1] : levels.FirstOrDefault() ?? "the next house";
        return new HouseAdShowcase(
            new HouseAdShowcase.Pitch($"Tonight: {next}",
                "Another house in the snow, another locked door. Find the keys, keep out of her sight, and get out before morning."),
            new HouseAdShowcase.Pitch("The store: light your way", $"{Count(torches.Length, "torch", "torches")} to carry into the dark. Brighter, further, wider."),
            torches,
            new HouseAdShowcase.Pitch("The level map", $"{Count(levels.Length, "house", "houses")}, one winter night. How far will you get?"),
            levels);
    }

    private static string Count(int n, string one, string many) =>
        $"{(n < Counts.Length ? Counts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture))} {(n == 1 ? one : many)}";

    private static HouseAdShowcase.Torch Torch(ContentListEntry item)
    {
        int Stat(string name)
        {
            foreach (var stat in item.Find("stats")?.AsArray() ?? [])
                if ((string?)stat?["name"] == name && stat["value"] is { } value)
                    return (int)value.GetValue<double>();
            return 0;
        }
        return new HouseAdShowcase.Torch(item.Text("name") ?? "", Stat("Brightness"), Stat("Reach"), Stat("Beam"));
    }
}
