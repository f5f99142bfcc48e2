/*
 * Checks the game manager through a whole night: opening the stored level, handing over to play,
 * enemies, hiding, completion, death and revival. Each test owns a world, and stored values that
 * the manager needs at its start are written before Start() runs its first frame. Calls go
 * straight to the manager or through the interface's buttons, and results are read from the stored
 * values, the panels and the played effects. Delays are mostly checked in pairs: just short of the
 * time nothing has changed, and one frame later it has. After a scene load, the world's Manager
 * and Ui point to the newly built objects.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

[Collection("Game")]
public sealed class GameManagerTests
{
    /// <summary>
    /// One flag per level in index order, so a comparison also shows that no second level is
    /// active.
    /// </summary>
    private static bool[] ActiveLevels(GameTestWorld w) => w.Manager.levels.Select(l => l.ActiveSelf).ToArray();

    /// <summary>
    /// With three levels the valid indexes are 0 to 2, so 3, 7 and -1 fall back to level 0, as does
    /// a missing value.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void TheStoredLevelOpensAndALevelOutOfRangeOpensLevel0(int? stored, int expected)
    {
        using var w = new GameTestWorld(levelCount: 3);
        if (stored is int s)
            w.Prefs.SetInt("SelectedLevel", s);
        w.Start();

        Assert.Equal(expected, w.Manager.currentLevel);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == expected), ActiveLevels(w));
        Assert.Same(w.Levels[expected], w.Manager.currentLevelController);
        Assert.True(w.Ui.ObjectivePanel!.ActiveSelf);
        Assert.Equal($"Objective of level {expected}", w.Ui.ObjectiveString!.Value);
        // Until OK is pressed the objective panel is open and the player can neither move nor see
        // the controls.
        Assert.False(w.Mover.Enabled);
        Assert.False(w.Ui.PlayerControlsObj!.ActiveSelf);
    }

    /// <summary>
    /// The selected level becomes the finished one plus 1, even past the end: finishing level 2 of
    /// 3 stores 3. The completed value only rises and stops at the last index. Finishing level 1 of
    /// 4 raises it from 1 to 2, replaying level 0 leaves 3 alone, and a single level keeps it at 0.
    /// </summary>
    [Theory]
    // levels, stored completed, stored selected → completed after, selected after
    [InlineData(3, null, null, 1, 1)]   // fresh install
    [InlineData(1, null, null, 0, 1)]   // a single level unlocks nothing
    [InlineData(3, 2, 2, 2, 3)]         // the last level
    [InlineData(4, 3, 0, 3, 1)]         // replaying level 0 below the highest unlocked
    [InlineData(4, 1, 1, 2, 2)]         // the highest unlocked level unlocks the next
    public void CompletionRecordsProgress(int levels, int? completed, int? selected, int completedAfter, int selectedAfter)
    {
        using var w = new GameTestWorld(levelCount: levels);
        if (completed is int c)
            w.Prefs.SetInt("CompletedLevels", c);
        if (selected is int s)
            w.Prefs.SetInt("SelectedLevel", s);
        w.Start();

        w.Manager.LevelComplete();

        Assert.Equal(500, w.Prefs.GetInt("Coins"));
        Assert.Equal(completedAfter, w.Prefs.GetInt("CompletedLevels"));
        Assert.Equal(selectedAfter, w.Prefs.GetInt("SelectedLevel"));
        Assert.True(w.Manager.currentLevelController!.LevelCompleteCutScene!.ActiveSelf);
    }

    /// <summary>
    /// Cash is paid in each row, and Gold only when the player was not caught. Gems come when this
    /// night fills the last missing bit: 0b011 with night 2 becomes 0b111 and pays 25, while 0b111
    /// was already full and pays none.
    /// </summary>
    [Theory]
    // nights finished before (a bit each), the night, caught on the way → Cash, Gold, Gems paid and the panel's line
    [InlineData(0b000, 0, false, 400, 100, 0, "Earned 500 coins, 400 Cash and 100 Gold.")]
    [InlineData(0b001, 1, true, 400, 0, 0, "Earned 500 coins and 400 Cash. Escape without being caught for Gold.")]
    [InlineData(0b011, 2, false, 400, 100, 25, "Earned 500 coins, 400 Cash, 100 Gold and 25 Gems.")]
    [InlineData(0b110, 0, true, 400, 0, 25, "Earned 500 coins, 400 Cash and 25 Gems. Escape without being caught for Gold.")]
    [InlineData(0b111, 2, false, 400, 100, 0, "Earned 500 coins, 400 Cash and 100 Gold.")]
    [InlineData(0b101, 1, false, 400, 100, 25, "Earned 500 coins, 400 Cash, 100 Gold and 25 Gems.")]
    public void ACompletedNightPaysTheStoresCurrenciesByItsTableAndThePanelSaysWhat(int finished, int night, bool caught, int cash, int gold, int gems, string line)
    {
        using var w = new GameTestWorld(levelCount: 3);
        w.Prefs.SetInt(NightIncome.NightsFinishedKey, finished);
        w.Prefs.SetInt("CompletedLevels", 2);
        w.Prefs.SetInt("SelectedLevel", night);
        // A balance that is not zero shows that the cash is added, not written over: 10 + 400
        // gives 410.
        w.Prefs.SetInt("Cash", 10);
        w.Start();
        // A death before the completion is what counts as being caught.
        if (caught)
            w.Manager.PlayerDied();

        w.Manager.LevelComplete();
        // The second call must neither pay again nor change the line on the panel.
        w.Manager.LevelComplete();

        Assert.Equal((10 + cash, gold, gems), (w.Prefs.GetInt("Cash"), w.Prefs.GetInt("Gold"), w.Prefs.GetInt("Gems")));
        // The shift binds tighter than the or, so 0b101 with night 1 gives 0b101 | 0b010 = 0b111.
        Assert.Equal(finished | 1 << night, w.Prefs.GetInt(NightIncome.NightsFinishedKey));
        Assert.Equal(line, w.Ui.earnedTxt!.Value);
    }

    /// <summary>
    /// Completing level 2 of 3 stores 3 as the selected level, which is out of range, so the next
    /// load falls back to level 0. The completed value stays at 2.
    /// </summary>
    [Fact]
    public void AfterTheLastLevelTheNextLoadOpensLevel0()
    {
        using var w = new GameTestWorld(levelCount: 3);
        w.Prefs.SetInt("CompletedLevels", 2);
        w.Prefs.SetInt("SelectedLevel", 2);
        w.Start();
        w.Manager.LevelComplete();
        // Waits out the delay before the completion panels, as a player would before pressing
        // Next.
        w.Seconds(5f);
        w.Ui.OnNextBtnClick();
        // Gives the load time to happen and the new manager time to start. The assertions then
        // read that new manager.
        w.Frames(2);

        Assert.Equal(0, w.Manager.currentLevel);
        Assert.True(w.Manager.levels[0].ActiveSelf);
        Assert.Equal(2, w.Prefs.GetInt("CompletedLevels"));
    }

    /// <summary>
    /// The sum stops at the largest int: 2147483400 + 500 would pass 2147483647 by 253. A negative
    /// balance is added to normally, so -600 becomes -100.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 2147483647)]
    [InlineData(2147483400, 2147483647)]
    [InlineData(-600, -100)]
    public void TheCompletionCoinsNeverWrapRoundTheBalance(int before, int after)
    {
        using var w = new GameTestWorld(levelCount: 3);
        w.Prefs.SetInt("Coins", before);
        w.Start();

        w.Manager.LevelComplete();

        Assert.Equal(after, w.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void ASecondCompletionInOneLoadPaysNothingMoreButRecordsAgainAndANewLoadPaysAgain()
    {
        using var w = new GameTestWorld(levelCount: 3);
        w.Prefs.SetInt("Coins", 40);
        w.Start();
        w.Manager.LevelComplete();
        // Both values are put back to 0 so that the second completion has something visible to
        // record.
        w.Prefs.SetInt("SelectedLevel", 0);
        w.Prefs.SetInt("CompletedLevels", 0);

        w.Manager.LevelComplete();

        // 40 + 500 from the first completion only. After the restart a new manager pays once more,
        // which gives 1040.
        Assert.Equal(540, w.Prefs.GetInt("Coins"));
        Assert.Equal(1, w.Prefs.GetInt("SelectedLevel"));
        Assert.Equal(1, w.Prefs.GetInt("CompletedLevels"));

        w.Ui.OnRestartBtnClick();
        w.Frames(2);
        w.Manager.LevelComplete();
        Assert.Equal(1040, w.Prefs.GetInt("Coins"));
    }

    /// <summary>
    /// With no review recorded the rating panel takes the place of the completion panel, and the
    /// "gameComplete" sound is not the last one heard.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheCompletionPanelsOpen5SecondsLaterRatingFirstUntilReviewed(int reviewed, bool rating)
    {
        using var w = new GameTestWorld();
        w.Prefs.SetInt("Reviewed", reviewed);
        w.Start();
        w.PlayFromStart();
        var enemy = w.World.ActiveScene!.CreateObject("Enemy");
        w.Manager.ActiveEnemy(enemy);

        w.Manager.LevelComplete();
        // The active enemy goes at the moment of completion, long before a panel opens.
        Assert.False(enemy.IsLive());
        w.Seconds(4.98f);
        Assert.False(w.Ui.RateUSPanel!.ActiveSelf || w.Ui.GameCompletePanel!.ActiveSelf);
        w.Frames(1);

        Assert.Equal(rating, w.Ui.RateUSPanel!.ActiveSelf);
        Assert.Equal(!rating, w.Ui.GameCompletePanel!.ActiveSelf);
        Assert.Equal(rating ? "scream" : "gameComplete", w.EffectsPlayed.Last());
    }

    /// <summary>
    /// The slot frees itself when its enemy is destroyed, and also when the manager is told to
    /// remove it.
    /// </summary>
    [Theory]
    [InlineData("destroyed")]
    [InlineData("removed")]
    public void TheEnemySlotKeepsTheFirstEnemyUntilItGoes(string howItGoes)
    {
        using var w = new GameTestWorld().Start();
        var scene = w.World.ActiveScene!;
        var first = scene.CreateObject("Enemy1");
        var second = scene.CreateObject("Enemy2");
        var third = scene.CreateObject("Enemy3");

        w.Manager.ActiveEnemy(first);
        w.Manager.ActiveEnemy(second);
        Assert.Same(first, w.Manager.activeEnemy);
        // An enemy that arrives while the slot is taken is destroyed, not queued.
        Assert.False(second.IsLive());

        // Registering the holder of the slot again must not destroy it as if it were a rival.
        w.Manager.ActiveEnemy(first);
        Assert.True(first.IsLive());

        if (howItGoes == "destroyed")
            w.World.Destroy(first);
        else
            w.Manager.RemoveActiveEnemy();
        w.Manager.ActiveEnemy(third);
        Assert.Same(third, w.Manager.activeEnemy);
        Assert.True(third.IsLive());
    }

    /// <summary>
    /// A bare enemy in the manager's slot, with no agent or animator. The stun is only a flag here:
    /// the hiding and the return start when a test calls DisappearEnemy.
    /// </summary>
    private static EnemyAiController StunnedWitch(GameTestWorld w)
    {
        var enemy = w.World.ActiveScene!.CreateObject("Witch");
        var ai = enemy.AddComponent<EnemyAiController>();
        ai.enemyType = EnemyType.witch;
        // Already on the player's track: the enemy does not scan for the player meanwhile.
        ai.target = w.Player.Transform;
        ai.isStun = true;
        w.Manager.ActiveEnemy(enemy);
        return ai;
    }

    /// <summary>
    /// Both delays run from the same call: the enemy vanishes after 1 second and returns 10 seconds
    /// after the call, not 10 seconds after vanishing. Hence the second wait is about 9 seconds.
    /// </summary>
    [Fact]
    public void AStunnedEnemyVanishesAfter1SecondAndComesBackAfterItsStun()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        var ai = StunnedWitch(w);
        w.Played.Clear();

        w.Manager.DisappearEnemy(10f);
        w.Seconds(0.98f);
        Assert.True(ai.SceneObject.ActiveSelf);
        w.Frames(1);
        Assert.False(ai.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "scream" }, w.EffectsPlayed);

        w.Seconds(8.98f);
        Assert.False(ai.SceneObject.ActiveSelf);
        w.Frames(1);
        Assert.True(ai.SceneObject.ActiveSelf);
        // The return also ends the stun.
        Assert.False(ai.isStun);
        Assert.Equal(new[] { "scream", "witch_laughing" }, w.EffectsPlayed);
    }

    /// <summary>
    /// The two timers don't wait for each other. With 0.5 seconds the return comes first and finds
    /// the enemy still visible, then the vanishing at 1 second hides it with nothing left to bring
    /// it back.
    /// </summary>
    [Fact]
    public void AStunShorterThan1SecondShowsTheEnemyFirstAndLeavesItHidden()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        var ai = StunnedWitch(w);
        w.Played.Clear();

        w.Manager.DisappearEnemy(0.5f);
        w.Seconds(1.5f);

        Assert.False(ai.SceneObject.ActiveSelf);
        // Though hidden, the enemy still holds the slot.
        Assert.Same(ai.SceneObject, w.Manager.activeEnemy);
        Assert.Equal(new[] { "witch_laughing", "scream" }, w.EffectsPlayed);
    }

    /// <summary>
    /// The completion removes the enemy while its return is pending. The timer still fires at 1 + 2
    /// = 3 seconds and plays the laugh, and it must cope with the empty slot.
    /// </summary>
    [Fact]
    public void AnEnemyGoneBeforeItsReturnOnlyMakesTheSounds()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        var ai = StunnedWitch(w);
        w.Manager.DisappearEnemy(3f);
        w.Seconds(1f);
        w.Manager.LevelComplete();
        // Cleared after the completion, so its own sounds and the earlier scream are left out.
        w.Played.Clear();

        w.Seconds(2f);

        Assert.Null(w.Manager.activeEnemy.OrNone());
        Assert.Equal(new[] { "witch_laughing" }, w.EffectsPlayed);
    }

    [Theory]
    [InlineData(EnemyType.witch, "witch_laughing")]
    [InlineData(EnemyType.child, "child_laughing")]
    [InlineData(EnemyType.none, null)]
    public void TheActiveEnemyLaughsByItsType(EnemyType type, string? clip)
    {
        using var w = new GameTestWorld().Start();
        var ai = StunnedWitch(w);
        // The type is changed after registration, so the laugh must be chosen when it is played.
        ai.enemyType = type;
        w.Played.Clear();

        w.Manager.PlayEnemySound();

        Assert.Equal(clip == null ? Array.Empty<string>() : new[] { clip }, w.EffectsPlayed);
    }

    [Fact]
    public void SpawnPointsComeFromTheActiveLevelAndAnEmptyListGivesNone()
    {
        using var w = new GameTestWorld(configureLevel: (i, level, _) =>
        {
            // Only level 1 gets an empty list, and level 0 keeps its own points for the first half
            // of the test.
            if (i == 1)
                level.trapAISpawnPos = Array.Empty<Transform>();
        }).Start();
        var points = w.Levels[0].trapAISpawnPos;
        // Comparing sets requires each point of the level to come up at least once in 50 draws,
        // and no point from elsewhere.
        var picked = Enumerable.Range(0, 50).Select(_ => w.Manager.RandomSpawnPointForAI()).ToHashSet();
        Assert.Equal(points.ToHashSet(), picked!);

        // Switching the active level changes where points come from, and an empty list gives null
        // instead of failing on the pick.
        w.Manager.UnlockLevel(1);
        Assert.Null(w.Manager.RandomSpawnPointForAI());
    }

    [Fact]
    public void OKPlacesThePlayerAndALevelWithoutIntroHandsOver1SecondLater()
    {
        using var w = new GameTestWorld().Start();
        // Waits until the objective panel has stopped the clock, so that OK is pressed in the
        // state a player would meet.
        w.Seconds(1.1f);

        w.Ui.OnObjectiveOkBtnClick();

        var level = w.Levels[0];
        Assert.Equal(level.playerSpawnPos!.Position, w.Player.Transform.Position);
        var toLook = Vector3.Normalize(level.playerInitialLook!.Position - w.Player.Transform.Position);
        // Allows for rounding: a dot product above 0.9999 means less than about 0.8 degrees off
        // the look point.
        Assert.True(Vector3.Dot(toLook, w.Player.Transform.Forward) > 0.9999f);
        Assert.True(w.Ui.faderScreen!.SceneObject.ActiveSelf);
        // The fade runs at normal speed here, and at double speed when a level has an intro or the
        // player hides.
        Assert.Equal(1f, w.Ui.faderScreen.SceneObject.GetComponent<Animator>()!.Speed);

        w.Seconds(0.98f);
        Assert.False(w.Mover.Enabled);
        w.Frames(1);
        Assert.True(w.Mover.Enabled);
        Assert.True(w.Ui.PlayerControlsObj!.ActiveSelf);
        Assert.True(w.Player.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnIntroPlaysAfterOKAndItsHandoverDestroysItAndStartsPlay()
    {
        // Declared outside the callback because the scene, and so the intro, is only built when
        // Start() loads it.
        SceneObject? intro = null;
        using var w = new GameTestWorld(configureLevel: (i, level, scene) =>
        {
            if (i != 0)
                return;
            intro = scene.CreateObject("Intro", level.Transform);
            intro.SetActive(false);
            level.IntroCutSceneObj = intro;
        }).Start();
        w.Seconds(1.1f);

        w.Ui.OnObjectiveOkBtnClick();
        Assert.True(intro!.ActiveSelf);
        Assert.Equal(2f, w.Ui.faderScreen!.SceneObject.GetComponent<Animator>()!.Speed);
        // Time alone does not end the intro: play begins only once StartGamePlay is called with
        // it.
        w.Seconds(3f);
        Assert.False(w.Mover.Enabled);

        w.Manager.StartGamePlay(intro);
        w.Seconds(1f);

        Assert.False(intro.IsLive());
        Assert.True(w.Mover.Enabled);
        Assert.True(w.Ui.PlayerControlsObj!.ActiveSelf);
    }

    /// <summary>
    /// The button changes at once, but the hiding itself waits half a second behind the fade. Until
    /// then the player's object stays active and PlayerHiding() keeps its old answer, in both
    /// directions.
    /// </summary>
    [Fact]
    public void HidingAndUnhidingEachTakeEffect0Point5SecondsAfterThePress()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        // The camera passed here is the one switched on while the player hides.
        w.Manager.ShowHideButton(true, w.HideOutCamera);
        Assert.True(w.Ui.hideBtn!.SceneObject.ActiveSelf);

        w.Ui.HidePlayer();
        Assert.False(w.Ui.hideBtn.SceneObject.ActiveSelf);
        Assert.True(w.Ui.faderScreen!.SceneObject.ActiveSelf);
        Assert.Equal(2f, w.Ui.faderScreen.SceneObject.GetComponent<Animator>()!.Speed);
        w.Seconds(0.48f);
        Assert.True(w.Player.SceneObject.ActiveSelf);
        Assert.False(w.Manager.PlayerHiding());
        w.Frames(1);
        Assert.False(w.Player.SceneObject.ActiveSelf);
        Assert.True(w.Manager.PlayerHiding());
        Assert.True(w.HideOutCamera.ActiveSelf);
        Assert.True(w.Ui.unhideBtn!.SceneObject.ActiveSelf);

        w.Ui.UnHidePlayer();
        Assert.False(w.Ui.unhideBtn.SceneObject.ActiveSelf);
        w.Seconds(0.48f);
        Assert.True(w.Manager.PlayerHiding());
        w.Frames(1);
        Assert.True(w.Player.SceneObject.ActiveSelf);
        Assert.False(w.Manager.PlayerHiding());
        Assert.False(w.HideOutCamera.ActiveSelf);
    }

    [Fact]
    public void DeathOpensTheGameOverPanelAndReviveWithoutAVideoLeavesItsButtonOff()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();

        // Damage of 100 takes the full health to 0 in one call.
        w.Manager.PlayerHealthUpdate(100, true);
        Assert.True(w.Ui.GameOverPanel!.ActiveSelf);
        Assert.Equal("0", w.Ui.playerHealthTxt!.Value);
        // The clock keeps running behind the game-over panel.
        Assert.Equal(1f, w.Clock.TimeScale);

        // With no video available the press only turns the button off. The panel stays open.
        w.Ui.OnReviveBtnClick();
        Assert.False(w.Ui.GOReviveBtn!.Interactable);
        Assert.True(w.Ui.GameOverPanel.ActiveSelf);
    }

    [Fact]
    public void APaidReviveHealsClearsTheFlagRemovesTheEnemyAndSaysSo()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        var enemy = w.World.ActiveScene!.CreateObject("Enemy");
        w.Manager.ActiveEnemy(enemy);
        w.Manager.PlayerHealthUpdate(100, true);
        w.Ui.OnReviveBtnClick();
        // Sets the pending reward by hand, as if a video had been watched to its end, so no ad is
        // needed.
        w.Prefs.SetInt("Rewarded", 1);

        w.Manager.CheckForRewardedVideo();
        w.Frames(1);

        Assert.False(w.Ui.GameOverPanel!.ActiveSelf);
        Assert.Equal("100", w.Ui.playerHealthTxt!.Value);
        Assert.Equal(1f, w.Ui.healthBarImg!.FillAmount);
        Assert.Equal(100, w.Manager.GetPlayerHealth());
        Assert.False(enemy.IsLive());
        // The flag is used up by the revival, so the same reward cannot revive twice.
        Assert.Equal(0, w.Prefs.GetInt("Rewarded"));
        Assert.Equal("Congrats! You have been rewarded!", w.Ui.ObjectiveString!.Value);
        Assert.True(w.Ui.GOReviveBtn!.Interactable);
        // The message uses the objective panel, which stops the clock about a second after it
        // opens.
        w.Seconds(1.1f);
        Assert.Equal(0f, w.Clock.TimeScale);
    }

    /// <summary>
    /// Without the flag nothing is paid: the health stays at 0 and the panel stays open. The button
    /// is turned on again, since the press had disabled it and the player could not retry
    /// otherwise.
    /// </summary>
    [Fact]
    public void AReviveCallWithoutAPendingRewardAsksToTryAgain()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.Manager.PlayerHealthUpdate(100, true);
        w.Ui.OnReviveBtnClick();

        w.Manager.CheckForRewardedVideo();

        Assert.True(w.Ui.GameOverPanel!.ActiveSelf);
        Assert.Equal("Rewarded video is not loaded Please try again after few seconds!", w.Ui.ObjectiveString!.Value);
        Assert.True(w.Ui.GOReviveBtn!.Interactable);
        Assert.Equal(0, w.Manager.GetPlayerHealth());
    }
}
