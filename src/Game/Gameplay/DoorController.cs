using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>A door's data: the key that opens it, where a called enemy drops its trap, and whether opening it completes an objective.</summary>
public class DoorController : Component
{
    public SceneObject? KeyForThisDoor;
    public Transform? TrapPosition;
    public bool isTaskCompleted;
}
