/*
 * Central state of a gameplay scene: the interface, the player, the levels with the current one,
 * and the enemies with the active one. Other components reach it through the static instance.
 * Whether the player is hiding is private and read through PlayerHiding, so outside code can ask
 * but not set it directly.
 */
using Dezar.Engine;

namespace Dezar.Game;

/// <summary>Runs the gameplay scene: the level, the player's hiding, health and revive, the one enemy, completion.</summary>
public class GameManager : Component
{
    public static GameManager? instance;

    public UiController? uiController;
    public CustomPlayerController? PlayerObj;
    private bool isPlayerHiding;
    private bool isAIFollowing;
    private SceneObject? hideOutCameraObj;
    public SceneObject[] levels = Array.Empty<SceneObject>();
    public LevelController? currentLevelController;
    public int currentLevel;
    public SceneObject[] Enemies = Array.Empty<SceneObject>();
    /// <summary>
    /// A single reference, so only one enemy can be recorded as active at a time; null means there
    /// is none.
    /// </summary>
    public SceneObject? activeEnemy;
    private bool isplayedOnce;

    public void Init() { }
    public void UnlockLevel(int num) { }
    public void ShowObjectiveOfCurrentLevel() { }
    public void InitLevel() { }
    public void StartGamePlay(SceneObject? objToDisable) { }
    public void FadeIn() { }
    public void ActivatePlayer() { }
    public void isAIFollowingPlayer(bool val) { }
    public void ShowHideButton(bool val, SceneObject? CameraObj) { }
    public void HidePlayer(bool hide) { }
    /// <summary>
    /// A separate overload, not a default argument, so it can be bound by name without a value. A
    /// TimelineEvents binding with no argument resolves to this method, and one with a bool
    /// resolves to HidePlayer(bool).
    /// </summary>
    public void HidePlayer() { }
    public void UnHidePlayer() { }
    public void HideOutCameraActivate(bool hideCamera) { }
    public bool PlayerHiding() => isPlayerHiding;
    public void PlayerDied() { }
    public void RevivePlayer() { }
    public void CheckForRewardedVideo() { }
    public void PlayerHealthUpdate(int healthUpdate, bool isHurt) { }
    public int GetPlayerHealth() => 0;
    public void ActiveEnemy(SceneObject enemObj) { }
    public void RemoveActiveEnemy() { }
    public void DisappearEnemy(float duration) { }
    public void HideEnemy() { }
    public void ShowEnemy() { }
    public void LevelComplete() { }
    public void ShowLevelCompletePanel() { }
    /// <summary>
    /// The result may be null, so callers must check it before reading a position.
    /// </summary>
    public Transform? RandomSpawnPointForAI() => null;
    public void PlayEnemySound() { }
}
