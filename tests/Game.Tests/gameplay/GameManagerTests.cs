/*
 * Checks how the game manager carries a level from opening to completion or death, covering stored
 * progress and coins, the enemy slot, hiding, the intro handover and the rewarded revive. A test
 * builds its own GameTestWorld, stores the values it needs before Start, since the opening level
 * is chosen there, and then calls the manager or the Ui handlers as a player's action would. Time
 * is moved on with Seconds and Frames; an exact delay is pinned by stopping one frame short,
 * checking that the change is still to come, and running that frame. Results are read from Prefs,
 * the Ui objects and the recorded effects.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. GamePlaySceneTests is in the same
/// collection, so the two never run side by side while they use the shared GameManager.instance and
/// test slots.
/// </summary>
[Collection("Game")]
public sealed class GameManagerTests
{
    /// <summary>
    /// Keeps the order of the levels, so the result can be compared position by position with an
    /// expected pattern.
    /// </summary>
    private static bool[] ActiveLevels(GameTestWorld w) => w.Manager.levels.Select(l => l.ActiveSelf).ToArray();

    /// <summary>
    /// With three levels the valid indexes are 0 to 2. The value 3 is the first one past the end
    /// and -1 the first one below, while null leaves the preference unwritten.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void The_stored_level_opens_and_a_level_out_of_range_opens_level_0(int? stored, int expected)
    {
        using var w = new GameTestWorld(levelCount: 3);
        if (stored is int s)
            w.Prefs.SetInt("SelectedLevel", s);
        w.Start();

        Assert.Equal(expected, w.Manager.currentLevel);
        // Exactly one level may be active: an expected level of 1 gives false, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == expected), ActiveLevels(w));
        Assert.Same(w.Levels[expected], w.Manager.currentLevelController);
        Assert.True(w.Ui.ObjectivePanel!.ActiveSelf);
        Assert.Equal($"Objective of level {expected}", w.Ui.ObjectiveString!.Value);
        // Opening a level only shows its objective. Movement and the on-screen controls stay off
        // until the player confirms it.
        Assert.False(w.Mover.Enabled);
        Assert.False(w.Ui.PlayerControlsObj!.ActiveSelf);
    }

    /// <summary>
    /// The completed value never falls and stops at the last index, while the selected value
    /// becomes the played level plus one, even past the end. With 4 levels, 3 completed and level 0
    /// played, completed stays 3 and selected becomes 1; with 3 levels and level 2 played,
    /// completed stays 2 and selected becomes 3.
    /// </summary>
    [Theory]
    // levels, stored completed, stored selected → completed after, selected after
    [InlineData(3, null, null, 1, 1)]   // fresh install
    [InlineData(1, null, null, 0, 1)]   // a single level unlocks nothing
    [InlineData(3, 2, 2, 2, 3)]         // the last level
    [InlineData(4, 3, 0, 3, 1)]         // replaying level 0 below the highest unlocked
    [InlineData(4, 1, 1, 2, 2)]         // the highest unlocked level unlocks the next
    public void Completion_records_progress(int levels, int? completed, int? selected, int completedAfter, int selectedAfter)
    {
        using var w = new GameTestWorld(levelCount: levels);
        if (completed is int c)
            w.Prefs.SetInt("CompletedLevels", c);
        if (selected is int s)
            w.Prefs.SetInt("SelectedLevel", s);
        w.Start();

        w.Manager.LevelComplete();

        // No balance was stored beforehand, so the 500 coins of one completion are the whole
        // amount.
        Assert.Equal(500, w.Prefs.GetInt("Coins"));
        Assert.Equal(completedAfter, w.Prefs.GetInt("CompletedLevels"));
        Assert.Equal(selectedAfter, w.Prefs.GetInt("SelectedLevel"));
        Assert.True(w.Manager.currentLevelController!.LevelCompleteCutScene!.ActiveSelf);
    }

    /// <summary>
    /// Joins the two rules above: completing level 2 of 3 stores 3 as the selection, and the next
    /// load treats that as out of range and falls back to level 0.
    /// </summary>
    [Fact]
    public void After_the_last_level_the_next_load_opens_level_0()
    {
        using var w = new GameTestWorld(levelCount: 3);
        w.Prefs.SetInt("CompletedLevels", 2);
        w.Prefs.SetInt("SelectedLevel", 2);
        w.Start();
        w.Manager.LevelComplete();
        // The completion panels open 5 s after the level ends, so the Next button is pressed only
        // once that time has passed.
        w.Seconds(5f);
        w.Ui.OnNextBtnClick();
        w.Frames(2);

        Assert.Equal(0, w.Manager.currentLevel);
        Assert.True(w.Manager.levels[0].ActiveSelf);
        // Wrapping round to level 0 must not cost the player any unlocked levels.
        Assert.Equal(2, w.Prefs.GetInt("CompletedLevels"));
    }

    /// <summary>
    /// The sum stops at the largest int: 2147483400 plus 500 would be 253 too high, so it becomes
    /// 2147483647. A negative balance is added to as it stands, and -600 becomes -100.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 2147483647)]
    [InlineData(2147483400, 2147483647)]
    [InlineData(-600, -100)]
    public void The_completion_coins_never_wrap_round_the_balance(int before, int after)
    {
        using var w = new GameTestWorld(levelCount: 3);
        w.Prefs.SetInt("Coins", before);
        w.Start();

        w.Manager.LevelComplete();

        Assert.Equal(after, w.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void A_second_completion_in_one_load_pays_nothing_more_but_records_again_and_a_new_load_pays_again()
    {
        using var w = new GameTestWorld(levelCount: 3);
        w.Prefs.SetInt("Coins", 40);
        w.Start();
        w.Manager.LevelComplete();
        // The first completion already stored 1 in both values. Setting them back to 0 makes the
        // second recording visible; without this the checks below would pass even if nothing were
        // written.
        w.Prefs.SetInt("SelectedLevel", 0);
        w.Prefs.SetInt("CompletedLevels", 0);

        w.Manager.LevelComplete();

        // 40 plus a single reward of 500, although LevelComplete has run twice.
        Assert.Equal(540, w.Prefs.GetInt("Coins"));
        Assert.Equal(1, w.Prefs.GetInt("SelectedLevel"));
        Assert.Equal(1, w.Prefs.GetInt("CompletedLevels"));

        // The guard against paying twice lasts for one load, so after the restart another 500
        // brings 540 to 1040.
        w.Ui.OnRestartBtnClick();
        w.Frames(2);
        w.Manager.LevelComplete();
        Assert.Equal(1040, w.Prefs.GetInt("Coins"));
    }

    /// <summary>
    /// A stored 0 leads to the rating panel with the scream, a stored 1 to the completion panel
    /// with its own clip.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_completion_panels_open_5_s_later_rating_first_until_reviewed(int reviewed, bool rating)
    {
        using var w = new GameTestWorld();
        w.Prefs.SetInt("Reviewed", reviewed);
        w.Start();
        w.PlayFromStart();
        var enemy = w.World.ActiveScene!.CreateObject("Enemy");
        w.Manager.ActiveEnemy(enemy);

        w.Manager.LevelComplete();
        // The enemy goes at once, well before the panels, so it cannot act during the 5 s wait.
        Assert.False(enemy.IsLive());
        w.Seconds(4.98f);
        Assert.False(w.Ui.RateUSPanel!.ActiveSelf || w.Ui.GameCompletePanel!.ActiveSelf);
        w.Frames(1);

        Assert.Equal(rating, w.Ui.RateUSPanel!.ActiveSelf);
        Assert.Equal(!rating, w.Ui.GameCompletePanel!.ActiveSelf);
        // Only the last clip is compared, because other effects may have played since the start.
        Assert.Equal(rating ? "scream" : "gameComplete", w.EffectsPlayed.Last());
    }

    /// <summary>
    /// The slot can come free in two ways: the object is destroyed without the manager being told,
    /// or the manager is asked to remove it. No frame runs before the third enemy is offered, so
    /// both must free the slot at once.
    /// </summary>
    [Theory]
    [InlineData("destroyed")]
    [InlineData("removed")]
    public void The_enemy_slot_keeps_the_first_enemy_until_it_goes(string howItGoes)
    {
        using var w = new GameTestWorld().Start();
        var scene = w.World.ActiveScene!;
        var first = scene.CreateObject("Enemy1");
        var second = scene.CreateObject("Enemy2");
        var third = scene.CreateObject("Enemy3");

        w.Manager.ActiveEnemy(first);
        w.Manager.ActiveEnemy(second);
        Assert.Same(first, w.Manager.activeEnemy);
        // An enemy refused by the slot is destroyed, not left standing in the scene without being
        // tracked.
        Assert.False(second.IsLive());

        // Offering the enemy that already holds the slot must not count as a second one, or the
        // manager would destroy its own active enemy.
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
    /// Builds an enemy with only the state the stun tests need and puts it in the manager's slot,
    /// which is where DisappearEnemy and PlayEnemySound find it. The world must already be started,
    /// because the enemy is created in the active scene.
    /// </summary>
    private static EnemyAiController StunnedWitch(GameTestWorld w)
    {
        var enemy = w.World.ActiveScene!.CreateObject("Witch");
        var ai = enemy.AddComponent<EnemyAiController>();
        ai.enemyType = EnemyType.witch;
        // Already on the player's track: the enemy does not scan for the player meanwhile.
        ai.target = w.Player.Transform;
        // Set by hand, so that a test can see the flag being cleared when the enemy returns.
        ai.isStun = true;
        w.Manager.ActiveEnemy(enemy);
        return ai;
    }

    [Fact]
    public void A_stunned_enemy_vanishes_after_1_s_and_comes_back_after_its_stun()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        var ai = StunnedWitch(w);
        // Drops the clips of the start-up, so that the lists below hold only what DisappearEnemy
        // causes.
        w.Played.Clear();

        w.Manager.DisappearEnemy(10f);
        w.Seconds(0.98f);
        Assert.True(ai.SceneObject.ActiveSelf);
        w.Frames(1);
        Assert.False(ai.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "scream" }, w.EffectsPlayed);

        // Both delays count from the call: 1 s has passed, and 8.98 s plus one frame bring the
        // total to 10 s. The return does not wait a further 10 s after the vanishing.
        w.Seconds(8.98f);
        Assert.False(ai.SceneObject.ActiveSelf);
        w.Frames(1);
        Assert.True(ai.SceneObject.ActiveSelf);
        Assert.False(ai.isStun);
        Assert.Equal(new[] { "scream", "witch_laughing" }, w.EffectsPlayed);
    }

    /// <summary>
    /// The hiding at 1 s and the return at the end of the stun run independently. With a stun of
    /// 0.5 s the return and its laugh come first, then the scream and the hiding, and nothing shows
    /// the enemy again. It still holds the slot.
    /// </summary>
    [Fact]
    public void A_stun_shorter_than_1_s_shows_the_enemy_first_and_leaves_it_hidden()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        var ai = StunnedWitch(w);
        w.Played.Clear();

        w.Manager.DisappearEnemy(0.5f);
        w.Seconds(1.5f);

        Assert.False(ai.SceneObject.ActiveSelf);
        Assert.Same(ai.SceneObject, w.Manager.activeEnemy);
        Assert.Equal(new[] { "witch_laughing", "scream" }, w.EffectsPlayed);
    }

    [Fact]
    public void An_enemy_gone_before_its_return_only_makes_the_sounds()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        var ai = StunnedWitch(w);
        w.Manager.DisappearEnemy(3f);
        w.Seconds(1f);
        // Destroys the enemy between its vanishing at 1 s and its return at 3 s. The pending
        // return must cope with that, and its laugh is still heard.
        w.Manager.LevelComplete();
        w.Played.Clear();

        w.Seconds(2f);

        Assert.Null(w.Manager.activeEnemy.OrNone());
        Assert.Equal(new[] { "witch_laughing" }, w.EffectsPlayed);
    }

    [Theory]
    [InlineData(EnemyType.witch, "witch_laughing")]
    [InlineData(EnemyType.child, "child_laughing")]
    [InlineData(EnemyType.none, null)]
    public void The_active_enemy_laughs_by_its_type(EnemyType type, string? clip)
    {
        using var w = new GameTestWorld().Start();
        var ai = StunnedWitch(w);
        // Changed after the enemy entered the slot, so the clip has to follow the type at the
        // moment of playing.
        ai.enemyType = type;
        w.Played.Clear();

        w.Manager.PlayEnemySound();

        Assert.Equal(clip == null ? Array.Empty<string>() : new[] { clip }, w.EffectsPlayed);
    }

    [Fact]
    public void Spawn_points_come_from_the_active_level_and_an_empty_list_gives_none()
    {
        using var w = new GameTestWorld(configureLevel: (i, level, _) =>
        {
            if (i == 1)
                level.trapAISpawnPos = Array.Empty<Transform>();
        }).Start();
        var points = w.Levels[0].trapAISpawnPos;
        // Fifty random picks are gathered into a set and compared with the whole list, so a point
        // that never comes up fails the test just as a foreign one does.
        var picked = Enumerable.Range(0, 50).Select(_ => w.Manager.RandomSpawnPointForAI()).ToHashSet();
        Assert.Equal(points.ToHashSet(), picked!);

        // Makes level 1, whose list was emptied above, the source of spawn points. The result must
        // be null and not an index error.
        w.Manager.UnlockLevel(1);
        Assert.Null(w.Manager.RandomSpawnPointForAI());
    }

    [Fact]
    public void OK_places_the_player_and_a_level_without_intro_hands_over_1_s_later()
    {
        using var w = new GameTestWorld().Start();
        // Long enough for the open objective panel to have stopped the clock, so OK is pressed in
        // the state a player would meet.
        w.Seconds(1.1f);

        w.Ui.OnObjectiveOkBtnClick();

        var level = w.Levels[0];
        Assert.Equal(level.playerSpawnPos!.Position, w.Player.Transform.Position);
        var toLook = Vector3.Normalize(level.playerInitialLook!.Position - w.Player.Transform.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.9999
        // allows the view to be off by about 0.8 degrees.
        Assert.True(Vector3.Dot(toLook, w.Player.Transform.Forward) > 0.9999f);
        Assert.True(w.Ui.faderScreen!.SceneObject.ActiveSelf);
        Assert.Equal(1f, w.Ui.faderScreen.SceneObject.GetComponent<Animator>()!.Speed);

        w.Seconds(0.98f);
        Assert.False(w.Mover.Enabled);
        w.Frames(1);
        Assert.True(w.Mover.Enabled);
        Assert.True(w.Ui.PlayerControlsObj!.ActiveSelf);
        Assert.True(w.Player.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_intro_plays_after_OK_and_its_handover_destroys_it_and_starts_play()
    {
        SceneObject? intro = null;
        using var w = new GameTestWorld(configureLevel: (i, level, scene) =>
        {
            if (i != 0)
                return;
            // Created inactive and only in level 0, so that its becoming active after OK can be
            // the manager's doing alone.
            intro = scene.CreateObject("Intro", level.Transform);
            intro.SetActive(false);
            level.IntroCutSceneObj = intro;
        }).Start();
        w.Seconds(1.1f);

        w.Ui.OnObjectiveOkBtnClick();
        Assert.True(intro!.ActiveSelf);
        Assert.Equal(2f, w.Ui.faderScreen!.SceneObject.GetComponent<Animator>()!.Speed);
        // Three times the delay of a level without an intro. Play must not begin by itself while
        // an intro is there.
        w.Seconds(3f);
        Assert.False(w.Mover.Enabled);

        // The plain intro object carries no script that could end it, so the test makes the
        // handover call itself.
        w.Manager.StartGamePlay(intro);
        w.Seconds(1f);

        Assert.False(intro.IsLive());
        Assert.True(w.Mover.Enabled);
        Assert.True(w.Ui.PlayerControlsObj!.ActiveSelf);
    }

    [Fact]
    public void Hiding_and_unhiding_each_take_effect_0_5_s_after_the_press()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        // Offers the hiding place together with its camera, which is the view that is switched on
        // once the player is hidden.
        w.Manager.ShowHideButton(true, w.HideOutCamera);
        Assert.True(w.Ui.hideBtn!.SceneObject.ActiveSelf);

        w.Ui.HidePlayer();
        Assert.False(w.Ui.hideBtn.SceneObject.ActiveSelf);
        Assert.True(w.Ui.faderScreen!.SceneObject.ActiveSelf);
        Assert.Equal(2f, w.Ui.faderScreen.SceneObject.GetComponent<Animator>()!.Speed);
        w.Seconds(0.48f);
        Assert.True(w.Player.SceneObject.ActiveSelf);
        // The button and the fade react to the press at once, but the hidden state changes only
        // with the player object, 0.5 s later.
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
    public void Death_opens_the_game_over_panel_and_revive_without_a_video_leaves_its_button_off()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();

        // Takes all 100 points of health in one hit. The clock keeps running behind the game over
        // panel.
        w.Manager.PlayerHealthUpdate(100, true);
        Assert.True(w.Ui.GameOverPanel!.ActiveSelf);
        Assert.Equal("0", w.Ui.playerHealthTxt!.Value);
        Assert.Equal(1f, w.Clock.TimeScale);

        w.Ui.OnReviveBtnClick();
        Assert.False(w.Ui.GOReviveBtn!.Interactable);
        Assert.True(w.Ui.GameOverPanel.ActiveSelf);
    }

    [Fact]
    public void A_paid_revive_heals_clears_the_flag_removes_the_enemy_and_says_so()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        var enemy = w.World.ActiveScene!.CreateObject("Enemy");
        w.Manager.ActiveEnemy(enemy);
        w.Manager.PlayerHealthUpdate(100, true);
        w.Ui.OnReviveBtnClick();
        // Stands for a video watched to its end: the check below reads this flag to decide whether
        // to revive.
        w.Prefs.SetInt("Rewarded", 1);

        w.Manager.CheckForRewardedVideo();
        w.Frames(1);

        Assert.False(w.Ui.GameOverPanel!.ActiveSelf);
        Assert.Equal("100", w.Ui.playerHealthTxt!.Value);
        Assert.Equal(1f, w.Ui.healthBarImg!.FillAmount);
        Assert.Equal(100, w.Manager.GetPlayerHealth());
        Assert.False(enemy.IsLive());
        // The flag is used up by the revive, so one reward cannot heal twice.
        Assert.Equal(0, w.Prefs.GetInt("Rewarded"));
        Assert.Equal("Congrats! You have been rewarded!", w.Ui.ObjectiveString!.Value);
        Assert.True(w.Ui.GOReviveBtn!.Interactable);
        // The congratulation uses the objective panel, which stops the clock again about a second
        // after it opens.
        w.Seconds(1.1f);
        Assert.Equal(0f, w.Clock.TimeScale);
    }

    [Fact]
    public void A_revive_call_without_a_pending_reward_asks_to_try_again()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.Manager.PlayerHealthUpdate(100, true);
        // Switches the revive button off, so the check at the end shows that the failed attempt
        // gives it back.
        w.Ui.OnReviveBtnClick();

        w.Manager.CheckForRewardedVideo();

        Assert.True(w.Ui.GameOverPanel!.ActiveSelf);
        Assert.Equal("Rewarded video is not loaded Please try again after few seconds!", w.Ui.ObjectiveString!.Value);
        Assert.True(w.Ui.GOReviveBtn!.Interactable);
        Assert.Equal(0, w.Manager.GetPlayerHealth());
    }
}
