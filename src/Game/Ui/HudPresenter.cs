using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Ui;

/// <summary>
/// Keeps the in-game interface out of the way: every frame it shows only the buttons that would do something now and
/// hides the controls and crosshairs while a cut scene plays or a panel is open, by the elements' visibility alone
/// (the gameplay's own active and interactable flags stay as the gameplay sets them). It also names what was just
/// taken in a short toast, clears the cut scene's caption when the cut scene ends, and shows the sound captions.
/// </summary>
public class HudPresenter : Component
{
    public UiController? ui;
    public Image? crossHair;
    public Image? usableCrossHair;
    public Button? ShootBtn;
    public Button? ChangeBtn;
    public Toast? toast;
    public SceneObject? moveHint;

    /// <summary>The health bar and its number: out of the picture while a cut scene plays.</summary>
    public SceneObject? healthBar;

    /// <summary>The game-over panel's title: it names who caught the player.</summary>
    public Text? gameOverTitle;

    /// <summary>A full-screen shade under the pause, game-over, level-complete and rating panels: it dims the game and takes every press meant for the interface behind.</summary>
    public SceneObject? panelShade;

    private SceneObject? _lastInHand;
    private bool _lastHasGun;
    private bool _wasCutScene;

    /// <summary>What the interface shows this frame, decided from the game's state.</summary>
    public readonly record struct Shown(bool Controls, bool Crosshair, bool Shoot, bool Change, bool Use);

    /// <summary>
    /// The rules: nothing of the play interface behind a panel or during a cut scene; while hiding only the way
    /// out (its own button) and no crosshair; the shoot button only with a gun in hand, the change button only while
    /// a gun and a held object can be swapped.
    /// </summary>
    public static Shown Decide(bool panelOpen, bool cutScene, bool hiding, bool hasGun, bool gunOut, bool holding)
    {
        var play = !panelOpen && !cutScene;
        return new Shown(
            Controls: play,
            Crosshair: play && !hiding,
            Shoot: play && !hiding && hasGun && gunOut,
            Change: play && !hiding && hasGun && holding,
            Use: play && !hiding);
    }

    protected override void OnFrame()
    {
        var rays = CameraRayDetection.instance.IsLive() ? CameraRayDetection.instance : null;
        var manager = GameManager.instance.IsLive() ? GameManager.instance : null;
        var level = manager != null && manager.currentLevelController.IsLive() ? manager.currentLevelController : null;
        var cutScene = level != null && (ActiveInHierarchy(level.IntroCutSceneObj) || ActiveInHierarchy(level.LevelCompleteCutScene));
        var hasGun = rays != null && rays.HasGun && rays.currentGun.IsLive();
        var shown = Decide(PanelOpen(), cutScene, manager != null && manager.PlayerHiding(), hasGun,
            hasGun && rays!.currentGun!.ActiveSelf,
            rays != null && rays.activeObject.IsLive() && rays.objectInHand.IsLive());

        if (ui.IsLive())
        {
            Show(ui.PlayerControlsObj, shown.Controls);
            Show(ui.useBtn, shown.Use);
        }
        Show(crossHair, shown.Crosshair);
        Show(usableCrossHair, shown.Crosshair);
        Show(ShootBtn, shown.Shoot);
        Show(ChangeBtn, shown.Change);
        Show(moveHint, shown.Use);
        Show(panelShade, PanelOpen());
        Show(healthBar, !cutScene);

        if (gameOverTitle.IsLive() && manager != null && ui.IsLive() && ActiveInHierarchy(ui.GameOverPanel))
            gameOverTitle.Value = GameOverTitle(manager.lastBlowBy);

        if (_wasCutScene && !cutScene && ui.IsLive())
            ui.HideWarning();
        _wasCutScene = cutScene;
        if (rays != null)
            NoticeTaking(rays);
    }

    private void NoticeTaking(CameraRayDetection rays)
    {
        var inHand = rays.objectInHand.IsLive() ? rays.objectInHand : null;
        if (inHand != null && !ReferenceEquals(inHand, _lastInHand))
            Toast(inHand.Name);
        _lastInHand = inHand;
        if (rays.HasGun && !_lastHasGun && rays.currentGun.IsLive())
            Toast(rays.currentGun.Name);
        _lastHasGun = rays.HasGun;
    }

    private void Toast(string objectName)
    {
        if (toast.IsLive())
            toast.Show(TakenText(objectName));
    }

    /// <summary>The game-over title for whoever dealt the last hurt.</summary>
    public static string GameOverTitle(EnemyType caughtBy) => caughtBy switch
    {
        EnemyType.witch => "The Dezar caught you",
        EnemyType.child => "The child caught you",
        _ => "A trap got you",
    };

    /// <summary>"HallKey" → "Hall key taken": an object's name in words.</summary>
    public static string TakenText(string objectName)
    {
        var words = new System.Text.StringBuilder(objectName.Length + 8);
        for (var i = 0; i < objectName.Length; i++)
        {
            var c = objectName[i];
            if (c == '_')
                c = ' ';
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(objectName[i - 1]) && objectName[i - 1] != ' ')
                words.Append(' ').Append(char.ToLowerInvariant(c));
            else
                words.Append(i == 0 ? char.ToUpperInvariant(c) : c);
        }
        return words.Append(" taken").ToString();
    }

    private bool PanelOpen()
    {
        if (!ui.IsLive())
            return false;
        return ActiveInHierarchy(ui.GamePausePanel) || ActiveInHierarchy(ui.GameOverPanel)
            || ActiveInHierarchy(ui.GameCompletePanel) || ActiveInHierarchy(ui.RateUSPanel);
    }

    private static bool ActiveInHierarchy(SceneObject? obj) => obj.IsLive() && obj.ActiveInHierarchy;

    private static void Show(SceneObject? obj, bool visible)
    {
        if (obj.IsLive())
            UiVisibility.Set(obj, visible);
    }

    private static void Show(Component? widget, bool visible)
    {
        if (widget.IsLive())
            UiVisibility.Set(widget.SceneObject, visible);
    }
}
