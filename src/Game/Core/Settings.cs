using Dezar.Engine;

namespace Dezar.Game.Core;

/// <summary>
/// The music and sound switches: shows the right buttons, stores the choice, starts or stops the music. Beside them
/// the rest of the player's settings (<see cref="PlayerSettings"/>), each stored under its own key and applied at
/// once, and the brightness calibration that the first launch opens.
/// </summary>
public class Settings : Component
{
    public Text? BrightnessTxt;
    public Text? CaptionsTxt;
    public Text? SensitivityTxt;
    public Text? InvertLookTxt;
    public Text? FieldOfViewTxt;
    public Text? FullScreenTxt;
    public Text? QualityTxt;

    /// <summary>Opened on the first launch: the player sets the brightness until the symbol is barely visible.</summary>
    public SceneObject? CalibrationPanel;
    public Image? CalibrationSymbol;
    public Text? CalibrationValueTxt;

    /// <summary>The symbol's colour at the designed brightness: just above the black around it.</summary>
    public Color CalibrationSymbolColor = new(0.055f, 0.055f, 0.06f);

    public Button? MusicOnBtn;
    public Button? SoundOnBtn;
    public Button? MusicOffBtn;
    public Button? SoundOffBtn;

    public int MusicVal;
    public int SoundVal;

    protected override void OnFirstFrame()
    {
        CheckForMusic();
        ShowSettings();
        if (!PlayerSettings.BrightnessChosen(Prefs))
            OpenCalibration();
    }

    // ---- the player's settings ----

    public void OnBrightnessStep(int delta) => Step(PlayerSettings.BrightnessKey, PlayerSettings.Brightness(Prefs) + delta, 0, 100);

    public void OnSensitivityStep(int delta) => Step(PlayerSettings.MouseSensitivityKey, PlayerSettings.MouseSensitivity(Prefs) + delta, 0, 100);

    public void OnFieldOfViewStep(int delta) =>
        Step(PlayerSettings.FieldOfViewKey, PlayerSettings.FieldOfView(Prefs) + delta, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView);

    public void OnCaptionsBtnClick() => Toggle(PlayerSettings.CaptionsKey);

    public void OnInvertLookBtnClick() => Toggle(PlayerSettings.InvertLookKey);

    public void OnFullScreenBtnClick() => Toggle(PlayerSettings.FullScreenKey);

    /// <summary>Low, medium, high, full and round again; the first press after the host's own choice picks high.</summary>
    public void OnQualityBtnClick()
    {
        var quality = PlayerSettings.RenderQuality(Prefs);
        Store(PlayerSettings.RenderQualityKey, quality < 0 ? 2 : (quality + 1) % PlayerSettings.QualityNames.Length);
    }

    public void OpenCalibration()
    {
        if (CalibrationPanel.IsLive())
            CalibrationPanel.SetActive(true);
        ShowSettings();
    }

    /// <summary>OK on the calibration: the brightness shown is stored (also when left as it was) and the panel closes.</summary>
    public void OnCalibrationDone()
    {
        Store(PlayerSettings.BrightnessKey, PlayerSettings.Brightness(Prefs));
        if (CalibrationPanel.IsLive())
            CalibrationPanel.SetActive(false);
    }

    private void Step(string key, int value, int min, int max) => Store(key, Math.Clamp(value, min, max));

    private void Toggle(string key) => Store(key, Prefs.GetInt(key, 0) == 1 ? 0 : 1);

    private void Store(string key, int value)
    {
        GameConfiguration.SetIntegerKeyValue(key, value);
        PlayerSettings.Apply(Prefs, World.Display);
        ShowSettings();
        GameFeedback.PlaySound(SoundType.btn_click);
    }

    /// <summary>The values on the panel's labels, and the calibration symbol at the brightness chosen.</summary>
    public void ShowSettings()
    {
        var prefs = Prefs;
        SetText(BrightnessTxt, PlayerSettings.Brightness(prefs).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(CalibrationValueTxt, PlayerSettings.Brightness(prefs).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(SensitivityTxt, PlayerSettings.MouseSensitivity(prefs).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(FieldOfViewTxt, PlayerSettings.FieldOfView(prefs).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(CaptionsTxt, PlayerSettings.Captions(prefs) ? "Captions: on" : "Captions: off");
        SetText(InvertLookTxt, PlayerSettings.InvertLook(prefs) ? "Invert look: on" : "Invert look: off");
        SetText(FullScreenTxt, PlayerSettings.FullScreen(prefs) ? "Full screen: on" : "Full screen: off");
        var quality = PlayerSettings.RenderQuality(prefs);
        SetText(QualityTxt, "Quality: " + (quality < 0 ? "Medium" : PlayerSettings.QualityNames[quality]));
        if (CalibrationSymbol.IsLive())
        {
            // The symbol is lit as the scene would be: the brightness multiplies its light before the display curve.
            var k = MathF.Pow(World.Display.Brightness, 1f / 2.2f);
            var c = CalibrationSymbolColor;
            CalibrationSymbol.Color = new Color(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k), c.A);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text.IsLive())
            text.Value = value;
    }

    public void CheckForMusic()
    {
        MusicVal = GameConfiguration.GetIntegerKeyValue(GameConfiguration.MusicKey);
        SoundVal = GameConfiguration.GetIntegerKeyValue(GameConfiguration.SoundKey);
        if (MusicVal != 0)
        {
            MusicOffBtn.SetActiveIfLive(false);
            MusicOnBtn.SetActiveIfLive(true);
            if (SoundManager.instance.IsLive())
                SoundManager.instance.StopSounds(SoundType.BG_sound);
        }
        else
        {
            MusicOnBtn.SetActiveIfLive(false);
            MusicOffBtn.SetActiveIfLive(true);
            if (SoundManager.instance.IsLive())
                SoundManager.instance.PlaySounds(SoundType.BG_sound);
        }
        if (SoundVal != 0)
        {
            SoundOffBtn.SetActiveIfLive(false);
            SoundOnBtn.SetActiveIfLive(true);
        }
        else
        {
            SoundOnBtn.SetActiveIfLive(false);
            SoundOffBtn.SetActiveIfLive(true);
        }
    }

    public void OnMusicBtnClick(bool val)
    {
        if (val)
        {
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.MusicKey, 0);
            if (SoundManager.instance.IsLive())
                SoundManager.instance.PlaySounds(SoundType.BG_sound);
        }
        else
        {
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.MusicKey, 1);
            if (SoundManager.instance.IsLive())
                SoundManager.instance.StopSounds(SoundType.BG_sound);
        }
        CheckForMusic(val);
        GameFeedback.PlaySound(SoundType.btn_click);
    }

    public void OnSoundBtnClick(bool val)
    {
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.SoundKey, val ? 0 : 1);
        CheckForSound(val);
        GameFeedback.PlaySound(SoundType.btn_click);
    }

    public void CheckForMusic(bool val)
    {
        MusicOnBtn.SetActiveIfLive(!val);
        MusicOffBtn.SetActiveIfLive(val);
    }

    public void CheckForSound(bool val)
    {
        SoundOnBtn.SetActiveIfLive(!val);
        SoundOffBtn.SetActiveIfLive(val);
    }
}
