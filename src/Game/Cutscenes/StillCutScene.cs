using Dezar.Engine;

namespace Dezar.Game.Cutscenes;

/// <summary>
/// A cut scene of one shot (a look at the place from the road, the friends freed): it shows its caption in the
/// warning line and, for an intro, a SKIP button that hands play over at once, as the full intro's does. The
/// <see cref="DestroyObject"/> beside it hands over after its time when nobody skips.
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

    public void Skip()
    {
        if (isSkipped)
            return;
        isSkipped = true;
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
