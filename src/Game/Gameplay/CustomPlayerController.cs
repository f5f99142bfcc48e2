/*
 * Turns what the player's body touches into game events. OnTriggerEnter picks a reaction by the
 * object's tag, often checking objectInHand from CameraRayDetection, and starts a routine or a
 * delayed call that ends in the GameManager, its current level or the code machine. Health changes
 * go through PlayerHealthUpdate, while a witch's catch takes its own path through
 * CheckForEnemyType; RevivePlayer restores the cameras, controller and health.
 */
using System.Collections.Generic;
using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>The player's body: trigger reactions by tag, health within 0..100, death and revive.</summary>
public class CustomPlayerController : Component
{
    public static CustomPlayerController? instance;

    public SceneObject? MainCameraObj;
    public SceneObject? DeathCameraObj;
    public int playerHealth = 100;
    /// <summary>
    /// Keeps boards broken close together from counting twice. A board reports 5 seconds after its
    /// start and holds this for 3 more, so a second one begun 2 seconds after the first reaches the
    /// check at 7, finds it set and reports nothing.
    /// </summary>
    private bool isPlayedOnce;

    protected override void OnCreated() => instance = this;

    public int GetPlayerHealth() => playerHealth;

    /// <summary>
    /// Takes healthVariant off when isHurt, otherwise adds it, and returns the resulting health.
    /// Damage of 50 at 30 stores 0 and reports the death; healing of 25 at 90 stops at 100.
    /// </summary>
    public int PlayerHealthUpdate(int healthVariant, bool isHurt)
    {
        var h = playerHealth;
        if (isHurt)
        {
            // A dead player is not reported again.
            if (h < 1)
                return h;
            h -= healthVariant;
            playerHealth = h;
            if (h > 0)
                return h;
            // Health is brought up to 0 before the death is reported, so code called from there
            // does not read a negative value.
            playerHealth = 0;
            if (GameManager.instance.IsLive())
                GameManager.instance.PlayerDied();
            return playerHealth;
        }
        if (h > 99)
            return h;
        playerHealth = Math.Min(h + healthVariant, 100);
        return playerHealth;
    }

    /// <summary>
    /// Undoes what CheckForEnemyType did to the cameras and the controller, and removes the active
    /// enemy first.
    /// </summary>
    public void RevivePlayer()
    {
        var manager = GameManager.instance;
        if (manager.IsLive() && manager.activeEnemy.IsLive())
            Destroy(manager.activeEnemy);
        GameFeedback.PlaySound(SoundType.scream);
        if (MainCameraObj.IsLive())
            MainCameraObj.SetActive(true);
        if (DeathCameraObj.IsLive())
            DeathCameraObj.SetActive(false);
        SetController(true);
        playerHealth = 100;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        // Enemies are left out whatever their tag.
        if (obj.GetComponent<EnemyAiController>() != null)
            return;
        var manager = GameManager.instance;
        var hand = CameraRayDetection.instance.IsLive() ? CameraRayDetection.instance.objectInHand : null;
        switch (obj.Tag)
        {
            case "HideOut":
                if (manager.IsLive())
                {
                    // A hide-out's first child is handed over as its camera; a hide-out without
                    // children gives null.
                    var camera = obj.Transform.ChildCount > 0 ? obj.Transform.GetChild(0).SceneObject : null;
                    manager.ShowHideButton(true, camera);
                }
                break;
            case "Woods":
                if (hand.IsLive() && hand.Name == "Hammer")
                    StartRoutine(DestroyWoods(obj));
                else
                    GameFeedback.Warn("You need hammer to break it. Find the hammer!");
                break;
            case "Chair":
                var key = manager.IsLive() && manager.currentLevelController.IsLive() ? manager.currentLevelController.KeyForThisChair.OrNone() : null;
                // Compares the object itself, not its name as the hammer and code checks do, so
                // another object with the key's name does not fit.
                if (ReferenceEquals(hand.OrNone(), key))
                {
                    GameFeedback.QuickFade();
                    CallAfter(MissionCompleted, 0.5f);
                }
                else
                    GameFeedback.Warn("You need the key to unlock it!");
                break;
            case "CodeMachine":
                if (hand.IsLive() && hand.Name == "Code")
                {
                    GameFeedback.QuickFade();
                    CallAfter(CodeEnteringEnable, 0.5f);
                }
                else
                    GameFeedback.Warn("You need to find the code and enter it here!");
                break;
        }
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var obj = other.SceneObject;
        switch (obj.Tag)
        {
            case "HideOut":
                if (GameManager.instance.IsLive())
                    GameManager.instance.ShowHideButton(false, null);
                break;
            case "Woods":
                var look = CameraRayDetection.instance;
                if (look.IsLive() && look.objectInHand.IsLive() && look.objectInHand.Name == "Hammer")
                    SetAnimator(look.activeObject, false);
                break;
        }
    }

    /// <summary>Breaks one board: swing, remove the board, put the hammer away, then move the objectives on once.</summary>
    public IEnumerator<Wait> DestroyWoods(SceneObject obj)
    {
        var look = CameraRayDetection.instance;
        if (obj.IsLive())
        {
            var collider = obj.GetComponent<Collider>();
            // Switched off at once, since the board itself stays for another second while the
            // hammer swings.
            if (collider != null)
                collider.Enabled = false;
            obj.Transform.Detach();
        }
        SetAnimator(look.IsLive() ? look.activeObject : null, true);
        yield return Wait.ForSeconds(1f);

        SetAnimator(look.IsLive() ? look.activeObject : null, false);
        Destroy(obj);
        yield return Wait.ForSeconds(2f);

        // activeObject is read again after the waits, so what is put away is the model held now.
        // It must be hidden before the gun returns, or both would show.
        if (look.IsLive() && look.activeObject.IsLive())
        {
            look.activeObject.SetActive(false);
            look.GunBackInHand();
        }
        yield return Wait.ForSeconds(2f);

        if (!isPlayedOnce)
        {
            isPlayedOnce = true;
            var manager = GameManager.instance;
            if (manager.IsLive() && manager.currentLevelController.IsLive())
                manager.currentLevelController.CheckForObjectives();
        }
        yield return Wait.ForSeconds(3f);

        isPlayedOnce = false;
    }

    /// <summary>
    /// Clears the friend, the closing scene and the player from view before the level is reported
    /// complete; without a live manager nothing happens, not even the sound.
    /// </summary>
    public void MissionCompleted()
    {
        var manager = GameManager.instance;
        if (!manager.IsLive())
            return;
        var level = manager.currentLevelController;
        if (level.IsLive())
        {
            if (level.friendObj.IsLive())
                level.friendObj.SetActive(false);
            if (level.LevelCompleteCutScene.IsLive())
                level.LevelCompleteCutScene.SetActive(false);
        }
        if (manager.PlayerObj.IsLive())
            manager.PlayerObj.SceneObject.SetActive(false);
        manager.LevelComplete();
        GameFeedback.PlaySound(SoundType.gameComplete);
    }

    /// <summary>
    /// The machine is searched for in the world at the moment of use; a level without one simply
    /// skips the scene.
    /// </summary>
    public void CodeEnteringEnable()
    {
        var machine = World.FindFirst<CodeEntering>();
        if (machine != null)
            machine.EnableCoding();
    }

    /// <summary>The witch's catch: the enemy vanishes, the death camera shows, and the player dies 1.5 s later.</summary>
    public void CheckForEnemyType(SceneObject enemyObj)
    {
        var ai = enemyObj.IsLive() ? enemyObj.GetComponent<EnemyAiController>() : null;
        if (ai == null || ai.enemyType != EnemyType.witch)
            return;
        enemyObj.SetActive(false);
        if (MainCameraObj.IsLive())
            MainCameraObj.SetActive(false);
        if (DeathCameraObj.IsLive())
            DeathCameraObj.SetActive(true);
        // Stops the player's control during the 1.5 seconds before the death is reported;
        // RevivePlayer turns it on again.
        SetController(false);
        GameFeedback.PlaySound(SoundType.witch_laughing);
        CallAfter(PlayerDied, 1.5f);
    }

    public void PlayerDied()
    {
        if (GameManager.instance.IsLive())
            GameManager.instance.PlayerDied();
    }

    private void SetController(bool enabled)
    {
        var controller = GetComponent<FirstPersonController>();
        if (controller != null)
            controller.Enabled = enabled;
    }

    /// <summary>
    /// Switches the Animator of a held model, which starts or stops the hammer's swing; a missing
    /// object or Animator is ignored.
    /// </summary>
    private static void SetAnimator(SceneObject? obj, bool enabled)
    {
        var animator = obj.IsLive() ? obj.GetComponent<Animator>() : null;
        if (animator != null)
            animator.Enabled = enabled;
    }
}
