namespace Dezar.Engine;

/// <summary>
/// How the player wants the picture shown, set by the game's settings and read by the renderer every frame.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>A multiplier of the final picture's light before the display curve; 1 is as designed.</summary>
    public float Brightness = 1f;
}
