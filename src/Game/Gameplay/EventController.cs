/*
 * Turns the player's trigger contacts into game events, with the touched object's tag choosing the
 * branch in OnTriggerEnter. Each branch runs CommonActionsForAll first, which records the object
 * in eventObject and plays its animation or tries its door. Health changes go through GameManager
 * and come before SpawnEnemy, because spawning depends on the health left. SpawnEnemy then fills
 * GameManager's single enemy slot and sends the new enemy towards the event with eventObject as
 * its cause.
 */
using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>Moves with the player and reacts to the event objects it walks into: bells, health, doors, the chest, bears.</summary>
public class EventController : Component
{
    public SceneObject? Enemy2Spawn;
    public Transform? enemySpawnPoint;
    public int playerhealthVariant;
    public bool canSpawnEnemy = true;
    public SceneObject? eventObject;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        switch (obj.Tag)
        {
            case "Trap":
                GameFeedback.Warn("Keep an eye on Bells! Triggering them will call the Dezar!");
                // The body removed belongs to this controller's own object, not to the bell.
                var body = GetComponent<RigidBody>();
                if (body != null)
                    Destroy(body);
                CommonActionsForAll(obj);
                // Damage comes before the spawn, so a bell that takes the last health calls no
                // enemy.
                UpdatePlayerHealth(HealthType.damage);
                SpawnEnemy(0);
                GameFeedback.PlaySound(SoundType.trap);
                // eventObject is the bell here, set by CommonActionsForAll. That method removes
                // colliders only from objects with an animator, so a bell without one loses its
                // collider at this point.
                if (eventObject.IsLive())
                    Destroy(eventObject.GetComponent<Collider>());
                break;
            case "Health":
                GameFeedback.Warn("You Recovered Health but Child is coming!");
                CommonActionsForAll(obj);
                UpdatePlayerHealth(HealthType.regen);
                SpawnEnemy(1);
                GameFeedback.PlaySound(SoundType.scream);
                obj.SetActive(false);
                break;
            case "Door":
                CommonActionsForAll(obj);
                // The draw gives 0 or 1, since the upper bound is exclusive. It happens whether or
                // not the door opened.
                SpawnEnemy(World.Random.Range(0, 2));
                break;
            case "Chest":
                CommonActionsForAll(obj);
                var manager = GameManager.instance;
                var level = manager.IsLive() ? manager.currentLevelController : null;
                var look = CameraRayDetection.instance;
                var hand = look.IsLive() ? look.objectInHand.OrNone() : null;
                // The chest key is matched by identity with objectInHand, while doors compare
                // names with activeObject.
                if (level.IsLive() && ReferenceEquals(hand, level.KeyForChest.OrNone()))
                {
                    level.UnlockChest();
                    // Only a successful unlock switches the collider off, so a player without the
                    // key can come back and try again.
                    var collider = obj.GetComponent<Collider>();
                    if (collider != null)
                        collider.Enabled = false;
                }
                else
                    GameFeedback.Warn("You need the key for this Chest to open!");
                break;
            case "Bear":
                GameFeedback.Warn("Stay Away from Teddy Bear!");
                CommonActionsForAll(obj);
                SpawnEnemy(1);
                break;
        }
    }

    /// <summary>
    /// Works through the cases by early return: no animator, animated but no door, door without a
    /// key, door with a key. Where the animation starts, the collider is destroyed too, so the
    /// object triggers once; a door that stays locked keeps its collider for another try.
    /// </summary>
    private void CommonActionsForAll(SceneObject obj)
    {
        eventObject = obj;
        var destroyer = obj.GetComponent<DestroyObject>();
        if (destroyer != null)
            destroyer.Enabled = true;
        var animator = obj.GetComponent<Animator>();
        if (animator == null)
            return;
        var door = obj.GetComponent<DoorController>();
        if (door == null)
        {
            animator.Enabled = true;
            Destroy(obj.GetComponent<Collider>());
            return;
        }
        if (!door.KeyForThisDoor.IsLive())
        {
            animator.Enabled = true;
            DoorPassage.Opened(obj);
            Destroy(obj.GetComponent<Collider>());
            GameFeedback.PlaySound(SoundType.door);
            return;
        }
        var look = CameraRayDetection.instance;
        if (!look.IsLive() || !look.activeObject.IsLive())
            return;
        if (door.KeyForThisDoor.Name != look.activeObject.Name)
        {
            GameFeedback.Warn("The Object in your hand is not the key for this door!");
            return;
        }
        // Clearing activeObject spends the key: the next locked door finds nothing to compare and
        // stays shut until another object is set.
        look.activeObject = null;
        look.HideAllObjectsFromScreen();
        animator.Enabled = true;
        DoorPassage.Opened(obj);
        Destroy(obj.GetComponent<Collider>());
        GameFeedback.PlaySound(SoundType.door);
        // Only doors opened with a key reach this step; keyless doors returned earlier and do not
        // advance the objectives.
        if (door.isTaskCompleted)
        {
            var manager = GameManager.instance;
            if (manager.IsLive() && manager.currentLevelController.IsLive())
                manager.currentLevelController.CheckForObjectives();
        }
    }

    private void UpdatePlayerHealth(HealthType healthType)
    {
        var manager = GameManager.instance;
        if (!manager.IsLive())
            return;
        switch (healthType)
        {
            case HealthType.damage:
                // The cause is set before the health drops, so a death from this blow is not put
                // down to an earlier enemy.
                manager.lastBlowBy = EnemyType.none;
                manager.PlayerHealthUpdate(playerhealthVariant, true);
                break;
            case HealthType.regen:
                manager.PlayerHealthUpdate(playerhealthVariant, false);
                break;
        }
    }

    private void SpawnEnemy(int enemyNum)
    {
        var manager = GameManager.instance;
        if (!manager.IsLive())
            return;
        // Refreshes canSpawnEnemy from the current health, overwriting any value set from outside
        // before it is read.
        CheckForPlayerHealth();
        if (!canSpawnEnemy || manager.activeEnemy.IsLive())
            return;
        var point = manager.RandomSpawnPointForAI();
        // A level without AI spawn points, or without that template, calls no enemy.
        if (!point.IsLive() || enemyNum < 0 || enemyNum >= manager.Enemies.Length || !manager.Enemies[enemyNum].IsLive())
            return;
        enemySpawnPoint = point;
        Enemy2Spawn = manager.Enemies[enemyNum];
        var clone = World.Clone(Enemy2Spawn, enemySpawnPoint.Position, enemySpawnPoint.Rotation);
        // A template kept in the scene stays inactive so that it never hunts itself; its copy hunts at once.
        clone.SetActive(true);
        var pace = manager.currentLevelController.IsLive() ? manager.currentLevelController.GetComponent<EnemyPace>() : null;
        pace?.ApplyTo(clone);
        // The clone must hold the slot before PlayEnemySound, which picks the sound from
        // activeEnemy.
        manager.ActiveEnemy(clone);
        var ai = clone.GetComponent<EnemyAiController>();
        if (ai != null)
            ai.AssignEventPosition(enemySpawnPoint.Position, true, eventObject);
        manager.PlayEnemySound();
    }

    private void CheckForPlayerHealth()
    {
        var manager = GameManager.instance;
        canSpawnEnemy = manager.IsLive() && manager.GetPlayerHealth() > 0;
    }
}
