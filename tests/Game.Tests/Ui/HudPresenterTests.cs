/*
 * Checks which parts of the play interface are on screen in each state of play. The rule itself is
 * the pure function HudPresenter.Decide, tested as a table; the other tests run it in a live
 * world, where a frame must pass before the HUD reflects a change. Hiding works through
 * UiVisibility and leaves an object's own active flag alone, so the tests look at both. Playing
 * builds the shared set-up, including a toast that names taken objects.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Ui;

[Collection("Game")]
public sealed class HudPresenterTests
{
    /// <summary>
    /// A panel or a cut scene hides everything, and hiding keeps only the controls. Otherwise shoot
    /// needs a gun that is out, and change needs a gun and a held object. With the gun put away and
    /// an object held, for example, change shows and shoot does not.
    /// </summary>
    [Theory]
    // panel, cut scene, hiding, gun, gun out, holding → controls, crosshair, shoot, change, use
    [InlineData(false, false, false, false, false, false, "controls,crosshair,use")]
    [InlineData(false, false, false, false, false, true, "controls,crosshair,use")]
    [InlineData(false, false, false, true, true, false, "controls,crosshair,shoot,use")]
    [InlineData(false, false, false, true, false, true, "controls,crosshair,change,use")]
    [InlineData(false, false, false, true, true, true, "controls,crosshair,shoot,change,use")]
    [InlineData(false, false, true, true, true, true, "controls")]
    [InlineData(true, false, false, true, true, true, "")]
    [InlineData(false, true, false, true, true, true, "")]
    public void OnlyWhatDoesSomethingNowIsShown(bool panel, bool cutScene, bool hiding, bool gun, bool gunOut, bool holding, string shown)
    {
        var s = HudPresenter.Decide(panel, cutScene, hiding, gun, gunOut, holding);
        var names = new List<string>();
        if (s.Controls) names.Add("controls");
        if (s.Crosshair) names.Add("crosshair");
        if (s.Shoot) names.Add("shoot");
        if (s.Change) names.Add("change");
        if (s.Use) names.Add("use");
        Assert.Equal(shown, string.Join(",", names));
    }

    /// <summary>
    /// Returns a started game with a HUD wired by hand to the widgets of the look-at detection and
    /// the UI. The caller owns the world and must dispose it.
    /// </summary>
    private static (GameTestWorld W, HudPresenter Hud, Toast Toast) Playing()
    {
        var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddLookAt("HallKey");
        var ui = w.Ui.SceneObject;
        var panel = w.Scene.CreateObject("ToastPanel", ui.Transform);
        var toast = ui.AddComponent<Toast>();
        toast.panel = panel;
        toast.message = w.Scene.CreateObject("ToastText", panel.Transform).AddComponent<Text>();
        // The panel starts inactive, so a later toast has to open it itself.
        panel.SetActive(false);
        var hud = ui.AddComponent<HudPresenter>();
        hud.ui = w.Ui;
        hud.crossHair = w.Look.crossHair;
        hud.usableCrossHair = w.Look.usableCrossHair;
        hud.ShootBtn = w.Look.ShootBtn;
        hud.ChangeBtn = w.Look.ChangeBtn;
        hud.toast = toast;
        hud.healthBar = w.Ui.healthBarImg!.SceneObject;
        w.Frames(1);
        return (w, hud, toast);
    }

    /// <summary>
    /// A widget counts as seen only if it is active together with its parents and UiVisibility also
    /// shows it. Either test alone would miss a widget hidden the other way.
    /// </summary>
    private static bool Seen(Component? widget) => widget!.SceneObject.ActiveInHierarchy && UiVisibility.IsShown(widget.SceneObject);

    [Fact]
    public void ChangeShowsOnlyWithAGunAndAHeldObjectAndTakingNamesWhatWasTaken()
    {
        var (w, _, toast) = Playing();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the world at the end of the test.
        using var _w = w;
        // Eye height is taken as 1.6 above the player's position; props placed 2 further along Z
        // lie in the line of sight.
        var eye = w.Player.Transform.Position + new Vector3(0, 1.6f, 0);
        Assert.True(w.Look.ChangeBtn!.SceneObject.ActiveSelf, "the scene leaves the change button active");
        Assert.False(Seen(w.Look.ChangeBtn));
        Assert.False(Seen(w.Look.ShootBtn));

        var key = w.AddProp("HallKey", "Key", eye + new Vector3(0, 0, 2));
        // The look-at detection needs a frame to find the prop before the use button can show and
        // take it.
        w.Frames(1);
        Assert.True(Seen(w.Ui.useBtn));
        w.Ui.OnUseBtnClick();
        w.Frames(1);
        Assert.Equal("Hall key taken", toast.Current);
        Assert.False(Seen(w.Look.ChangeBtn), "nothing to change to with only a key");

        var gun = w.AddProp("Gun", "Gun", eye + new Vector3(0, 0, 2));
        w.Frames(1);
        w.Ui.OnUseBtnClick();
        w.Frames(1);
        Assert.Equal("Gun taken", toast.Current);
        Assert.True(Seen(w.Look.ShootBtn));
        Assert.True(Seen(w.Look.ChangeBtn));
        // Both objects must be inactive, since one still active would make the condition true.
        Assert.False(key.ActiveSelf || gun.ActiveSelf);

        // Longer than a toast stays up, so the message must have cleared itself.
        w.Seconds(3.5f);
        Assert.Equal("", toast.Current);
    }

    [Fact]
    public void BehindThePausePanelTheControlsAndCrosshairAreHiddenAndComeBackOnResume()
    {
        var (w, _, _) = Playing();
        using var _w = w;
        Assert.True(Seen(w.Look.crossHair));
        Assert.True(UiVisibility.IsShown(w.Ui.PlayerControlsObj!));

        w.Ui.OnPauseBtnClick();
        w.Frames(1);
        Assert.False(UiVisibility.IsShown(w.Look.crossHair!.SceneObject));
        Assert.False(UiVisibility.IsShown(w.Ui.PlayerControlsObj!));
        Assert.True(w.Ui.PlayerControlsObj!.ActiveSelf, "the controls keep their own flag");

        w.Ui.OnResumeBtnClick();
        w.Frames(1);
        Assert.True(Seen(w.Look.crossHair));
        Assert.True(UiVisibility.IsShown(w.Ui.PlayerControlsObj!));
    }

    /// <summary>
    /// A capital inside the name starts a new word, which is written small, and the first letter is
    /// made large: "ShotGun" gives "Shot gun" and "hammer" gives "Hammer".
    /// </summary>
    [Theory]
    [InlineData("HallKey", "Hall key taken")]
    [InlineData("ShotGun", "Shot gun taken")]
    [InlineData("Code", "Code taken")]
    [InlineData("hammer", "Hammer taken")]
    public void ATakenObjectIsNamedInWords(string objectName, string text) =>
        Assert.Equal(text, HudPresenter.TakenText(objectName));

    [Fact]
    public void ACutSceneHidesThePlayInterfaceAndTheHealthBarAndItsCaptionGoesWhenItEnds()
    {
        var (w, hud, _) = Playing();
        using var _w = w;
        // An active intro object on the level is enough to count as a cut scene; switching it off
        // below ends it.
        var intro = w.Scene.CreateObject("Intro", w.Levels[0].Transform);
        w.Levels[0].IntroCutSceneObj = intro;
        w.Frames(1);
        // The warning is raised while the cut scene runs, which makes it the cut scene's caption.
        // It must go with the scene and not wait for its own timer.
        w.Ui.ShowWarning("This area belongs to a Dezar!");
        w.Frames(1);
        Assert.False(UiVisibility.IsShown(w.Ui.PlayerControlsObj!));
        Assert.False(UiVisibility.IsShown(w.Look.crossHair!.SceneObject));
        Assert.False(UiVisibility.IsShown(hud.healthBar!));
        Assert.True(w.Ui.WarningTxt!.SceneObject.ActiveSelf);

        intro.SetActive(false);
        w.Frames(1);
        Assert.False(w.Ui.WarningTxt.SceneObject.ActiveSelf, "the cut scene's caption outlives it");
        Assert.True(UiVisibility.IsShown(w.Ui.PlayerControlsObj!));
        Assert.True(UiVisibility.IsShown(hud.healthBar!));
    }
}
