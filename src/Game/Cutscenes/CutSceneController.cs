/*
 * Plays the intro as a chain of five coroutines, each showing its shot, waiting, then starting the
 * next, about 15.5 seconds in all by the waits given. The shots switch the cameras, the friends
 * and the witch on and off behind a quick fade. Pressing skip sets a flag that blanks the shots
 * not yet begun, and half a second later the intro object is switched off and play starts. When
 * the chain runs to its end it does not start play itself; Patrol does that from its triggers.
 */
using Dezar.Engine;

namespace Dezar.Game.Cutscenes;

/// <summary>The level's intro: five timed shots with captions and sounds, and a skip button.</summary>
public class CutSceneController : Behaviour
{
    /// <summary>
    /// Not used in this class: Patrol switches it on, and CarOutsideCamera off, when its actor
    /// reaches the destination.
    /// </summary>
    public SceneObject? PlayerObj;
    public SceneObject? friednsObj;
    public SceneObject? CarOutsideCamera;
    public SceneObject? CarInsideCamera;
    public SceneObject? WichObj;
    public Button? skipBtn;
    private bool isSkipped;

    protected override void OnFirstFrame()
    {
        StartRoutine(ShowFriendsInCar());
        if (skipBtn.IsLive())
            skipBtn.AddListener(SkipsIntroScene);
    }

    public IEnumerator<Wait> ShowFriendsInCar()
    {
        // The flag is read only as a shot begins. A skip pressed 0.2 seconds into this one still
        // lets its caption and scream come at 0.5, before SkipScene runs at 0.7.
        if (!isSkipped)
        {
            ShowFading();
            yield return Wait.ForSeconds(0.5f);
            GameFeedback.Warn("You are going to a New Year party with your friends!");
            CarOutsideCamera.SetActiveIfLive(false);
            CarInsideCamera.SetActiveIfLive(true);
            friednsObj.SetActiveIfLive(true);
            GameFeedback.PlaySound(SoundType.scream);
        }
        // This wait and the next start lie outside the check, so a skipped shot shows nothing but
        // still passes the chain on.
        yield return Wait.ForSeconds(4f);
        StartRoutine(HideFriendsInCar());
    }

    public IEnumerator<Wait> HideFriendsInCar()
    {
        if (!isSkipped)
        {
            ShowFading();
            yield return Wait.ForSeconds(0.5f);
            GameFeedback.Warn("But You have mistakenly entered in an eerie area!");
            GameFeedback.PlaySound(SoundType.scream);
            CarOutsideCamera.SetActiveIfLive(true);
            CarInsideCamera.SetActiveIfLive(false);
        }
        yield return Wait.ForSeconds(4f);
        StartRoutine(ShowWitchObj());
    }

    public IEnumerator<Wait> ShowWitchObj()
    {
        if (!isSkipped)
        {
            ShowFading();
            // Laugh and caption come before the half-second wait here, so they lead the picture;
            // in the other shots they follow it.
            GameFeedback.PlaySound(SoundType.witch_laughing);
            GameFeedback.Warn("This area belongs to a Dezar!");
            yield return Wait.ForSeconds(0.5f);
            CarOutsideCamera.SetActiveIfLive(false);
            CarInsideCamera.SetActiveIfLive(false);
            friednsObj.SetActiveIfLive(false);
            WichObj.SetActiveIfLive(true);
        }
        yield return Wait.ForSeconds(2f);
        StartRoutine(ShowPlayerInCar());
    }

    public IEnumerator<Wait> ShowPlayerInCar()
    {
        if (!isSkipped)
        {
            ShowFading();
            yield return Wait.ForSeconds(0.5f);
            GameFeedback.Warn("Dezar has captured your friends!");
            GameFeedback.PlaySound(SoundType.GhostWhispering);
            CarOutsideCamera.SetActiveIfLive(false);
            CarInsideCamera.SetActiveIfLive(true);
            // The animator is switched on only from this shot, not when the same camera was first
            // shown; a camera without one is accepted.
            var animator = CarInsideCamera.IsLive() ? CarInsideCamera.GetComponent<Animator>() : null;
            if (animator != null)
                animator.Enabled = true;
            WichObj.SetActiveIfLive(false);
        }
        yield return Wait.ForSeconds(3f);
        StartRoutine(HideInsideCamera());
    }

    public IEnumerator<Wait> HideInsideCamera()
    {
        if (!isSkipped)
        {
            ShowFading();
            yield return Wait.ForSeconds(0.5f);
            GameFeedback.Warn("Now You must find your friends and run away from here ASAP!");
            CarOutsideCamera.SetActiveIfLive(true);
            CarInsideCamera.SetActiveIfLive(false);
        }
        yield return Wait.ForSeconds(0.01f);
    }

    public void ShowFading()
    {
        if (UiController.instance.IsLive())
            UiController.instance.QuickFadeIn();
    }

    public void SkipsIntroScene()
    {
        ShowFading();
        isSkipped = true;
        // The delay gives the fade half a second before the scene is switched off.
        CallAfter(SkipScene, 0.5f);
    }

    public void SkipScene()
    {
        Enabled = false;
        SceneObject.SetActive(false);
        // Passes null because no actor hands over here, whereas Patrol passes its own object.
        if (GameManager.instance.IsLive())
            GameManager.instance.StartGamePlay(null);
        GameFeedback.PlaySound(SoundType.btn_click);
    }
}
