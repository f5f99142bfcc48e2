namespace Dezar.Platform.Desktop;

/// <summary>
/// What the house ads show of the game, as the game tells it: a level to come, the store's torches with their
/// ratings out of 100, and the map of the levels by name.
/// </summary>
public sealed record HouseAdShowcase(HouseAdShowcase.Pitch NextLevel, HouseAdShowcase.Pitch Store,
    IReadOnlyList<HouseAdShowcase.Torch> Torches, HouseAdShowcase.Pitch Map, IReadOnlyList<string> Levels)
{
    public readonly record struct Pitch(string Title, string Tagline);

    public readonly record struct Torch(string Name, int Brightness, int Reach, int Beam);
}
