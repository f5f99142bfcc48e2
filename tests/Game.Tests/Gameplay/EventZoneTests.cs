/*
 * Checks what happens when the player's body enters the volume of a trap, pick-up, bear, door or
 * chest. Each test builds its own world, brings it to play and adds the event reactions, a
 * navigation floor and the enemy templates before moving the player. PlacePlayer only sets the
 * position, so a frame must run before the results can be read from the health, the warning text,
 * the played effects and the manager's enemy slot. Templates are registered witch first, child
 * second, and code that reads Manager.Enemies by index depends on that order.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

[Collection("Game")]
public sealed class EventZoneTests
{
    /// <summary>
    /// Lies on the navigation floor and 14 m from (1, 0, -8), where the tests step out, so a 1 m
    /// volume here is clearly left and entered again.
    /// </summary>
    private static readonly Vector3 Spot = new(1, 0, 6);

    /// <summary>
    /// The health stays within 0 and 100: 20 - 20 gives 0, and 90 + 30 gives 100 instead of 120.
    /// The trap that takes the last health still warns and sounds, but no enemy is expected in the
    /// slot.
    /// </summary>
    [Theory]
    // tag, health before, variant → health after, enemy called, warning, last sound
    [InlineData("Trap", 100, 20, 80, EnemyType.witch, "Keep an eye on Bells! Triggering them will call the Dezar!", "trap")]
    [InlineData("Trap", 20, 20, 0, null, "Keep an eye on Bells! Triggering them will call the Dezar!", "trap")]
    [InlineData("Health", 90, 30, 100, EnemyType.child, "You Recovered Health but Child is coming!", "scream")]
    [InlineData("Bear", 100, 30, 100, EnemyType.child, "Stay Away from Teddy Bear!", "child_laughing")]
    public void EachEventChangesTheHealthCallsItsEnemyAndWarns(string tag, int before, int variant, int after, EnemyType? called, string warning, string lastSound)
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddEventController(variant);
        w.AddNavFloor();
        w.AddEnemyTemplate(EnemyType.witch);
        w.AddEnemyTemplate(EnemyType.child);
        // Set after play has begun and before the touch, so the row's starting health is what the
        // event changes.
        w.Player.playerHealth = before;
        var obj = w.AddProp("Event", tag, Spot, size: 1f);

        w.PlacePlayer(Spot);
        w.Frames(1);

        Assert.Equal(after, w.Player.GetPlayerHealth());
        Assert.Equal(warning, w.Ui.WarningTxt!.Value);
        Assert.Equal(lastSound, w.EffectsPlayed.Last());
        // Null in the row that expects no enemy, so the one comparison below covers both outcomes.
        var enemy = w.Manager.activeEnemy.OrNone()?.GetComponent<EnemyAiController>();
        Assert.Equal(called, enemy?.enemyType);
        if (enemy != null)
        {
            Assert.True(enemy.ActivateEnemy);
            // The enemy is sent to the place of the event object.
            Assert.Equal(Spot, enemy.eventObjPos);
        }
        // A trap loses its collider but stays in the scene, while a pick-up without an animator is
        // switched off as a whole. Either way there is no volume left to touch again.
        if (tag == "Trap")
            Assert.Null(obj.GetComponent<Collider>());
        if (tag == "Health")
            Assert.False(obj.ActiveSelf);

        // Out and in again: a bell and a pick-up react once, a bear without an animator every time.
        w.PlacePlayer(new Vector3(1, 0, -8));
        // A frame outside the volume is needed, or the next placing would not count as a new
        // entry.
        w.Frames(1);
        // Emptied so that a repeated warning can be told from the text left by the first one.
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
    /// Without a pace component the factor is 1, and a scale of 0 also counts as 1 instead of
    /// freezing the enemy. A scale of 1.3 multiplies both speed and acceleration.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1.3f, 1.3f)]
    [InlineData(0f, 1f)]
    public void TheLevelSetsThePaceOfTheEnemyItCallsAndLeavesTheTemplateAlone(float? scale, float expected)
    {
        using var w = Playing();
        if (scale is { } s)
            w.Levels[0].SceneObject.AddComponent<EnemyPace>().SpeedScale = s;
        // Index 0 is the witch, the template that a trap calls. Its values are read before the
        // touch so that the last assertion can show that only the copy was scaled.
        var template = w.Manager.Enemies[0].GetComponent<NavAgent>()!;
        var (speed, acceleration) = (template.Speed, template.Acceleration);
        w.AddProp("Bell", "Trap", Spot, size: 1f);

        w.PlacePlayer(Spot);
        w.Frames(1);

        var agent = w.Manager.activeEnemy!.GetComponent<NavAgent>()!;
        Assert.Equal(speed * expected, agent.Speed, 4);
        Assert.Equal(acceleration * expected, agent.Acceleration, 4);
        Assert.Equal((speed, acceleration), (template.Speed, template.Acceleration));
    }

    /// <summary>
    /// A door without a key opens whatever the hand holds. A locked one compares names: the wrong
    /// object gives a warning, while an empty hand leaves the door shut without one.
    /// </summary>
    [Theory]
    // the door's key, what the hand shows, completes an objective → opens, warning
    [InlineData(false, null, false, true, null)]
    [InlineData(true, "DoorKey", true, true, null)]
    [InlineData(true, "DoorKey", false, true, null)]
    [InlineData(true, "Hammer", false, false, "The Object in your hand is not the key for this door!")]
    [InlineData(true, null, false, false, null)]
    public void ADoorOpensForAnyoneOrForAHandModelNamedLikeItsKeyAndCallsAnEnemyEitherWay(bool locked, string? inHand, bool task, bool opens, string? warning)
    {
        // Only level 0 is task based, so a door marked as completing an objective has a check to
        // trigger there.
        using var w = new GameTestWorld(configureLevel: (i, level, _) => level.isTaskBasedLevel = i == 0).Start();
        w.PlayFromStart();
        w.AddEventController(20);
        w.AddLookAt("DoorKey", "Hammer");
        w.AddNavFloor();
        w.AddEnemyTemplate(EnemyType.witch);
        w.AddEnemyTemplate(EnemyType.child);
        var door = w.AddProp("Door", "Door", Spot, size: 1f);
        var hinge = door.AddComponent<Animator>();
        // The animator starts disabled, so finding it enabled later means that the door was
        // opened.
        hinge.Enabled = false;
        var data = door.AddComponent<DoorController>();
        data.KeyForThisDoor = locked ? w.AddProp("DoorKey", "Key", new Vector3(-10, 0, -5)) : null;
        data.isTaskCompleted = task;
        // This is a second object, not the one assigned to KeyForThisDoor. The "DoorKey" rows open
        // the door all the same, because only the name has to match.
        if (inHand != null)
            w.Look.ShowThisObjectOnScreen(w.AddProp(inHand, "Key", new Vector3(-12, 0, -5)));
        // Counted before the touch, so that checks logged during the setup don't matter and
        // exactly one more is expected when a task door opens.
        var checks = w.Log.Count("Checking for objectives");

        w.PlacePlayer(Spot);
        w.Frames(1);

        Assert.Equal(opens, hinge.Enabled);
        Assert.Equal(opens, door.GetComponent<Collider>() == null);
        Assert.Equal(opens, w.EffectsPlayed.Contains("door"));
        // A hidden warning widget counts as no warning, whatever text it still holds.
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

    /// <summary>
    /// Brings a world to play with all that a touch needs. The tests add their props afterwards,
    /// and the look-at camera where the hand matters.
    /// </summary>
    private static GameTestWorld Playing(int playerhealthVariant = 20)
    {
        var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddEventController(playerhealthVariant);
        w.AddNavFloor();
        w.AddEnemyTemplate(EnemyType.witch);
        w.AddEnemyTemplate(EnemyType.child);
        return w;
    }

    /// <summary>
    /// Makes a fresh entry into the volume at the spot. The warning is emptied while the player is
    /// outside, so any text found afterwards comes from this entry.
    /// </summary>
    private static void StepOutAndIn(GameTestWorld w)
    {
        w.PlacePlayer(new Vector3(1, 0, -8));
        w.Frames(1);
        w.Ui.WarningTxt!.Value = "";
        w.PlacePlayer(Spot);
        w.Frames(1);
    }

    /// <summary>
    /// With an animator the object starts it and loses its collider, which limits it to one
    /// reaction. The bear without one keeps its collider and reacts again.
    /// </summary>
    [Theory]
    // tag, the object has an animator → it reacts to every touch
    [InlineData("Bear", true, false)]
    [InlineData("Bear", false, true)]
    [InlineData("Health", true, false)]
    public void AnAnimatedBearOrPickUpReactsOnceAndABearWithoutOneWarnsAndCallsTheChildEachTime(string tag, bool animated, bool everyTime)
    {
        using var w = Playing(playerhealthVariant: 10);
        // Low enough that a second pick-up would show: 50 + 10 gives 60, and another 10 would not
        // be hidden by the limit of 100.
        w.Player.playerHealth = 50;
        var obj = w.AddProp("Event", tag, Spot, size: 1f);
        var animator = animated ? obj.AddComponent<Animator>() : null;
        if (animator != null)
            animator.Enabled = false;
        var warning = tag == "Bear" ? "Stay Away from Teddy Bear!" : "You Recovered Health but Child is coming!";

        w.PlacePlayer(Spot);
        w.Frames(1);
        Assert.Equal(warning, w.Ui.WarningTxt!.Value);
        var first = w.Manager.activeEnemy.OrNone();
        Assert.Equal(EnemyType.child, first?.GetComponent<EnemyAiController>()!.enemyType);
        if (animator != null)
        {
            Assert.True(animator.Enabled);
            Assert.Null(obj.GetComponent<Collider>());
        }
        var health = w.Player.GetPlayerHealth();

        // With the child gone, a touch that reacts calls a new one.
        w.World.Destroy(first);
        StepOutAndIn(w);
        Assert.Equal(everyTime ? warning : "", w.Ui.WarningTxt.Value);
        var second = w.Manager.activeEnemy.OrNone();
        Assert.Equal(everyTime, second != null);
        // Holds in both cases: the second is either a new child or null, while the first was a
        // real object.
        Assert.NotSame(first, second);

        // With a child in the level, the touch still warns but calls no other.
        StepOutAndIn(w);
        Assert.Equal(everyTime ? warning : "", w.Ui.WarningTxt.Value);
        // Where nothing reacts, both sides are null. Otherwise the child already in the slot must
        // still be the same object.
        Assert.Same(second, w.Manager.activeEnemy.OrNone());
        Assert.Equal(health, w.Player.GetPlayerHealth());
    }

    /// <summary>
    /// Handles to the parts of a chest that the tests inspect after the touch.
    /// </summary>
    private sealed class Chest
    {
        public SceneObject Obj = null!, Key = null!, Content = null!;
        public Animator Lid = null!;
    }

    /// <summary>The chest of level 0 at the spot: a base, a lid with its animator (child 1), its key and its content.</summary>
    private static Chest AddChest(GameTestWorld w)
    {
        var chest = new Chest { Obj = w.AddProp("Chest", "Chest", Spot, size: 1f) };
        // The base is created before the lid so that the lid becomes child 1.
        w.Scene.CreateObject("Base", chest.Obj.Transform);
        chest.Lid = w.Scene.CreateObject("Lid", chest.Obj.Transform).AddComponent<Animator>();
        chest.Lid.Enabled = false;
        chest.Key = w.AddProp("ChestKey", "Key", new Vector3(-10, 0, -5));
        // The name must equal that of a hand model, since the content is shown in the hand by
        // name.
        chest.Content = w.Scene.CreateObject("Amulet", chest.Obj.Transform);
        w.Levels[0].ChestObj = chest.Obj;
        w.Levels[0].KeyForChest = chest.Key;
        w.Levels[0].ObjInsideChest = chest.Content;
        return chest;
    }

    [Fact]
    public void TheChestTouchedWithItsKeyEmptiesTheHandOpensAndTwoSecondsLaterHandsOverItsContent()
    {
        using var w = Playing();
        w.AddLookAt("ChestKey", "Amulet");
        var chest = AddChest(w);
        w.Look.ShowThisObjectOnScreen(chest.Key);
        Assert.True(w.HandModel("ChestKey")!.ActiveSelf);
        // Leaves only the sounds made by the touch itself.
        w.Played.Clear();

        w.PlacePlayer(Spot);
        w.Frames(1);

        Assert.Null(w.Look.objectInHand);
        Assert.False(w.HandModel("ChestKey")!.ActiveSelf);
        Assert.True(chest.Lid.Enabled);
        Assert.Contains("door", w.EffectsPlayed);
        var volume = chest.Obj.GetComponent<Collider>();
        Assert.NotNull(volume);
        // Unlike a door's collider, the chest's is kept and only disabled.
        Assert.False(volume.Enabled);
        Assert.False(w.Ui.WarningTxt!.SceneObject.ActiveSelf);

        // Just short of the two-second delay, the content must still lie in the chest with the
        // hand empty. The two frames that follow carry the clock past it.
        w.Seconds(1.96f);
        Assert.True(chest.Content.ActiveSelf);
        Assert.Null(w.Look.objectInHand);
        w.Frames(2);
        Assert.False(chest.Content.ActiveSelf);
        Assert.Same(chest.Content, w.Look.objectInHand);
        Assert.True(w.HandModel("Amulet")!.ActiveSelf);
        Assert.Same(w.HandModel("Amulet"), w.Look.activeObject);
    }

    /// <summary>
    /// A chest compares the object itself, unlike a door, which compares names. That is why even
    /// the "ChestKey" row is refused.
    /// </summary>
    [Theory]
    // what the hand holds when the player walks into the chest
    [InlineData("Hammer")]
    [InlineData("ChestKey")]
    [InlineData(null)]
    public void TheChestTouchedWithoutItsVeryKeyWarnsEachTimeAndStaysShut(string? inHand)
    {
        using var w = Playing();
        w.AddLookAt("ChestKey", "Hammer", "Amulet");
        var chest = AddChest(w);
        // A "ChestKey" in hand here is another object of the same name, not the level's chest key.
        var held = inHand == null ? null : w.AddProp(inHand, "Key", new Vector3(-12, 0, -5));
        if (held != null)
            w.Look.ShowThisObjectOnScreen(held);

        w.PlacePlayer(Spot);
        w.Frames(1);
        Assert.Equal("You need the key for this Chest to open!", w.Ui.WarningTxt!.Value);
        StepOutAndIn(w);
        Assert.Equal("You need the key for this Chest to open!", w.Ui.WarningTxt.Value);

        Assert.False(chest.Lid.Enabled);
        Assert.True(chest.Obj.GetComponent<Collider>()!.Enabled);
        Assert.Same(held, w.Look.objectInHand);
        // Longer than the two-second handover, so content given out by mistake would show up here.
        w.Seconds(2.5f);
        Assert.True(chest.Content.ActiveSelf);
        Assert.Same(held, w.Look.objectInHand);
    }
}
