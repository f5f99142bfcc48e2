using Dezar.Platform.Desktop;

namespace Dezar.Game;

/// <summary>What the desktop's house ads tell of this game: the next house, the store's torches and the five levels.</summary>
public static class HouseAdPitch
{
    public static HouseAdShowcase Showcase { get; } = new(
        new HouseAdShowcase.Pitch("Tonight: The Cottage",
            "Another house in the snow, another locked door. Find the keys, keep out of her sight, and get out before morning."),
        new HouseAdShowcase.Pitch("The store: light your way", "Four torches to carry into the dark. Brighter, further, wider."),
        [
            new("Candle Lantern", 35, 30, 85),
            new("Pocket Torch", 55, 55, 45),
            new("Hunter's Lamp", 75, 75, 55),
            new("Lighthouse Lamp", 100, 100, 35),
        ],
        new HouseAdShowcase.Pitch("The level map", "Five houses, one winter night. How far will you get?"),
        ["The House", "The Cottage", "The School House", "The Old Inn", "The Toy Shop"]);
}
