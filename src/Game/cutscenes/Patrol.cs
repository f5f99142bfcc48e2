using Dezar.Engine;

namespace Dezar.Game;

/// <summary>Walks a cut-scene actor along waypoints; opens doors on its way and hands play over at its end.</summary>
public class Patrol : Component
{
    public Transform[] points = Array.Empty<Transform>();
    /// <summary>
    /// Index of the next waypoint to hand out, not the one being walked to; equal to points.Length
    /// once the list is used up.
    /// </summary>
    private int destPoint;
    private NavAgent? agent;
    public CutSceneController? CutSceneController;

    public void GotoNextPoint() { }
    public void EnablePlayerObj() { }
}
