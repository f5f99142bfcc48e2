using Dezar.Engine;

namespace Dezar.Game;

/// <summary>Moves with the player and reacts to the event objects it walks into: bells, health, doors, the chest, bears.</summary>
public class EventController : Component
{
    public SceneObject? Enemy2Spawn;
    public Transform? enemySpawnPoint;
    /// <summary>
    /// One amount for both directions: a trap takes this much health and a health pickup gives the
    /// same back.
    /// </summary>
    public int playerhealthVariant;
    public bool canSpawnEnemy = true;
    public SceneObject? eventObject;
}
