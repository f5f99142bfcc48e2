/*
 * Checks the in-game UI: its panels, buttons, health display, warnings and fades, and above all
 * their timing. Most tests start a game, often pass the first objective with PlayFromStart, call a
 * UI method and then step the clock to just before and just after a delay ends. The delays run on
 * game time, so a time scale of 0 holds them back. Panels change that same scale, which is why
 * many tests read TimeScale after each step.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Ui;

[Collection("Game")]
public sealed class UiControllerTests
{
    [Fact]
    public void InitWiresEveryButtonOnceAndHidesTheControls()
    {
        using var w = new GameTestWorld().Start();
        var ui = w.Ui;
        var buttons = new[]
        {
            ui.hideBtn, ui.unhideBtn, ui.pauseBtn, ui.useBtn, ui.GOHomeBtn, ui.GORestartBtn, ui.GOReviveBtn,
            ui.GCHomeBtn, ui.GCRestartBtn, ui.GCNextBtn, ui.OkBtn, ui.GPHomeBtn, ui.GPRestartBtn, ui.GPResumeBtn,
        };
        // Exactly one listener each: none would leave a dead button, and two would run its action
        // twice on a click.
        Assert.All(buttons, b => Assert.Equal(1, b!.ListenerCount));
        Assert.False(ui.PlayerControlsObj!.ActiveSelf);
        Assert.Same(ui, UiController.instance);
    }

    [Fact]
    public void TheObjectivePanelStopsGameTimeAfter1Point1SecondsAndOnlyTheFirstOKStartsTheLevel()
    {
        using var w = new GameTestWorld().Start();
        // Starting the game opens the first objective panel, whose sting is the last effect
        // played.
        Assert.Equal("scream", w.EffectsPlayed.Last());
        // Just short of the delay: time still runs and OK cannot be pressed. The next frame stops
        // time and enables OK together.
        w.Seconds(1.08f);
        Assert.Equal(1f, w.Clock.TimeScale);
        Assert.False(w.Ui.OkBtn!.Interactable);
        w.Frames(1);
        Assert.Equal(0f, w.Clock.TimeScale);
        Assert.True(w.Ui.OkBtn.Interactable);

        w.Ui.OnObjectiveOkBtnClick();
        Assert.Equal(1f, w.Clock.TimeScale);
        Assert.False(w.Ui.ObjectivePanel!.ActiveSelf);
        Assert.Equal("btn_click", w.EffectsPlayed.Last());
        // The level starts behind a short hand-over, after which the player can move.
        w.Seconds(1f);
        Assert.True(w.Mover.Enabled);

        // Starting the level again would move the player to the start point. A position far from
        // it shows that a later OK only closes the panel.
        var elsewhere = new System.Numerics.Vector3(50, 0, 50);
        w.Player.Transform.Position = elsewhere;
        w.Ui.ShowObjectivePanel("Another message");
        w.Seconds(1.1f);
        Assert.Equal(0f, w.Clock.TimeScale);
        w.Ui.OnObjectiveOkBtnClick();
        w.Seconds(2f);
        Assert.Equal(elsewhere, w.Player.Transform.Position);
        Assert.Equal(1f, w.Clock.TimeScale);
    }

    [Fact]
    public void AMessageReplacingAWaitingOneStopsTimeOnceAndOKKeepsItRunning()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.Ui.ShowObjectivePanel("First");
        w.Seconds(0.5f);
        w.Ui.ShowObjectivePanel("Second");
        // This is 1.58 seconds after the first message, well past its own 1.1. Time still running
        // proves that the second message cancelled the first one's stop and began a fresh delay.
        w.Seconds(1.08f);
        Assert.Equal(1f, w.Clock.TimeScale);
        w.Frames(1);
        Assert.Equal(0f, w.Clock.TimeScale);
        Assert.Equal("Second", w.Ui.ObjectiveString!.Value);

        w.Ui.OnObjectiveOkBtnClick();
        // Waits long enough for a leftover stop to fire; time must stay at 1.
        w.Seconds(2f);
        Assert.Equal(1f, w.Clock.TimeScale);
    }

    /// <summary>
    /// The bar's fill is health out of 100, so 75 gives 0.75. The blood follows only the hurt flag,
    /// not the number: full health without a hurt shows none.
    /// </summary>
    [Theory]
    [InlineData(75, true, 0.75f)]
    [InlineData(100, false, 1f)]
    [InlineData(0, true, 0f)]
    public void TheHealthBarAndNumberFollowTheHealthAndAHurtFlashesBlood(int health, bool hurt, float fill)
    {
        using var w = new GameTestWorld().Start();

        w.Ui.PlayerHealthUpdate(health, hurt);

        Assert.Equal(fill, w.Ui.healthBarImg!.FillAmount);
        Assert.Equal(health.ToString(), w.Ui.playerHealthTxt!.Value);
        Assert.Equal(hurt, w.Ui.bloodEffectImg!.SceneObject.ActiveSelf);
        // The blood hides after slightly more than half a second, so it is still up here and gone
        // one frame later.
        w.Seconds(0.5f);
        Assert.Equal(hurt, w.Ui.bloodEffectImg.SceneObject.ActiveSelf);
        w.Frames(1);
        Assert.False(w.Ui.bloodEffectImg.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TwoHurts0Point3SecondsApartHideTheBlood0Point51SecondsAfterTheFirst()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();

        // The manager's method takes damage, unlike the UI's, which takes the health itself: two
        // hurts of 10 bring 100 down to 80.
        w.Manager.PlayerHealthUpdate(10, true);
        w.Seconds(0.3f);
        w.Manager.PlayerHealthUpdate(10, true);
        // 0.3 and 0.2 make 0.5 seconds since the first hurt. The blood hides on the next frame, so
        // the second hurt did not restart the time.
        w.Seconds(0.2f);
        Assert.True(w.Ui.bloodEffectImg!.SceneObject.ActiveSelf);
        w.Frames(1);
        Assert.False(w.Ui.bloodEffectImg.SceneObject.ActiveSelf);
        w.Seconds(1f);
        Assert.False(w.Ui.bloodEffectImg.SceneObject.ActiveSelf);
        Assert.Equal("80", w.Ui.playerHealthTxt!.Value);
        Assert.Equal(0.8f, w.Ui.healthBarImg!.FillAmount);
    }

    [Fact]
    public void PauseStopsTimeAtOnceAndItsAdvertComes1SecondOfGameTimeAfterResume()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();

        w.Ui.OnPauseBtnClick();
        Assert.Equal(0f, w.Clock.TimeScale);
        Assert.True(w.Ui.GamePausePanel!.ActiveSelf);
        // Three seconds of frames pass, but no game time, so the advert call has to be still
        // waiting.
        w.Seconds(3f);
        Assert.True(w.Ui.IsCallPending(nameof(UiController.AdsCall)));

        w.Ui.OnResumeBtnClick();
        Assert.Equal(1f, w.Clock.TimeScale);
        Assert.False(w.Ui.GamePausePanel.ActiveSelf);
        // The one second counts from the resume, since none of it was used up during the pause.
        w.Seconds(0.98f);
        Assert.True(w.Ui.IsCallPending(nameof(UiController.AdsCall)));
        w.Frames(1);
        Assert.False(w.Ui.IsCallPending(nameof(UiController.AdsCall)));
    }

    [Theory]
    [InlineData("home", "MainMenu")]
    [InlineData("restart", "GamePlay")]
    public void LeavingAPausedGameLoadsTheSceneWithTimeRunningAndNoAdvert(string button, string scene)
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.Ui.OnPauseBtnClick();
        // Kept because w.Ui means the new scene's controller after the load, while the checks
        // below are about the old one.
        var pausedUi = w.Ui;

        if (button == "home")
            w.Ui.OnHomeBtnClick();
        else
            w.Ui.OnRestartBtnClick();
        // Time is restored in the click itself, before the scene changes; otherwise the next scene
        // would begin frozen.
        Assert.Equal(1f, w.Clock.TimeScale);
        Assert.Equal("btn_click", w.EffectsPlayed.Last());
        w.Frames(1);

        Assert.Equal(scene, w.World.ActiveSceneName);
        Assert.False(pausedUi.IsLive());
        // The waiting advert call must end with its controller and not fire in the next scene.
        Assert.False(pausedUi.IsCallPending(nameof(UiController.AdsCall)));
        w.Seconds(1f);
        Assert.Equal(1f, w.Clock.TimeScale);
    }

    [Fact]
    public void GameOverPlaysItsSoundAndAsksForAnAdvert1SecondLaterAlsoWhenItCloses()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        // Closing the panel takes the same path as opening it, so the sound and the advert call
        // come both times. The one second at the end of each round clears the call, so the next
        // round sees its own.
        foreach (var open in new[] { true, false })
        {
            w.Ui.ShowGameOverPanael(open);
            Assert.Equal(open, w.Ui.GameOverPanel!.ActiveSelf);
            Assert.Equal("gameOver", w.EffectsPlayed.Last());
            Assert.True(w.Ui.IsCallPending(nameof(UiController.AdsCall)));
            w.Seconds(1f);
            Assert.False(w.Ui.IsCallPending(nameof(UiController.AdsCall)));
        }
    }

    [Fact]
    public void ASecondWarningReplacesTheTextAndTheLineHides3SecondsAfterTheFirst()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();

        w.Ui.ShowWarning("Keep an eye on Bells!");
        w.Seconds(2f);
        w.Ui.ShowWarning("You need the key to unlock it!");
        Assert.Equal("You need the key to unlock it!", w.Ui.WarningTxt!.Value);
        Assert.True(w.Ui.WarningTxt.SceneObject.ActiveSelf);
        // 2 and 0.98 seconds bring the line just short of 3 seconds after the first warning. It
        // hides on the next frame, so the second warning changed the text but not the timer.
        w.Seconds(0.98f);
        Assert.True(w.Ui.WarningTxt.SceneObject.ActiveSelf);
        w.Frames(1);
        Assert.False(w.Ui.WarningTxt.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The quick fade plays the animation at double speed, so it needs half the time: 1 second and
    /// not 2.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 1f)]
    public void AFadeShowsTheFaderAtItsSpeedForItsLength(bool quick, float length)
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.Seconds(1f); // the hand-over fade is over
        var fader = w.Ui.faderScreen!.SceneObject;

        if (quick)
            w.Ui.QuickFadeIn();
        else
            w.Ui.FadeIn();

        Assert.True(fader.ActiveSelf);
        Assert.Equal(quick ? 2f : 1f, fader.GetComponent<Animator>()!.Speed);
        // One frame before the end the fader must still be up.
        w.Seconds(length - 0.02f);
        Assert.True(fader.ActiveSelf);
        w.Frames(1);
        Assert.False(fader.ActiveSelf);
    }

    [Fact]
    public void AQuickFadeDuringANormalFadeSpeedsItUpAndHidesTheFader1SecondLater()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.Seconds(1f); // the hand-over fade is over
        var fader = w.Ui.faderScreen!.SceneObject;
        w.Ui.FadeIn();
        w.Seconds(0.5f);

        w.Ui.QuickFadeIn();

        Assert.Equal(2f, fader.GetComponent<Animator>()!.Speed);
        // The fader hides 1 second after the quick fade, 1.5 seconds after the first. The normal
        // fade's own end at 2 seconds no longer counts.
        w.Seconds(0.98f);
        Assert.True(fader.ActiveSelf);
        w.Frames(1);
        Assert.False(fader.ActiveSelf);
    }

    [Fact]
    public void TheLevelCompletePanelAndNextReloadTheGameSceneWithoutTouchingTime()
    {
        using var w = new GameTestWorld().Start();
        w.Ui.ShowGameCompletePanel();
        Assert.True(w.Ui.GameCompletePanel!.ActiveSelf);
        Assert.Equal("gameComplete", w.EffectsPlayed.Last());
        // A scale of 0.5 is neither stopped nor normal, so a reset to 0 or 1 on the way to the
        // next level would show.
        w.Clock.TimeScale = 0.5f;
        var old = w.Manager;

        w.Ui.OnNextBtnClick();
        w.Frames(1);

        Assert.Equal("GamePlay", w.World.ActiveSceneName);
        Assert.NotSame(old, w.Manager);
        Assert.Equal(0.5f, w.Clock.TimeScale);
    }

    [Fact]
    public void TheUseButtonWithoutLookAtDetectionDoesNothing()
    {
        using var w = new GameTestWorld().Start();
        // Drops what the start of the game played, so anything left in the list comes from the use
        // button.
        w.Played.Clear();
        w.Ui.OnUseBtnClick();
        Assert.Empty(w.Played);
    }
}
