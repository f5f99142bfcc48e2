using Dezar.Engine;

namespace Dezar.Game;

/// <summary>The level's intro: five timed shots with captions and sounds, and a skip button.</summary>
public class CutSceneController : Behaviour
{
    /// <summary>
    /// Not used by the shots; Patrol activates it after its actor reaches the destination.
    /// </summary>
    public SceneObject? PlayerObj;
    public SceneObject? friednsObj;
    public SceneObject? CarOutsideCamera;
    public SceneObject? CarInsideCamera;
    public SceneObject? WichObj;
    public Button? skipBtn;
    private bool isSkipped;

    public void ShowFading() { }
    public void SkipsIntroScene() { }
    public void SkipScene() { }
}
