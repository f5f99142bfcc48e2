namespace Dezar.Game.Assets;

/// <summary>
/// One built-in sound: its name, the recipe that makes its samples, the shortest and longest it is meant to last, and
/// whether it may start at full level (a hit, or a loop) and joins its end to its start (a loop).
/// </summary>
public sealed record SoundRecipe(string Name, Func<float[]> Make, float MinSeconds, float MaxSeconds, bool LoudStart = false, bool Loop = false);
