using Dezar.Engine;

namespace Dezar.Game.Core;

/// <summary>
/// The player's own settings beside music and sound, each under a preferences key of its own, and how each reads:
/// brightness, captions, mouse sensitivity, invert look, field of view, full screen and render quality.
/// </summary>
public static class PlayerSettings
{
    public const string BrightnessKey = "Brightness";
    public const string CaptionsKey = "Captions";
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string InvertLookKey = "InvertLook";
    public const string FieldOfViewKey = "FieldOfView";
    public const string FullScreenKey = "FullScreen";
    public const string RenderQualityKey = "RenderQuality";

    /// <summary>Brightness and mouse sensitivity run 0..100, 50 (as designed) when not stored.</summary>
    public const int Middle = 50;

    public const int MinFieldOfView = 50;
    public const int MaxFieldOfView = 100;
    public const int DefaultFieldOfView = 65;

    public static readonly string[] QualityNames = ["Low", "Medium", "High", "Full"];

    /// <summary>The picture's light for a stored brightness: 2^((v − 50) / 25), a quarter to four times.</summary>
    public static float BrightnessOf(int value) => MathF.Pow(2f, (Math.Clamp(value, 0, 100) - Middle) / 25f);

    /// <summary>The look speed's multiplier for a stored sensitivity, on the same scale as brightness.</summary>
    public static float SensitivityScaleOf(int value) => MathF.Pow(2f, (Math.Clamp(value, 0, 100) - Middle) / 25f);

    public static int Brightness(PreferencesStore prefs) => Math.Clamp(prefs.GetInt(BrightnessKey, Middle), 0, 100);

    public static int MouseSensitivity(PreferencesStore prefs) => Math.Clamp(prefs.GetInt(MouseSensitivityKey, Middle), 0, 100);

    public static int FieldOfView(PreferencesStore prefs) =>
        Math.Clamp(prefs.GetInt(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);

    public static bool Captions(PreferencesStore prefs) => prefs.GetInt(CaptionsKey, 0) == 1;

    public static bool InvertLook(PreferencesStore prefs) => prefs.GetInt(InvertLookKey, 0) == 1;

    public static bool FullScreen(PreferencesStore prefs) => prefs.GetInt(FullScreenKey, 0) == 1;

    /// <summary>0..3, or -1 while the player has not chosen (the host's own choice then stands).</summary>
    public static int RenderQuality(PreferencesStore prefs) =>
        prefs.HasKey(RenderQualityKey) ? Math.Clamp(prefs.GetInt(RenderQualityKey, 1), 0, QualityNames.Length - 1) : -1;

    /// <summary>Whether the player has set the brightness yet: until then the first launch asks for it.</summary>
    public static bool BrightnessChosen(PreferencesStore prefs) => prefs.HasKey(BrightnessKey);

    /// <summary>Brings the world's display in line with the stored settings.</summary>
    public static void Apply(PreferencesStore prefs, DisplaySettings display)
    {
        display.Brightness = BrightnessOf(Brightness(prefs));
        display.FieldOfView = prefs.HasKey(FieldOfViewKey) ? FieldOfView(prefs) : 0f;
        display.FullScreen = FullScreen(prefs);
        display.RenderQuality = RenderQuality(prefs);
    }
}
