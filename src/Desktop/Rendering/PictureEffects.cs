namespace Dezar.Desktop.Rendering;

/// <summary>The finishing effects the renderer lays over the picture where the player's settings ask for them; the bench leaves some out to weigh each.</summary>
[Flags]
internal enum PictureEffects
{
    None = 0,
    Grain = 1,
    Vignette = 2,
    Desaturation = 4,
    All = Grain | Vignette | Desaturation,
}
