/*
 * Sends a navigation agent from one waypoint to the next and reacts to the triggers it enters.
 * OnFrame asks for the next point once the agent is near the current one, and destPoint counts the
 * points already handed out. Triggers tagged Door or Destination open a door, start play, or swap
 * the intro's outside camera for the player, using the objects held by CutSceneController.
 */
using Dezar.Engine;

namespace Dezar.Game.Cutscenes;

/// <summary>Walks a cut-scene actor along waypoints; opens doors on its way and hands play over at its end.</summary>
public class Patrol : Component
{
    public Transform[] points = Array.Empty<Transform>();
    private int destPoint;
    private NavAgent? agent;
    public CutSceneController? CutSceneController;

    protected override void OnFirstFrame()
    {
        agent = GetComponent<NavAgent>();
        if (agent != null)
            agent.AutoBraking = false;
        GotoNextPoint();
    }

    public void GotoNextPoint()
    {
        if (points.Length == 0 || !agent.IsLive())
            return;
        // A missing waypoint sets no destination, but the index below still advances past it.
        if (points[destPoint].IsLive())
            agent.Destination = points[destPoint].Position;
        destPoint++;
        if (destPoint >= points.Length)
        {
            agent.AutoBraking = true;
            agent.IsStopped = true;
        }
    }

    protected override void OnFrame()
    {
        // The index test comes from GotoNextPoint, which reads points[destPoint] unchecked: with
        // three points destPoint ends at 3 and no further call is made.
        if (agent.IsLive() && !agent.PathPending && agent.RemainingDistance < 0.5f && destPoint < points.Length)
            GotoNextPoint();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        switch (obj.Tag)
        {
            // A door with an Animator is opened and marked as passable; one without it serves as
            // the mark where play starts, with this actor passed along.
            case "Door":
                var animator = obj.GetComponent<Animator>();
                if (animator != null)
                {
                    animator.Enabled = true;
                    DoorPassage.Opened(obj);
                    if (SoundManager.instance.IsLive())
                        SoundManager.instance.PlaySounds(SoundType.main_door);
                }
                else if (GameManager.instance.IsLive())
                    GameManager.instance.StartGamePlay(SceneObject);
                break;
            case "Destination":
                if (UiController.instance.IsLive())
                    UiController.instance.FadeIn();
                // The one-second delay lets the fade run before the camera and the player are
                // swapped.
                CallAfter(EnablePlayerObj, 1f);
                break;
        }
    }

    public void EnablePlayerObj()
    {
        if (!CutSceneController.IsLive())
            return;
        if (CutSceneController.CarOutsideCamera.IsLive())
            CutSceneController.CarOutsideCamera.SetActive(false);
        if (CutSceneController.PlayerObj.IsLive())
            CutSceneController.PlayerObj.SetActive(true);
    }
}
