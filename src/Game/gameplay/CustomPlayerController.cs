/*
 * Holds the player's health and the two camera objects, shared through the static instance.
 */
using Dezar.Engine;

namespace Dezar.Game;

/// <summary>The player's body: trigger reactions by tag, health within 0..100, death and revive.</summary>
public class CustomPlayerController : Component
{
    public static CustomPlayerController? instance;

    public SceneObject? MainCameraObj;
    public SceneObject? DeathCameraObj;
    /// <summary>
    /// Starts at the top of the 0..100 range. The field is public, so code that writes to it
    /// directly has to keep the value in that range itself.
    /// </summary>
    public int playerHealth = 100;
    private bool isPlayedOnce;

    public int GetPlayerHealth() => playerHealth;
    public int PlayerHealthUpdate(int healthVariant, bool isHurt) => playerHealth;
    public void RevivePlayer() { }
    public void MissionCompleted() { }
    public void CodeEnteringEnable() { }
    public void CheckForEnemyType(SceneObject enemyObj) { }
    public void PlayerDied() { }
}
