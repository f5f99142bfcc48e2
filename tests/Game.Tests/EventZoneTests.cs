/*
 * Walks the player into event objects and doors in a running gameplay world and checks what each
 * one does to health, warning text, sounds and enemies. Each row builds its own world, gets past
 * the objective panel, adds the props and enemy templates it needs, then moves the player onto the
 * object and runs one frame before reading the result.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests;

[Collection("Game")]
public sealed class EventZoneTests
{
    /// <summary>
    /// Lies 4 m beyond level 0's spawn point (1, 0, 2), clear of a prop 1 m wide, and inside the
    /// navigation floor that the called enemy needs.
    /// </summary>
    private static readonly Vector3 Spot = new(1, 0, 6);

    /// <summary>
    /// The trap rows subtract the variant (100 - 20 = 80), the pick-up adds it with a cap (90 + 30
    /// gives 100) and the bear leaves health alone. The trap row that ends at 0 expects no enemy.
    /// </summary>
    [Theory]
    // tag, health before, variant → health after, enemy called, warning, last sound
    [InlineData("Trap", 100, 20, 80, EnemyType.witch, "Keep an eye on Bells! Triggering them will call the Dezar!", "trap")]
    [InlineData("Trap", 20, 20, 0, null, "Keep an eye on Bells! Triggering them will call the Dezar!", "trap")]
    [InlineData("Health", 90, 30, 100, EnemyType.child, "You Recovered Health but Child is coming!", "scream")]
    [InlineData("Bear", 100, 30, 100, EnemyType.child, "Stay Away from Teddy Bear!", "child_laughing")]
    public void Each_event_changes_the_health_calls_its_enemy_and_warns(string tag, int before, int variant, int after, EnemyType? called, string warning, string lastSound)
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddEventController(variant);
        w.AddNavFloor();
        // Both templates are registered, so the expected type shows which one the event chose.
        w.AddEnemyTemplate(EnemyType.witch);
        w.AddEnemyTemplate(EnemyType.child);
        w.Player.playerHealth = before;
        var obj = w.AddProp("Event", tag, Spot, size: 1f);

        // PlacePlayer only sets the pose; the overlap with the prop takes effect in the frame that
        // follows.
        w.PlacePlayer(Spot);
        w.Frames(1);

        Assert.Equal(after, w.Player.GetPlayerHealth());
        Assert.Equal(warning, w.Ui.WarningTxt!.Value);
        Assert.Equal(lastSound, w.EffectsPlayed.Last());
        // Without an active enemy the chain ends in null, which matches the null in the row.
        var enemy = w.Manager.activeEnemy.OrNone()?.GetComponent<EnemyAiController>();
        Assert.Equal(called, enemy?.enemyType);
        if (enemy != null)
        {
            Assert.True(enemy.ActivateEnemy);
            Assert.Equal(Spot, enemy.eventObjPos);
        }
        if (tag == "Trap")
            Assert.Null(obj.GetComponent<Collider>());
        if (tag == "Health")
            Assert.False(obj.ActiveSelf);

        // Out and in again: a bell and a pick-up react once, a bear without an animator every time.
        w.PlacePlayer(new Vector3(1, 0, -8));
        w.Frames(1);
        // Cleared while the player stands outside, so text found later must come from the second
        // entry.
        w.Ui.WarningTxt.Value = "";
        if (obj.ActiveSelf)
        {
            w.PlacePlayer(Spot);
            w.Frames(1);
        }
        Assert.Equal(tag == "Bear" ? warning : "", w.Ui.WarningTxt.Value);
        Assert.Equal(after, w.Player.GetPlayerHealth());
    }

    /// <summary>
    /// A door without a key opens whatever the hand shows. With a key, a hand model of the same
    /// name opens it, another name brings the warning, and an empty hand leaves it shut without
    /// one.
    /// </summary>
    [Theory]
    // the door's key, what the hand shows, completes an objective → opens, warning
    [InlineData(false, null, false, true, null)]
    [InlineData(true, "DoorKey", true, true, null)]
    [InlineData(true, "DoorKey", false, true, null)]
    [InlineData(true, "Hammer", false, false, "The Object in your hand is not the key for this door!")]
    [InlineData(true, null, false, false, null)]
    public void A_door_opens_for_anyone_or_for_a_hand_model_named_like_its_key_and_calls_an_enemy_either_way(bool locked, string? inHand, bool task, bool opens, string? warning)
    {
        // Only level 0, where the door stands, is task based.
        using var w = new GameTestWorld(configureLevel: (i, level, _) => level.isTaskBasedLevel = i == 0).Start();
        w.PlayFromStart();
        w.AddEventController(20);
        w.AddLookAt("DoorKey", "Hammer");
        w.AddNavFloor();
        w.AddEnemyTemplate(EnemyType.witch);
        w.AddEnemyTemplate(EnemyType.child);
        var door = w.AddProp("Door", "Door", Spot, size: 1f);
        var hinge = door.AddComponent<Animator>();
        // Starts disabled, so that Enabled turning true is the sign that the door opened.
        hinge.Enabled = false;
        var data = door.AddComponent<DoorController>();
        data.KeyForThisDoor = locked ? w.AddProp("DoorKey", "Key", new Vector3(-10, 0, -5)) : null;
        data.isTaskCompleted = task;
        // The held object is a separate one that shares only its name with the door's key, so the
        // match cannot rest on the same instance.
        if (inHand != null)
            w.Look.ShowThisObjectOnScreen(w.AddProp(inHand, "Key", new Vector3(-12, 0, -5)));
        // Counted beforehand because starting the level may already have logged it; the check
        // below looks at the difference.
        var checks = w.Log.Count("Checking for objectives");

        w.PlacePlayer(Spot);
        w.Frames(1);

        Assert.Equal(opens, hinge.Enabled);
        Assert.Equal(opens, door.GetComponent<Collider>() == null);
        Assert.Equal(opens, w.EffectsPlayed.Contains("door"));
        // The text field can hold an old value while hidden, so it counts as a warning only when
        // its object is active.
        Assert.Equal(warning, w.Ui.WarningTxt!.SceneObject.ActiveSelf ? w.Ui.WarningTxt.Value : null);
        Assert.Equal(task && opens ? checks + 1 : checks, w.Log.Count("Checking for objectives"));
        // Opening with a key uses it up: the hand is emptied and its model hidden.
        if (locked && opens)
        {
            Assert.Null(w.Look.activeObject);
            Assert.Null(w.Look.objectInHand);
            Assert.False(w.HandModel("DoorKey")!.ActiveSelf);
        }
        Assert.True(w.Manager.activeEnemy.IsLive());
    }
}
