/*
 * Holds the state of one played night and passes control between the level, the player, the
 * interface and the enemy. Init picks the saved level, InitLevel places the player, and
 * StartGamePlay leads through a fade to ActivatePlayer, which starts the level's objectives and
 * unlocks movement. Other components reach it through the static instance, and scene references
 * are checked with IsLive because they may be missing or destroyed. Hiding, stunning and
 * completion run as delayed calls by method name, so their order depends on the delays.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>Runs the gameplay scene: the level, the player's hiding, health and revive, the one enemy, completion.</summary>
public class GameManager : Component
{
    public const int LevelCompleteCoins = 500;

    public static GameManager? instance;

    public UiController? uiController;
    public CustomPlayerController? PlayerObj;
    private bool isPlayerHiding;
    private bool isAIFollowing;
    /// <summary>
    /// Set by ShowHideButton and needed until UnHidePlayer has run, which switches this same camera
    /// off.
    /// </summary>
    private SceneObject? hideOutCameraObj;
    public SceneObject[] levels = Array.Empty<SceneObject>();
    public LevelController? currentLevelController;
    /// <summary>
    /// Zero-based index into levels, kept in range by Init.
    /// </summary>
    public int currentLevel;
    public SceneObject[] Enemies = Array.Empty<SceneObject>();
    /// <summary>
    /// The single enemy slot. While it holds a live object, EventController spawns no other.
    /// </summary>
    public SceneObject? activeEnemy;
    /// <summary>
    /// Keeps a repeated LevelComplete from paying the night twice.
    /// </summary>
    private bool isplayedOnce;
    /// <summary>
    /// Set by PlayerDied and not cleared by a revive; NightIncome withholds the Gold when it is
    /// true.
    /// </summary>
    private bool wasCaught;

    /// <summary>Who dealt the player's last hurt: an enemy's kind, or none for a bell or trap (the game-over panel names it).</summary>
    public EnemyType lastBlowBy;

    /// <summary>Whether an enemy follows the player, as the enemy last reported it.</summary>
    public bool IsAIFollowing => isAIFollowing;

    protected override void OnCreated()
    {
        instance = this;
        // The player stays frozen until the level hands over to play.
        SetPlayerMovement(false);
    }

    protected override void OnFirstFrame() => Init();

    public void Init()
    {
        if (uiController.IsLive())
            uiController.Init();
        currentLevel = Prefs.GetInt(GameConfiguration.SelectedLevelKey, 0);
        // LevelComplete saves the next index even after the last level, so the value can run past
        // the end. With 5 levels, finishing index 4 saves 5, which starts again at 0 here.
        if (currentLevel >= levels.Length || currentLevel < 0)
            currentLevel = 0;
        UnlockLevel(currentLevel);
    }

    /// <summary>
    /// Activates the chosen level and deactivates the others, so one level's objects are in play at
    /// a time. Missing entries are skipped.
    /// </summary>
    public void UnlockLevel(int num)
    {
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            if (!level.IsLive())
                continue;
            if (i == num)
            {
                level.SetActive(true);
                currentLevelController = level.GetComponent<LevelController>();
                // The level opens when the loading screen lifts: until then nothing of it can be played.
                World.Loading.WhenReady(ShowObjectiveOfCurrentLevel);
            }
            else
                level.SetActive(false);
        }
    }

    public void ShowObjectiveOfCurrentLevel()
    {
        if (uiController.IsLive() && currentLevelController.IsLive())
            uiController.ShowObjectivePanel(currentLevelController.objectString);
    }

    /// <summary>
    /// Moves the player to the level's start while its object is inactive, then begins the intro
    /// or, without one, play itself. With an intro this method stops there, and play waits until
    /// StartGamePlay is called.
    /// </summary>
    public void InitLevel()
    {
        var level = currentLevelController;
        if (PlayerObj.IsLive())
        {
            var player = PlayerObj.SceneObject;
            player.SetActive(false);
            if (level.IsLive() && level.playerSpawnPos.IsLive())
                player.Transform.Position = level.playerSpawnPos.Position;
            if (level.IsLive() && level.playerInitialLook.IsLive())
            {
                // Only the heading: a look point set high (a lamp) or low would otherwise tip the body, and the
                // level would open on the ceiling.
                var look = level.playerInitialLook.Position;
                look.Y = player.Transform.Position.Y;
                // Facing a point at the player's own position has no direction, so anything within
                // 0.0001 units (1e-8 squared) keeps the old heading.
                if (Vector3.DistanceSquared(look, player.Transform.Position) > 1e-8f)
                    player.Transform.LookAt(look, Vector3.UnitY);
            }
            player.SetActive(true);
        }
        if (level.IsLive() && level.IntroCutSceneObj.IsLive())
        {
            if (uiController.IsLive())
                uiController.QuickFadeIn();
            level.IntroCutSceneObj.SetActive(true);
        }
        else
            StartGamePlay(null);
    }

    /// <summary>
    /// The passed object is destroyed rather than disabled, after the same one second that FadeIn
    /// waits before ActivatePlayer.
    /// </summary>
    public void StartGamePlay(SceneObject? objToDisable)
    {
        if (objToDisable.IsLive())
            Destroy(objToDisable, 1f);
        FadeIn();
    }

    public void FadeIn()
    {
        if (uiController.IsLive())
            uiController.FadeIn();
        CallAfter(nameof(ActivatePlayer), 1f);
    }

    /// <summary>
    /// Ends the freeze set in OnCreated. The level is initialised first, so doors are tagged and
    /// the first objective is shown before the player can move.
    /// </summary>
    public void ActivatePlayer()
    {
        var level = currentLevelController;
        if (level.IsLive())
            level.Init();
        if (uiController.IsLive() && uiController.PlayerControlsObj.IsLive())
            uiController.PlayerControlsObj.SetActive(true);
        if (PlayerObj.IsLive())
            PlayerObj.SceneObject.SetActive(true);
        SetPlayerMovement(true);
        if (level.IsLive() && level.IntroCutSceneObj.IsLive())
            level.IntroCutSceneObj.SetActive(false);
    }

    public void isAIFollowingPlayer(bool val) => isAIFollowing = val;

    public void ShowHideButton(bool val, SceneObject? CameraObj)
    {
        if (uiController.IsLive())
            uiController.ShowHideBtn(val);
        hideOutCameraObj = CameraObj;
    }

    public void HidePlayer(bool hide)
    {
        if (uiController.IsLive())
            uiController.QuickFadeIn();
        // The half second lets the quick fade begin before the view changes. The delayed call
        // needs the parameterless HidePlayer, which does the hiding; nameof yields the same text
        // for both overloads.
        CallAfter(hide ? nameof(HidePlayer) : nameof(UnHidePlayer), 0.5f);
    }

    /// <summary>
    /// Switches the hide-out camera on before the player's object goes off, and UnHidePlayer brings
    /// the player back before the camera goes off. With a live camera, there is no step at which
    /// both are inactive.
    /// </summary>
    public void HidePlayer()
    {
        isPlayerHiding = true;
        HideOutCameraActivate(true);
        if (uiController.IsLive())
            uiController.ShowUnHideBtn(true);
        if (PlayerObj.IsLive())
            PlayerObj.SceneObject.SetActive(false);
    }

    public void UnHidePlayer()
    {
        if (PlayerObj.IsLive())
            PlayerObj.SceneObject.SetActive(true);
        isPlayerHiding = false;
        HideOutCameraActivate(false);
    }

    public void HideOutCameraActivate(bool hideCamera)
    {
        if (hideOutCameraObj.IsLive())
            hideOutCameraObj.SetActive(hideCamera);
    }

    public bool PlayerHiding() => isPlayerHiding;

    /// <summary>The camera object of the hide-out the player stands at or hides in, or none.</summary>
    public SceneObject? HideOutCamera => hideOutCameraObj;

    public void PlayerDied()
    {
        // A revive brings the player back, but the night no longer counts as escaped uncaught.
        wasCaught = true;
        if (uiController.IsLive())
            uiController.ShowGameOverPanael(true);
    }

    /// <summary>
    /// Only starts the video; health is restored in CheckForRewardedVideo. The button stays
    /// disabled until that method enables it again, so one request cannot be repeated meanwhile.
    /// </summary>
    public void RevivePlayer()
    {
        if (uiController.IsLive() && uiController.GOReviveBtn.IsLive())
            uiController.GOReviveBtn.Interactable = false;
        if (RewardedVideo.instance.IsLive())
            RewardedVideo.instance.Show_RewardedVideo();
    }

    public void CheckForRewardedVideo()
    {
        var ui = uiController.IsLive() ? uiController : null;
        if (Prefs.GetInt(GameConfiguration.GiveRewardKey, 0) == 1)
        {
            ui?.ShowGameOverPanael(false);
            PlayerHealthUpdate(100, false);
            if (PlayerObj.IsLive())
                PlayerObj.RevivePlayer();
            // Clearing the flag spends the reward, so one video gives one revive.
            Prefs.SetInt(GameConfiguration.GiveRewardKey, 0);
            ui?.ShowObjectivePanel("Congrats! You have been rewarded!");
        }
        else
            ui?.ShowObjectivePanel("Rewarded video is not loaded Please try again after few seconds!");
        if (ui != null && ui.GOReviveBtn.IsLive())
            ui.GOReviveBtn.Interactable = true;
    }

    public void PlayerHealthUpdate(int healthUpdate, bool isHurt)
    {
        if (!PlayerObj.IsLive())
            return;
        // The player object works out the new health, and the interface shows the value it
        // returns.
        var h = PlayerObj.PlayerHealthUpdate(healthUpdate, isHurt);
        if (uiController.IsLive())
            uiController.PlayerHealthUpdate(h, isHurt);
    }

    /// <summary>
    /// A missing player counts as zero health, which also stops EventController from spawning
    /// enemies.
    /// </summary>
    public int GetPlayerHealth() => PlayerObj.IsLive() ? PlayerObj.GetPlayerHealth() : 0;

    /// <summary>
    /// The first live enemy keeps the slot and a different latecomer is destroyed. Passing the
    /// current enemy again changes nothing.
    /// </summary>
    public void ActiveEnemy(SceneObject enemObj)
    {
        if (!activeEnemy.IsLive())
            activeEnemy = enemObj;
        else if (!ReferenceEquals(enemObj, activeEnemy))
            Destroy(enemObj);
    }

    /// <summary>
    /// Empties the slot without destroying the enemy, so the caller remains responsible for the
    /// object.
    /// </summary>
    public void RemoveActiveEnemy() => activeEnemy = null;

    public void DisappearEnemy(float duration)
    {
        // Two independent calls, both counted from now: with a duration below 1 s the enemy is shown before it is
        // hidden, and stays hidden while it keeps the enemy slot. Level design keeps stun durations above 1 s.
        CallAfter(nameof(HideEnemy), 1f);
        CallAfter(nameof(ShowEnemy), duration);
    }

    public void HideEnemy()
    {
        GameFeedback.PlaySound(SoundType.scream);
        if (activeEnemy.IsLive())
            activeEnemy.SetActive(false);
    }

    public void ShowEnemy()
    {
        GameFeedback.PlaySound(SoundType.witch_laughing);
        if (!activeEnemy.IsLive())
            return;
        activeEnemy.SetActive(true);
        var ai = activeEnemy.GetComponent<EnemyAiController>();
        if (ai != null)
            ai.EnableAIController();
    }

    public void LevelComplete()
    {
        // The enemy goes first, so it cannot catch the player in the five seconds before the
        // panel.
        if (activeEnemy.IsLive())
            Destroy(activeEnemy);
        if (!isplayedOnce)
        {
            isplayedOnce = true;
            Prefs.AddInt(GameConfiguration.CoinsKey, LevelCompleteCoins);
            // The coins were added on the line above; Pay receives the amount only to include it
            // in the earnings text.
            var earned = NightIncome.Pay(Prefs, currentLevel, levels.Length, wasCaught, LevelCompleteCoins);
            if (uiController.IsLive() && uiController.earnedTxt.IsLive())
                uiController.earnedTxt.Value = earned.Describe(wasCaught);
        }
        var c = Prefs.GetInt(GameConfiguration.CompletedLevelsKey, 0);
        var s = Prefs.GetInt(GameConfiguration.SelectedLevelKey, 0);
        // Progress moves on only when the selected level lies at or beyond the completed count.
        // With 5 levels, finishing index 2 at count 2 stores 3, while replaying index 0 at count 2
        // fails 2 < 1 and leaves it alone.
        if (c < s + 1)
        {
            c = Prefs.GetInt(GameConfiguration.CompletedLevelsKey, 0);
            if (c + 1 < levels.Length)
                Prefs.SetInt(GameConfiguration.CompletedLevelsKey, currentLevel + 1);
        }
        // Written after the old selection was read above, because the progress test compares
        // against the level just played.
        Prefs.SetInt(GameConfiguration.SelectedLevelKey, currentLevel + 1);
        if (currentLevelController.IsLive() && currentLevelController.LevelCompleteCutScene.IsLive())
            currentLevelController.LevelCompleteCutScene.SetActive(true);
        CallAfter(nameof(ShowLevelCompletePanel), 5f);
    }

    public void ShowLevelCompletePanel()
    {
        if (!uiController.IsLive())
            return;
        // The rating panel takes the place of the completion panel until the reviewed preference
        // reaches 1.
        if (currentLevel >= 0 && Prefs.GetInt(GameConfiguration.ReviewedKey, 0) < 1)
            uiController.ShowRateUsPanael(true);
        else
            uiController.ShowGameCompletePanel();
    }

    /// <summary>A random point of the active level where an enemy may appear; none when the level has no such point.</summary>
    public Transform? RandomSpawnPointForAI()
    {
        if (!currentLevelController.IsLive())
            return null;
        var points = currentLevelController.trapAISpawnPos;
        if (points.Length == 0)
            return null;
        // An entry that is no longer live also yields none, and the caller then spawns nothing.
        return points[World.Random.Range(0, points.Length)].OrNone();
    }

    public void PlayEnemySound()
    {
        var ai = activeEnemy.IsLive() ? activeEnemy.GetComponent<EnemyAiController>() : null;
        if (ai == null)
            return;
        // Enemies of other kinds, and an empty slot, make no sound.
        switch (ai.enemyType)
        {
            case EnemyType.child:
                GameFeedback.PlaySound(SoundType.child_laughing);
                break;
            case EnemyType.witch:
                GameFeedback.PlaySound(SoundType.witch_laughing);
                break;
        }
    }

    /// <summary>
    /// Switches the movement component alone; the player's object stays active.
    /// </summary>
    private void SetPlayerMovement(bool enabled)
    {
        var controller = PlayerObj.IsLive() ? PlayerObj.GetComponent<FirstPersonController>() : null;
        if (controller != null)
            controller.Enabled = enabled;
    }
}
