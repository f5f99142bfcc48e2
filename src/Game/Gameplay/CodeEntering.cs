/*
 * Runs the code machine's scene as one timed routine, which CustomPlayerController starts through
 * EnableCoding when the player brings the code. DisplayCode clears the hand, shows the close-up,
 * types the digits into both texts, then hides the close-up and lets the current level check its
 * objectives.
 */
using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>The code machine: a close-up types the code in digit by digit, turns it green and reports the objective.</summary>
public class CodeEntering : Component
{
    private const string TheCode = "30968";

    public static CodeEntering? instance;

    public SceneObject? CutSceneObj;
    public TextMesh? textMesh;
    public TextMesh? textMesh2;

    protected override void OnCreated() => instance = this;

    public void EnableCoding() => StartRoutine(DisplayCode());

    public IEnumerator<Wait> DisplayCode()
    {
        var manager = GameManager.instance;
        if (manager.IsLive() && manager.uiController.IsLive())
            manager.uiController.QuickFadeIn();
        if (CameraRayDetection.instance.IsLive())
            CameraRayDetection.instance.HideAllObjectsFromScreen();
        if (CutSceneObj.IsLive())
            CutSceneObj.SetActive(true);
        yield return Wait.ForSeconds(3f);

        // Each pass shows a longer prefix: "3", "30", up to "30968". The last digit has no wait
        // after it, so the green follows at once; the waits of the whole routine add up to 9
        // seconds.
        for (var digits = 1; digits <= TheCode.Length; digits++)
        {
            if (SoundManager.instance.IsLive())
                SoundManager.instance.PlaySounds(SoundType.Code);
            Show(TheCode[..digits]);
            if (digits < TheCode.Length)
                yield return Wait.ForSeconds(0.5f);
        }
        SetColor(new Color(0, 1, 0, 1));
        yield return Wait.ForSeconds(2f);

        if (CutSceneObj.IsLive())
            CutSceneObj.SetActive(false);
        yield return Wait.ForSeconds(2f);

        // Read again because the manager or its level may have changed during the waits.
        manager = GameManager.instance;
        if (manager.IsLive() && manager.currentLevelController.IsLive())
            manager.currentLevelController.CheckForObjectives();
    }

    private void Show(string text)
    {
        if (textMesh.IsLive())
            textMesh.Value = text;
        if (textMesh2.IsLive())
            textMesh2.Value = text;
    }

    private void SetColor(Color color)
    {
        if (textMesh.IsLive())
            textMesh.Color = color;
        if (textMesh2.IsLive())
            textMesh2.Color = color;
    }
}
