/*
 * Carries the play scene's buttons, panels and timed overlays, turning presses into calls on
 * GameManager and CameraRayDetection or into scene loads. Init attaches the button handlers, so
 * the buttons do nothing through this class until it has run. Effects that end by themselves
 * (fader, warning, objective delay) show something at once and queue the closing method by name
 * with CallAfter. Time.TimeScale is the state the handlers share: pausing and the objective panel
 * set it to 0, and OK, resume, home and restart set it back to 1.
 */
using System.Globalization;
using Dezar.Engine;

namespace Dezar.Game.Ui;

/// <summary>The in-game interface: health bar, buttons, fader, warning line and the in-game panels.</summary>
public class UiController : Component
{
    public const string MainMenuSceneName = "MainMenu";

    /// <summary>
    /// Set on creation and not cleared by this class, so readers such as SoundCaptions test IsLive
    /// before using it.
    /// </summary>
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

    /// <summary>The level-complete panel's line of what the night paid (coins, Cash, Gold, Gems).</summary>
    public Text? earnedTxt;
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
    /// <summary>
    /// False until the first objective OK, which starts the level; later OKs only close the panel.
    /// </summary>
    private bool isPlayerOnce;

    protected override void OnCreated() => instance = this;

    /// <summary>
    /// Wires the handlers, the three panels sharing one home and one restart handler, and leaves
    /// the player controls inactive; nothing in this class activates them again.
    /// </summary>
    public void Init()
    {
        hideBtn.AddListenerIfLive(HidePlayer);
        unhideBtn.AddListenerIfLive(UnHidePlayer);
        pauseBtn.AddListenerIfLive(OnPauseBtnClick);
        useBtn.AddListenerIfLive(OnUseBtnClick);
        GCHomeBtn.AddListenerIfLive(OnHomeBtnClick);
        GOHomeBtn.AddListenerIfLive(OnHomeBtnClick);
        GPHomeBtn.AddListenerIfLive(OnHomeBtnClick);
        GCRestartBtn.AddListenerIfLive(OnRestartBtnClick);
        GORestartBtn.AddListenerIfLive(OnRestartBtnClick);
        GPRestartBtn.AddListenerIfLive(OnRestartBtnClick);
        GOReviveBtn.AddListenerIfLive(OnReviveBtnClick);
        OkBtn.AddListenerIfLive(OnObjectiveOkBtnClick);
        GCNextBtn.AddListenerIfLive(OnNextBtnClick);
        GPResumeBtn.AddListenerIfLive(OnResumeBtnClick);
        PlayerControlsObj.SetActiveIfLive(false);
    }

    public void ShowHideBtn(bool val) => hideBtn.SetActiveIfLive(val);

    public void ShowUnHideBtn(bool val) => unhideBtn.SetActiveIfLive(val);

    public void ShowUseBtn(bool val) => useBtn.SetActiveIfLive(val);

    public void PlayerHealthUpdate(int health, bool isHurt)
    {
        if (isHurt)
            ShowBloodeffect();
        // The divisor is a float because an integer division would drop the fraction: 75 gives
        // 0.75, where 75 / 100 would give 0.
        if (healthBarImg.IsLive())
            healthBarImg.FillAmount = health / 100.0f;
        if (playerHealthTxt.IsLive())
            playerHealthTxt.Value = health.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowBloodeffect()
    {
        if (!bloodEffectImg.IsLive())
            return;
        bloodEffectImg.SceneObject.SetActive(true);
        StartRoutine(HideBloodEffect());
    }

    private IEnumerator<Wait> HideBloodEffect()
    {
        yield return Wait.ForSeconds(0.51f);
        bloodEffectImg.SetActiveIfLive(false);
    }

    public void ShowGameOverPanael(bool val)
    {
        GameFeedback.PlaySound(SoundType.gameOver);
        GameOverPanel.SetActiveIfLive(val);
        CallAfter(nameof(AdsCall), 1f);
    }

    public void ShowGameCompletePanel()
    {
        GameFeedback.PlaySound(SoundType.gameComplete);
        GameCompletePanel.SetActiveIfLive(true);
        CallAfter(nameof(AdsCall), 1f);
    }

    public void ShowRateUsPanael(bool val)
    {
        GameFeedback.PlaySound(SoundType.scream);
        RateUSPanel.SetActiveIfLive(val);
    }

    public void ShowObjectivePanel(string objTxt)
    {
        GameFeedback.PlaySound(SoundType.scream);
        if (ObjectiveString.IsLive())
            ObjectiveString.Value = objTxt;
        // OK stays locked until AddTimeDelay runs. A press at 0.5 s would set the time scale to 1,
        // and the stop due at 1.1 s would then halt the game with the panel already closed.
        if (OkBtn.IsLive())
            OkBtn.Interactable = false;
        ObjectivePanel.SetActiveIfLive(true);
        // A message that replaces one still waiting for its stop would otherwise leave that earlier stop pending:
        // it would halt game time again after OK, with the panel gone.
        CancelCall(nameof(AddTimeDelay));
        CallAfter(nameof(AddTimeDelay), 1.1f);
    }

    /// <summary>
    /// Second half of ShowObjectivePanel: game time stops and OK unlocks in the same step, so the
    /// OK that follows is what starts time again.
    /// </summary>
    public void AddTimeDelay()
    {
        Time.TimeScale = 0f;
        if (OkBtn.IsLive())
            OkBtn.Interactable = true;
    }

    /// <summary>
    /// Slow fade: animator speed 1, screen removed after 2 s. QuickFadeIn doubles the speed and
    /// halves the wait to 1 s, so speed and delay must be changed together.
    /// </summary>
    public void FadeIn()
    {
        SetFaderSpeed(1.0f);
        faderScreen.SetActiveIfLive(true);
        CallAfter(nameof(DisableFaderScreen), 2f);
    }

    public void DisableFaderScreen() => faderScreen.SetActiveIfLive(false);

    public void QuickFadeIn()
    {
        SetFaderSpeed(2.0f);
        faderScreen.SetActiveIfLive(true);
        CallAfter(nameof(QuickDisableFaderScreen), 1f);
    }

    public void QuickDisableFaderScreen() => faderScreen.SetActiveIfLive(false);

    public void ShowWarning(string warning)
    {
        if (WarningTxt.IsLive())
            WarningTxt.Value = warning;
        WarningTxt.SetActiveIfLive(true);
        CallAfter(nameof(HideWarning), 3f);
    }

    /// <summary>
    /// Runs 3 s after ShowWarning, or sooner when HudPresenter calls it at the end of a cut scene.
    /// </summary>
    public void HideWarning() => WarningTxt.SetActiveIfLive(false);

    public void AdsCall()
    {
        if (VarnelAds._instance.IsLive())
            VarnelAds._instance.PanelAds();
    }

    public void OnBtnClick()
    {
        GameFeedback.PlaySound(SoundType.btn_click);
    }

    /// <summary>
    /// Takes its own button away before telling GameManager. The way out is not shown here but
    /// through ShowUnHideBtn.
    /// </summary>
    public void HidePlayer()
    {
        OnBtnClick();
        hideBtn.SetActiveIfLive(false);
        if (GameManager.instance.IsLive())
            GameManager.instance.HidePlayer(true);
    }

    public void UnHidePlayer()
    {
        OnBtnClick();
        unhideBtn.SetActiveIfLive(false);
        if (GameManager.instance.IsLive())
            GameManager.instance.HidePlayer(false);
    }

    public void OnPauseBtnClick()
    {
        OnBtnClick();
        Time.TimeScale = 0f;
        GamePausePanel.SetActiveIfLive(true);
        CallAfter(nameof(AdsCall), 1f);
    }

    /// <summary>
    /// Plays no click sound, unlike the other button handlers; the press goes straight to the ray
    /// detection.
    /// </summary>
    public void OnUseBtnClick()
    {
        if (CameraRayDetection.instance.IsLive())
            CameraRayDetection.instance.ShowObjectOnScreen();
    }

    public void OnHomeBtnClick()
    {
        OnBtnClick();
        // Home can be pressed from the pause panel, where the time scale is 0; without this reset
        // the halt would carry over into the menu.
        Time.TimeScale = 1f;
        LoadScene(MainMenuSceneName);
    }

    public void OnRestartBtnClick()
    {
        Time.TimeScale = 1f;
        OnBtnClick();
        LoadScene(World.ActiveSceneName);
    }

    public void OnReviveBtnClick()
    {
        OnBtnClick();
        if (GameManager.instance.IsLive())
            GameManager.instance.RevivePlayer();
    }

    public void OnObjectiveOkBtnClick()
    {
        OnBtnClick();
        ObjectivePanel.SetActiveIfLive(false);
        Time.TimeScale = 1f;
        // The level must be initialised only once, yet this panel can open again for later
        // messages. The first OK passes this check and calls InitLevel; the second returns here
        // with the panel closed and time running.
        if (isPlayerOnce)
            return;
        isPlayerOnce = true;
        if (GameManager.instance.IsLive())
            GameManager.instance.InitLevel();
    }

    public void OnNextBtnClick()
    {
        OnBtnClick();
        LoadScene(World.ActiveSceneName);
    }

    public void OnResumeBtnClick()
    {
        OnBtnClick();
        GamePausePanel.SetActiveIfLive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// A name missing from the build list gives a negative index; it is logged and the current
    /// scene stays loaded.
    /// </summary>
    private void LoadScene(string name)
    {
        if (World.Scenes.IndexOf(name) < 0)
        {
            Log.Write($"cannot load the scene '{name}': it is not in the build list");
            return;
        }
        World.LoadScene(name);
    }

    /// <summary>
    /// Both fades use the same animator, so each sets its speed every time; otherwise a slow fade
    /// after a quick one would still run at 2. Without a live fader or an animator nothing happens.
    /// </summary>
    private void SetFaderSpeed(float speed)
    {
        var animator = faderScreen.IsLive() ? faderScreen.SceneObject.GetComponent<Animator>() : null;
        if (animator != null)
            animator.Speed = speed;
    }
}
