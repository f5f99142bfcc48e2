/*
 * Covers the player's health limits and what happens when the body walks into hide-outs, boards,
 * the chair, the code machine or an enemy. Playing starts play and then adds the body volume and
 * the look-at; a test places a tagged prop at Spot, puts something in the hand with Hold where
 * needed, and moves the player with WalkInto and WalkOut. The outcome depends on the prop's tag
 * together with objectInHand, and much of it comes after a delay, so assertions are placed just
 * before and just after the expected moment.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

[Collection("Game")]
public sealed class PlayerBodyTests
{
    /// <summary>
    /// WalkOut puts the player at z = -8, 14 m from here, so a prop at this place is clearly left.
    /// </summary>
    private static readonly Vector3 Spot = new(1, 0, 6);

    /// <summary>Play running, a body volume, a look-at camera with a hammer, a key and a code paper in hand models.</summary>
    private static GameTestWorld Playing(Action<int, LevelController, Scene>? configure = null)
    {
        var w = new GameTestWorld(configureLevel: configure).Start();
        w.PlayFromStart();
        w.AddBodyVolume();
        w.AddLookAt("Hammer", "Key", "Code");
        return w;
    }

    /// <summary>Takes a world object of that name into the hand, as the chest does.</summary>
    private static SceneObject Hold(GameTestWorld w, string name, string tag = "Key")
    {
        // Placed far from both Spot and the WalkOut position, so the body does not touch it by
        // accident.
        var obj = w.AddProp(name, tag, new Vector3(-10, 0, -5));
        w.Look.ShowThisObjectOnScreen(obj);
        return obj;
    }

    /// <summary>
    /// Moving the player is not enough: the frame afterwards is what lets the overlap be noticed
    /// and handled.
    /// </summary>
    private static void WalkInto(GameTestWorld w, SceneObject volume)
    {
        w.PlacePlayer(volume.Transform.Position);
        w.Frames(1);
    }

    private static void WalkOut(GameTestWorld w)
    {
        w.PlacePlayer(new Vector3(1, 0, -8));
        w.Frames(1);
    }

    /// <summary>
    /// Gives null while the warning is hidden, so an old text still stored in the widget does not
    /// count as shown.
    /// </summary>
    private static string? Warning(GameTestWorld w) => w.Ui.WarningTxt!.SceneObject.ActiveSelf ? w.Ui.WarningTxt.Value : null;

    /// <summary>
    /// Hurting subtracts and healing adds, within 0 to 100: 20 - 30 gives 0, 80 + 50 gives 100.
    /// Death is reported on the step from above 0 down to 0, so the row that starts at 0 and is
    /// hurt reports nothing. Healing from 0 does work and gives 40.
    /// </summary>
    [Theory]
    // start, amount, hurt → returned, death reported
    [InlineData(20, 30, true, 0, true)]
    [InlineData(1, 1, true, 0, true)]
    [InlineData(0, 10, true, 0, false)]
    [InlineData(31, 30, true, 1, false)]
    [InlineData(80, 50, false, 100, false)]
    [InlineData(100, 10, false, 100, false)]
    [InlineData(0, 40, false, 40, false)]
    public void HealthStaysWithin0And100AndDeathIsReportedOnce(int start, int amount, bool hurt, int expected, bool died)
    {
        using var w = new GameTestWorld().Start();
        w.Player.playerHealth = start;
        w.Played.Clear();

        Assert.Equal(expected, w.Player.PlayerHealthUpdate(amount, hurt));
        Assert.Equal(expected, w.Player.GetPlayerHealth());
        Assert.Equal(died, w.Ui.GameOverPanel!.ActiveSelf);
        Assert.Equal(died ? 1 : 0, w.EffectsPlayed.Count(c => c == "gameOver"));

        // A further hurt of a dead player reports nothing again.
        if (expected == 0)
        {
            Assert.Equal(0, w.Player.PlayerHealthUpdate(30, true));
            Assert.Equal(died ? 1 : 0, w.EffectsPlayed.Count(c => c == "gameOver"));
        }
    }

    [Fact]
    public void AHideOutShowsTheHideButtonWithItsCameraAndLeavingForgetsIt()
    {
        using var w = Playing();
        var hideOut = w.AddProp("Wardrobe", "HideOut", Spot, size: 1f);
        var camera = w.Scene.CreateObject("WardrobeCamera", hideOut.Transform);
        // Switched off first, so that finding it active after HidePlayer proves the hide-out's
        // child was used as the camera.
        camera.SetActive(false);

        WalkInto(w, hideOut);
        Assert.True(w.Ui.hideBtn!.SceneObject.ActiveSelf);
        w.Ui.HidePlayer();
        // Hiding and coming out do not switch the camera at once, so each gets half a second to
        // finish.
        w.Seconds(0.5f);
        Assert.True(camera.ActiveSelf);
        w.Ui.UnHidePlayer();
        w.Seconds(0.5f);

        WalkOut(w);
        Assert.False(w.Ui.hideBtn.SceneObject.ActiveSelf);
        Assert.False(camera.ActiveSelf);
    }

    [Fact]
    public void TheHammerBreaksABoardPutsItselfAwayAndMovesTheObjectivesOn()
    {
        using var w = Playing((i, level, _) => level.isTaskBasedLevel = i == 0);
        var board = w.AddProp("Boards", "Woods", Spot, size: 1f);
        var parent = w.Scene.CreateObject("Passage", w.Levels[0].Transform);
        // The board gets a parent so that the null Parent asserted after the blow shows it was
        // detached.
        board.Transform.SetParent(parent.Transform);
        Hold(w, "Hammer", "Hammer");
        var hammer = w.HandModel("Hammer")!;
        var swing = hammer.GetComponent<Animator>()!;

        WalkInto(w, board);
        // The collider goes off with the blow while the board itself lives on for about a second.
        Assert.False(board.GetComponent<Collider>()!.Enabled);
        Assert.Null(board.Parent);
        Assert.True(swing.Enabled);

        // The board goes 1 s after the blow: it is still live at 0.98 s and gone two frames later.
        // The swing stops at the same moment.
        w.Seconds(0.98f);
        Assert.True(board.IsLive());
        w.Frames(2);
        Assert.False(board.IsLive());
        Assert.False(swing.Enabled);

        // The hammer model is put away about 3 s after the blow, bracketed in the same way.
        w.Seconds(1.96f);
        Assert.True(hammer.ActiveSelf);
        w.Frames(2);
        Assert.False(hammer.ActiveSelf);
        // Only the model is hidden; the hammer remains the object in hand, so it can break another
        // board without a new pick-up.
        Assert.Equal("Hammer", w.Look.objectInHand!.Name);

        // The objective report comes last, within the 2 s after the hammer is put away, and not
        // together with the board's removal.
        Assert.Equal(0, w.Log.Count("Checking for objectives"));
        w.Seconds(2f);
        Assert.Equal(1, w.Log.Count("Checking for objectives"));
    }

    [Fact]
    public void TwoBoardsBrokenWithin3SecondsMoveTheObjectivesOnOnceAndALaterOneAgain()
    {
        using var w = Playing();
        var first = w.AddProp("Boards1", "Woods", Spot, size: 1f);
        var second = w.AddProp("Boards2", "Woods", Spot + new Vector3(4, 0, 0), size: 1f);
        var third = w.AddProp("Boards3", "Woods", Spot + new Vector3(8, 0, 0), size: 1f);
        Hold(w, "Hammer", "Hammer");

        WalkInto(w, first);
        // The second board is hit 2 s after the first, before the hammer is put away at about 3 s,
        // so the two blows share one report.
        w.Seconds(2f);
        WalkInto(w, second);
        w.Seconds(10f);
        Assert.Equal(1, w.Log.Count("Checking for objectives"));

        // By now the first sequence has run out, so this blow starts its own and adds a second
        // report.
        WalkInto(w, third);
        w.Seconds(6f);
        Assert.Equal(2, w.Log.Count("Checking for objectives"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Key")]
    public void BoardsWithoutTheHammerOnlyWarn(string? held)
    {
        using var w = Playing();
        var board = w.AddProp("Boards", "Woods", Spot, size: 1f);
        if (held != null)
            Hold(w, held);

        WalkInto(w, board);

        Assert.Equal("You need hammer to break it. Find the hammer!", Warning(w));
        Assert.True(board.GetComponent<Collider>()!.Enabled);
        // Six seconds is longer than the whole sequence takes with the hammer, so a late removal
        // or report would be seen here.
        w.Seconds(6f);
        Assert.True(board.IsLive());
        Assert.Equal(0, w.Log.Count("Checking for objectives"));
    }

    [Theory]
    [InlineData("Hammer", false)]
    [InlineData("Key", true)]
    public void LeavingTheBoardsWithTheHammerStopsItsSwingAndWithAnythingElseDoesNothing(string taken, bool stillSwinging)
    {
        using var w = Playing();
        var board = w.AddProp("Boards", "Woods", Spot, size: 1f);
        // The player enters with empty hands, so this entry only warns and the board stays for the
        // leaving step.
        WalkInto(w, board);
        // Taken while standing in the boards, swinging from another board.
        Hold(w, taken, taken);
        // The swing is switched on by hand, because nothing has been hit. Leaving switches it off
        // only if the hammer is the object in hand.
        w.HandModel("Hammer")!.GetComponent<Animator>()!.Enabled = true;

        WalkOut(w);

        Assert.Equal(stillSwinging, w.HandModel("Hammer")!.GetComponent<Animator>()!.Enabled);
    }

    /// <summary>
    /// SameNamedObject is a second object that shares the key's name, which separates a check by
    /// identity from a check by name.
    /// </summary>
    public enum Held
    {
        Nothing,
        TheKey,
        SameNamedObject,
    }

    /// <summary>
    /// What is held has to be the same reference as the level's KeyForThisChair. With no key set,
    /// empty hands match it, null against null, and the chair opens, while holding any other object
    /// does not.
    /// </summary>
    [Theory]
    // what is held, the level has a chair key → completes
    [InlineData(Held.TheKey, true, true)]
    [InlineData(Held.SameNamedObject, true, false)]
    [InlineData(Held.Nothing, true, false)]
    [InlineData(Held.Nothing, false, true)]
    [InlineData(Held.SameNamedObject, false, false)]
    public void TheChairOpensOnlyForItsVeryKey(Held held, bool levelHasKey, bool completes)
    {
        using var w = Playing();
        var level = w.Levels[0];
        var friends = w.Scene.CreateObject("Friends", level.Transform);
        level.friendObj = friends;
        var chairKey = w.AddProp("ChairKey", "Key", new Vector3(-12, 0, -5));
        level.KeyForThisChair = levelHasKey ? chairKey : null;
        var chair = w.AddProp("Chair", "Chair", Spot, size: 1f);
        if (held == Held.TheKey)
            w.Look.ShowThisObjectOnScreen(chairKey);
        else if (held == Held.SameNamedObject)
            Hold(w, "ChairKey");

        WalkInto(w, chair);

        if (!completes)
        {
            Assert.Equal("You need the key to unlock it!", Warning(w));
            // A completed level hides the player after half a second, so a full second shows that
            // nothing was started.
            w.Seconds(1f);
            Assert.True(w.Player.SceneObject.ActiveSelf);
            Assert.Equal(0, w.Prefs.GetInt("Coins"));
            return;
        }
        Assert.True(w.Ui.faderScreen!.SceneObject.ActiveSelf);
        Assert.Equal(2f, w.Ui.faderScreen.SceneObject.GetComponent<Animator>()!.Speed);
        // The fade runs for half a second before the level ends: the player is still there at 0.48
        // s, and two frames later the cut scene, the 500 coins and the sound have arrived.
        w.Seconds(0.48f);
        Assert.True(w.Player.SceneObject.ActiveSelf);
        w.Frames(2);
        Assert.False(friends.ActiveSelf);
        Assert.False(w.Player.SceneObject.ActiveSelf);
        Assert.True(level.LevelCompleteCutScene!.ActiveSelf);
        Assert.Equal(500, w.Prefs.GetInt("Coins"));
        Assert.Equal("gameComplete", w.EffectsPlayed.Last());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Key")]
    public void TheCodeMachineWithoutTheCodeOnlyWarns(string? held)
    {
        using var w = Playing();
        var machine = w.AddProp("CodeMachine", "CodeMachine", Spot, size: 1f);
        var code = machine.AddComponent<CodeEntering>();
        code.CutSceneObj = w.Scene.CreateObject("CloseUp", machine.Transform);
        code.CutSceneObj.SetActive(false);
        if (held != null)
            Hold(w, held);

        WalkInto(w, machine);
        // With the code in hand the close-up starts after half a second, so one second is enough
        // to show that it does not start here.
        w.Seconds(1f);

        Assert.Equal("You need to find the code and enter it here!", Warning(w));
        Assert.False(code.CutSceneObj.ActiveSelf);
    }

    [Fact]
    public void TheCodeMachineWithTheCodeStartsTheCloseUpHalfASecondLater()
    {
        using var w = Playing();
        var machine = w.AddProp("CodeMachine", "CodeMachine", Spot, size: 1f);
        var code = machine.AddComponent<CodeEntering>();
        code.CutSceneObj = w.Scene.CreateObject("CloseUp", machine.Transform);
        code.CutSceneObj.SetActive(false);
        Hold(w, "Code", "Code");

        WalkInto(w, machine);
        w.Seconds(0.48f);
        Assert.False(code.CutSceneObj.ActiveSelf);
        w.Frames(2);
        Assert.True(code.CutSceneObj.ActiveSelf);
        // The code paper is used up: the hand is empty once the close-up runs.
        Assert.Null(w.Look.objectInHand);
    }

    [Theory]
    [InlineData("HideOut")]
    [InlineData("Woods")]
    [InlineData("Chair")]
    [InlineData("CodeMachine")]
    public void AnEnemyWalkingIntoTheBodyTriggersNothingWhateverItsTag(string tag)
    {
        using var w = Playing();
        // With the hammer in hand each of the four tags would have a visible effect on an ordinary
        // prop: a hide button, a broken board or a warning. The EnemyAiController is what has to
        // prevent it.
        Hold(w, "Hammer", "Hammer");
        var enemy = w.AddProp("Witch", tag, Spot, size: 1f);
        enemy.AddComponent<EnemyAiController>();
        // Gives the enemy a child object, as a real hide-out has for its camera, so that the
        // HideOut row is not passed merely for lack of one.
        w.Scene.CreateObject("Child", enemy.Transform);

        WalkInto(w, enemy);
        w.Seconds(1f);

        Assert.Null(Warning(w));
        Assert.False(w.Ui.hideBtn!.SceneObject.ActiveSelf);
        Assert.True(enemy.IsLive());
        Assert.True(w.Player.SceneObject.ActiveSelf);
        Assert.False(w.Ui.faderScreen!.SceneObject.ActiveSelf);
    }
}
