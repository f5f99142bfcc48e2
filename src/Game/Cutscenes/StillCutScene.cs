using Dezar.Engine;

namespace Dezar.Game.Cutscenes;

/// <summary>
/// A cut scene of one shot (a look at the place from the road, the friends freed): it shows its caption in the
/// warning line and a SKIP button. On an intro SKIP hands play over at once, as the full intro's does, and the
/// <see cref="DestroyObject"/> beside it hands over after its time when nobody skips; on the level's completion scene
/// it opens the completion panels at once instead of after the scene's 5 s.
/// </summary>
public class StillCutScene : Behaviour
{
    public string caption = "";
    public Button? skipBtn;

    private bool isSkipped;

    protected override void OnFirstFrame()
    {
        if (caption.Length > 0)
            GameFeedback.Warn(caption);
        if (skipBtn.IsLive())
            skipBtn.AddListener(Skip);
    }

    protected override void OnFrame()
    {
        // The completion panels open over the scene: SKIP has nothing left to skip.
        var ui = UiController.instance;
        if (skipBtn.IsLive() && skipBtn.SceneObject.ActiveSelf && ui.IsLive()
            && (Open(ui.RateUSPanel) || Open(ui.GameCompletePanel) || Open(ui.GameOverPanel)))
            skipBtn.SceneObject.SetActive(false);
    }

    private static bool Open(SceneObject? panel) => panel.IsLive() && panel.ActiveInHierarchy;

    private bool IsCompletionScene(GameManager? manager) =>
        manager.IsLive() && manager.currentLevelController.IsLive() && ReferenceEquals(manager.currentLevelController.LevelCompleteCutScene, SceneObject);

    public void Skip()
    {
        if (isSkipped)
            return;
        isSkipped = true;
        var manager = GameManager.instance;
        if (IsCompletionScene(manager))
        {
            if (skipBtn.IsLive())
                skipBtn.SceneObject.SetActive(false);
            manager!.CancelCall(nameof(GameManager.ShowLevelCompletePanel));
            manager.ShowLevelCompletePanel();
            GameFeedback.PlaySound(SoundType.btn_click);
            return;
        }
        if (UiController.instance.IsLive())
            UiController.instance.QuickFadeIn();
        CallAfter(SkipScene, 0.5f);
    }

    public void SkipScene()
    {
        // The timed handover must not come a second time.
        var handover = GetComponent<DestroyObject>();
        if (handover != null)
            Destroy(handover);
        SceneObject.SetActive(false);
        if (GameManager.instance.IsLive())
            GameManager.instance.StartGamePlay(null);
        GameFeedback.PlaySound(SoundType.btn_click);
    }
}
