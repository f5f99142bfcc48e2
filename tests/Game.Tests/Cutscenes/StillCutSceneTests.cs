/*
 * Plays a StillCutScene as a level's intro and as its completion scene, and checks that its
 * caption shows and that it hands over a single time. Each test builds the cut scene in the
 * configureLevel callback, keeps its button in a local variable, and lets the game activate the
 * scene. Waiting well beyond the handover then shows whether anything runs twice.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Cutscenes;

/// <summary>A one-shot intro (a look at the place) captions itself and hands play over once, by SKIP or by its time.</summary>
[Collection("Game")]
public sealed class StillCutSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStillIntroCaptionsItselfAndHandsOverOnceBySkipOrByItsTime(bool skip)
    {
        SceneObject intro = null!;
        Button skipBtn = null!;
        // The callback runs for each level: all become task based, but only level 0 gets the
        // intro. It also fills the two locals above, which are null until then.
        using var w = new GameTestWorld(configureLevel: (i, level, scene) =>
        {
            level.isTaskBasedLevel = true;
            if (i != 0)
                return;
            intro = scene.CreateObject("Intro", level.Transform);
            intro.Tag = "Cutscene";
            intro.AddComponent<DestroyObject>().destroyTime = 4f;
            var still = intro.AddComponent<StillCutScene>();
            still.caption = "The old inn at the crossroads.";
            skipBtn = scene.CreateObject("skipBtn", intro.Transform).AddComponent<Button>();
            still.skipBtn = skipBtn;
            // Left inactive, so that the objective's OK is what starts the intro and its time.
            intro.SetActive(false);
            level.IntroCutSceneObj = intro;
        }).Start();
        w.Seconds(1.1f);
        w.Ui.OnObjectiveOkBtnClick();
        w.Frames(1);
        Assert.Equal("The old inn at the crossroads.", w.Ui.WarningTxt!.Value);
        Assert.True(w.Ui.WarningTxt.SceneObject.ActiveSelf);

        // Skipping must hand over well before the intro's own 4 s: 0.5 + 0.52 + 1.1 is about 2.1
        // s, so a mover enabled by then owes it to SKIP.
        if (skip)
        {
            w.Seconds(0.5f);
            skipBtn.Click();
            w.Seconds(0.52f);
            Assert.False(intro.IsLive() && intro.ActiveSelf);
            w.Seconds(1.1f);
            Assert.True(w.Mover.Enabled);
        }
        // Carries both cases past the 4 s. Without a skip this is where play is handed over; after
        // a skip it would expose a second handover as another "enabling next objective" line.
        w.Seconds(8f);

        Assert.True(w.Mover.Enabled);
        Assert.Equal(1, w.Log.Lines.Count(l => l.Contains("enabling next objective")));
        // OK clicks, and so does SKIP.
        Assert.Equal(skip ? 2 : 1, w.Played.Count(p => p.Clip == nameof(SoundType.btn_click)));
    }

    [Fact]
    public void SkipOnTheCompletionSceneOpensItsPanelsAtOnceAndOnlyOnce()
    {
        Button skipBtn = null!;
        using var w = new GameTestWorld(configureLevel: (i, level, scene) =>
        {
            if (i != 0)
                return;
            var complete = scene.CreateObject("LevelCompleteCutScene", level.Transform);
            var still = complete.AddComponent<StillCutScene>();
            still.caption = "The friends are free!";
            skipBtn = scene.CreateObject("skipBtn", complete.Transform).AddComponent<Button>();
            still.skipBtn = skipBtn;
            // The scene waits inactive until LevelComplete brings it up.
            complete.SetActive(false);
            level.LevelCompleteCutScene = complete;
        }).Start();
        w.PlayFromStart();
        w.Manager.LevelComplete();
        w.Frames(2);
        Assert.Equal("The friends are free!", w.Ui.WarningTxt!.Value);
        // The panel must still be closed here, or its opening after the click would prove nothing
        // about SKIP.
        Assert.False(w.Ui.RateUSPanel!.ActiveSelf);

        skipBtn.Click();
        w.Frames(1);
        Assert.True(w.Ui.RateUSPanel.ActiveSelf);
        // The button hides itself, so the player cannot press it again.
        Assert.False(skipBtn.SceneObject.ActiveSelf);
        // Counted after the skip, the screams must not increase during the next six seconds, which
        // would betray the ending running a second time.
        var screams = w.Played.Count(p => p.Clip == nameof(SoundType.scream));
        w.Seconds(6f);
        Assert.Equal(screams, w.Played.Count(p => p.Clip == nameof(SoundType.scream)));
    }
}
