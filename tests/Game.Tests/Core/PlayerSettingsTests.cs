/*
 * Follows player settings from the stored preferences to what they change: the display, the menu's
 * labels, the mouse look and the camera. Menu builds a small settings panel in a test world, and
 * the tests press its handlers and then read the store and the display. Values stored before the
 * world starts count as a returning player's; values written later need PlayerSettings.Apply or a
 * frame before they show.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Core;

/// <summary>
/// Test classes that share a collection do not run in parallel with each other.
/// </summary>
[Collection("Game")]
public sealed class PlayerSettingsTests
{
    /// <summary>
    /// Returns a started world with a wired panel; the caller disposes the world. The stored
    /// callback runs before Start, so its values are there when the settings component first looks.
    /// </summary>
    private static (GameTestWorld W, Settings S) Menu(Action<PreferencesStore>? stored = null)
    {
        var w = new GameTestWorld();
        stored?.Invoke(w.Prefs);
        w.Start();
        var scene = w.World.ActiveScene!;
        var panel = scene.CreateObject("Settings");
        var settings = panel.AddComponent<Settings>();
        Text Label(string name) => scene.CreateObject(name, panel.Transform).AddComponent<Text>();
        settings.BrightnessTxt = Label("BrightnessValue");
        settings.CaptionsTxt = Label("CaptionsLabel");
        settings.QualityTxt = Label("QualityLabel");
        settings.CalibrationPanel = scene.CreateObject("CalibrationPanel", panel.Transform);
        // Hidden beforehand, so a visible panel after the first frame was opened by the settings
        // code.
        settings.CalibrationPanel.SetActive(false);
        settings.CalibrationSymbol = scene.CreateObject("Symbol", settings.CalibrationPanel.Transform).AddComponent<Image>();
        // Runs only after all references are set, so the component's first frame finds its labels
        // and panel.
        w.Frames(1);
        return (w, settings);
    }

    /// <summary>
    /// The expected values double every 25 steps around 50: 75 gives 2, 100 gives 4 and 0 gives a
    /// quarter. 180 is held at the value for 100, and a missing key counts as 50.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(50, 1f)]
    [InlineData(75, 2f)]
    [InlineData(25, 0.5f)]
    [InlineData(0, 0.25f)]
    [InlineData(100, 4f)]
    [InlineData(180, 4f)]
    public void TheBrightnessKeySetsThePicturesLight(int? stored, float brightness)
    {
        var w = new GameTestWorld();
        using var _ = w;
        if (stored is int v)
            w.Prefs.SetInt("Brightness", v);
        PlayerSettings.Apply(w.Prefs, w.World.Display);
        Assert.Equal(brightness, w.World.Display.Brightness, 4);
    }

    [Fact]
    public void TheFirstLaunchAsksForTheBrightnessAndStoresItOnceSet()
    {
        var (w, s) = Menu();
        using var _ = w;
        Assert.True(s.CalibrationPanel!.ActiveSelf);
        // Read before the step, as the baseline for the brighter symbol; the red channel stands
        // for its brightness.
        var before = s.CalibrationSymbol!.Color.R;

        // With nothing stored the step starts from 50, so 55 is written at once, before
        // calibration is confirmed.
        s.OnBrightnessStep(5);
        Assert.Equal(55, w.Prefs.GetInt("Brightness"));
        Assert.True(s.CalibrationSymbol.Color.R > before, "the symbol does not brighten with the setting");
        Assert.Equal(PlayerSettings.BrightnessOf(55), w.World.Display.Brightness, 4);
        s.OnCalibrationDone();
        Assert.False(s.CalibrationPanel.ActiveSelf);

        // A stored value, even the default 50, is enough to keep the panel closed.
        var (again, s2) = Menu(p => p.SetInt("Brightness", 50));
        using var __ = again;
        Assert.False(s2.CalibrationPanel!.ActiveSelf);
    }

    [Fact]
    public void CalibrationDoneAtOnceKeepsTheDesignedBrightnessAndStoresIt()
    {
        var (w, s) = Menu();
        using var _ = w;
        s.OnCalibrationDone();
        // The fallback of -1 tells a stored 50 from a key that was never written.
        Assert.Equal(50, w.Prefs.GetInt("Brightness", -1));
        Assert.Equal(1f, w.World.Display.Brightness);
    }

    [Theory]
    [InlineData("captions", "Captions", 1, 0)]
    [InlineData("invert", "InvertLook", 1, 0)]
    [InlineData("fullscreen", "FullScreen", 1, 0)]
    [InlineData("quality", "RenderQuality", 2, 3)]
    [InlineData("brightness", "Brightness", 55, 60)]
    [InlineData("sensitivity", "MouseSensitivity", 55, 60)]
    [InlineData("fov", "FieldOfView", 70, 75)]
    public void EachSettingIsStoredUnderItsOwnKeyAndAppliedAtOnce(string setting, string key, int first, int second)
    {
        // Brightness is stored first so that the calibration panel stays closed, and so that its
        // steps start from 50.
        var (w, s) = Menu(p => p.SetInt("Brightness", 50));
        using var _ = w;
        // The last arm takes "fov", and would also take a misspelt setting name.
        Action press = setting switch
        {
            "captions" => s.OnCaptionsBtnClick,
            "invert" => s.OnInvertLookBtnClick,
            "fullscreen" => s.OnFullScreenBtnClick,
            "quality" => s.OnQualityBtnClick,
            "brightness" => () => s.OnBrightnessStep(5),
            "sensitivity" => () => s.OnSensitivityStep(5),
            _ => () => s.OnFieldOfViewStep(5),
        };
        // Taken before the first press, so a handler that writes to a second key is caught by the
        // comparison below.
        var othersBefore = OtherKeys(w.Prefs, key);

        // Two presses show that the second builds on the stored result of the first: switches go
        // to 1 and back to 0, and sliders move 5 each time.
        press();
        Assert.Equal(first, w.Prefs.GetInt(key));
        press();
        Assert.Equal(second, w.Prefs.GetInt(key));
        Assert.Equal(othersBefore, OtherKeys(w.Prefs, key));

        var display = w.World.Display;
        // Checks the effect after the second press. "invert" and "sensitivity" have no case here,
        // because they act on the controller, which the look test covers.
        switch (setting)
        {
            // Two presses leave full screen off, so a third is needed to see it turn on.
            case "fullscreen":
                Assert.False(display.FullScreen);
                s.OnFullScreenBtnClick();
                Assert.True(display.FullScreen);
                break;
            case "quality":
                Assert.Equal(3, display.RenderQuality);
                Assert.Equal("Quality: Full", s.QualityTxt!.Value);
                break;
            case "fov":
                Assert.Equal(75f, display.FieldOfView);
                break;
            case "captions":
                Assert.Equal("Captions: off", s.CaptionsTxt!.Value);
                break;
            case "brightness":
                Assert.Equal("60", s.BrightnessTxt!.Value);
                break;
        }
    }

    /// <summary>
    /// Joins the other keys into one comparable text. A missing key is written as -1, so a key that
    /// appears is noticed as well as one that changes.
    /// </summary>
    private static string OtherKeys(PreferencesStore prefs, string except) => string.Join(",",
        new[] { "Brightness", "Captions", "MouseSensitivity", "InvertLook", "FieldOfView", "FullScreen", "RenderQuality", "Music", "Sound" }
            .Where(k => k != except).Select(k => $"{k}={(prefs.HasKey(k) ? prefs.GetInt(k) : -1)}"));

    [Fact]
    public void TheLookSettingsReachTheControllerAndCameraAsTheyChange()
    {
        using var w = new GameTestWorld().Start();
        var camera = w.Scene.CreateObject("Cam", w.Player.Transform).AddComponent<Camera>();
        camera.FieldOfView = 65f;
        var look = w.Player.SceneObject.AddComponent<PlayerLookSettings>();
        look.controller = w.Mover;
        look.cam = camera;
        // Read before the first frame, while the value is still the scene's own. With nothing
        // stored, a frame must leave it as it is.
        var sceneSensitivity = w.Mover.LookSensitivity;
        w.Frames(1);
        Assert.Equal(sceneSensitivity, w.Mover.LookSensitivity, 5);
        Assert.False(w.Mover.InvertLook);

        // All three are written before Apply and the single frame, so one frame has to carry them
        // all across.
        w.Prefs.SetInt("MouseSensitivity", 75);
        w.Prefs.SetInt("InvertLook", 1);
        w.Prefs.SetInt("FieldOfView", 90);
        PlayerSettings.Apply(w.Prefs, w.World.Display);
        w.Frames(1);

        // The setting scales the scene's own sensitivity and does not replace it: 75 gives twice
        // the starting value.
        Assert.Equal(sceneSensitivity * 2f, w.Mover.LookSensitivity, 5);
        Assert.True(w.Mover.InvertLook);
        Assert.Equal(90f, camera.FieldOfView);
    }
}
