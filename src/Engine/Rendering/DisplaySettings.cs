namespace Dezar.Engine.Rendering;

/// <summary>
/// How the player wants the picture shown, set by the game's settings and read by the renderer and the host every
/// frame.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>A multiplier of the final picture's light before the display curve; 1 is as designed.</summary>
    public float Brightness = 1f;

    /// <summary>Vertical field of view of the player's own camera in degrees; 0 leaves the scene's.</summary>
    public float FieldOfView;

    /// <summary>The window covers the screen.</summary>
    public bool FullScreen;

    /// <summary>How finely the 3-D scene is drawn: 0 low, 1 medium, 2 high, 3 full; -1 leaves the host's own choice.</summary>
    public int RenderQuality = -1;

    /// <summary>The fraction of the window the 3-D scene is drawn at for a render quality; none for the host's own.</summary>
    public static float? RenderScaleOf(int quality) => quality switch
    {
        0 => 0.35f,
        1 => 0.5f,
        2 => 0.75f,
        3 => 1f,
        _ => null,
    };
}
