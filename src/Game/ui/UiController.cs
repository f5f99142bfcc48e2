/*
 * Gathers the references to the in-game interface and the operations on it, shared through the
 * static instance. The prefixes GO, GC and GP on the button fields match the GameOver,
 * GameComplete and GamePause panels declared beside them. The references start null, so each needs
 * assigning before it is used.
 */
using Dezar.Engine;

namespace Dezar.Game;

/// <summary>The in-game interface: health bar, buttons, fader, warning line and the in-game panels.</summary>
public class UiController : Component
{
    public static UiController? instance;

    public Image? bloodEffectImg;
    public Image? healthBarImg;
    public Text? playerHealthTxt;
    public SceneObject? PlayerControlsObj;
    public Button? hideBtn;
    public Button? unhideBtn;
    public Button? pauseBtn;
    public Button? useBtn;
    public SceneObject? GameOverPanel;
    public Button? GOHomeBtn;
    public Button? GORestartBtn;
    public Button? GOReviveBtn;
    public SceneObject? GameCompletePanel;
    public Button? GCHomeBtn;
    public Button? GCRestartBtn;
    public Button? GCNextBtn;
    public SceneObject? ObjectivePanel;
    public Button? OkBtn;
    public Text? ObjectiveString;
    public SceneObject? RateUSPanel;
    public SceneObject? GamePausePanel;
    public Button? GPHomeBtn;
    public Button? GPRestartBtn;
    public Button? GPResumeBtn;
    public Image? faderScreen;
    public Text? WarningTxt;
    private bool isPlayerOnce;

    public void Init() { }
    public void ShowHideBtn(bool val) { }
    /// <summary>
    /// Takes the wanted state instead of toggling, so repeating a call with the same value asks for
    /// the same result. A TimelineEvents binding to it must carry a bool, since one without an
    /// argument looks for a parameterless overload and finds none.
    /// </summary>
    public void ShowUnHideBtn(bool val) { }
    public void ShowUseBtn(bool val) { }
    public void PlayerHealthUpdate(int health, bool isHurt) { }
    public void ShowBloodeffect() { }
    public void ShowGameOverPanael(bool val) { }
    public void ShowGameCompletePanel() { }
    public void ShowRateUsPanael(bool val) { }
    public void ShowObjectivePanel(string objTxt) { }
    public void AddTimeDelay() { }
    public void FadeIn() { }
    public void DisableFaderScreen() { }
    public void QuickFadeIn() { }
    public void QuickDisableFaderScreen() { }
    public void ShowWarning(string warning) { }
    public void HideWarning() { }
    public void AdsCall() { }
    /// <summary>
    /// Like the other click methods here, it takes no parameters and returns nothing, so it fits
    /// the Action that a button listener expects.
    /// </summary>
    public void OnBtnClick() { }
    public void HidePlayer() { }
    public void UnHidePlayer() { }
    public void OnPauseBtnClick() { }
    public void OnUseBtnClick() { }
    public void OnHomeBtnClick() { }
    public void OnRestartBtnClick() { }
    public void OnReviveBtnClick() { }
    public void OnObjectiveOkBtnClick() { }
    public void OnNextBtnClick() { }
    public void OnResumeBtnClick() { }
}
