/*
 * Checks that entering play tags a level's doors and, on a task-based level, activates the first
 * objective, and that CheckForObjectives then moves on by one objective per call. TaskLevel builds
 * and starts a one-level GameTestWorld, and StartPlay enters play and empties the log. The tests
 * report by calling CheckForObjectives and read the outcome from the objectives' active flags, the
 * objective panel and the log. StartPlay has to run before the first report, because the log
 * assertions compare the complete list of lines written since the last clear.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

[Collection("Game")]
public sealed class LevelControllerTests
{
    private static GameTestWorld TaskLevel(int objectives, bool taskBased = true)
    {
        return new GameTestWorld(levelCount: 1, configureLevel: (_, level, scene) =>
        {
            level.isTaskBasedLevel = taskBased;
            level.objectivesForThisLevel = Enumerable.Range(0, objectives)
                .Select(i => scene.CreateObject($"Objective{i}", level.Transform)).ToArray();
            level.ObjectivesDescription = Enumerable.Range(0, objectives).Select(i => $"Task {i}").ToArray();
            // The doors get no tag here, so the "Door" tag asserted later has to come from the
            // game's own code.
            level.doorsForThisLevel = new[] { scene.CreateObject("DoorA", level.Transform), scene.CreateObject("DoorB", level.Transform) };
        }).Start();
    }

    private static bool[] ActiveObjectives(LevelController level) =>
        level.objectivesForThisLevel.Select(o => o.ActiveSelf).ToArray();

    /// <summary>Play starts; the first objective's panel (if any) is waited out and closed.</summary>
    private static void StartPlay(GameTestWorld w)
    {
        w.PlayFromStart();
        w.Log.Clear();
    }

    [Fact]
    public void ThreeObjectivesRunOneAtATimeEachWithItsPanel()
    {
        using var w = TaskLevel(3);
        var level = w.Levels[0];
        StartPlay(w);

        Assert.Equal(new[] { "Door", "Door" }, level.doorsForThisLevel.Select(d => d.Tag));
        Assert.Equal(new[] { true, false, false }, ActiveObjectives(level));
        Assert.Equal("Task 0", w.Ui.ObjectiveString!.Value);
        Assert.True(w.Ui.ObjectivePanel!.ActiveSelf);

        // After report 1 the index is 1 and only objective 1 is active. After report 3 the index
        // is 3, which matches no objective, so all three are inactive and the panel stays closed.
        for (var report = 1; report <= 3; report++)
        {
            // The wait lets the open panel reach its time stop before OK is pressed.
            w.Seconds(1.1f);
            w.Ui.OnObjectiveOkBtnClick();
            w.Log.Clear();

            level.CheckForObjectives();

            Assert.Equal(report, level.currentObjective);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == report), ActiveObjectives(level));
            Assert.Equal(new[] { "Checking for objectives", "enabling next objective" }, w.Log.Lines);
            Assert.Equal(report < 3, w.Ui.ObjectivePanel.ActiveSelf);
            if (report < 3)
                Assert.Equal($"Task {report}", w.Ui.ObjectiveString.Value);
        }

        // A fourth report, past the end, must leave the index at 3 rather than run beyond the
        // array.
        level.CheckForObjectives();
        Assert.Equal(3, level.currentObjective);
        Assert.All(ActiveObjectives(level), Assert.False);
    }

    [Fact]
    public void TwoReportsInARowMoveTwoObjectivesOnEachWithItsPanel()
    {
        using var w = TaskLevel(3);
        var level = w.Levels[0];
        StartPlay(w);
        w.Seconds(1.1f);
        w.Ui.OnObjectiveOkBtnClick();
        var texts = new List<string>();

        level.CheckForObjectives();
        texts.Add(w.Ui.ObjectiveString!.Value);
        // Only 0.3 s passes and OK is not pressed, so the second report arrives while the first
        // one's panel is still up.
        w.Seconds(0.3f);
        level.CheckForObjectives();
        texts.Add(w.Ui.ObjectiveString.Value);

        Assert.Equal(new[] { "Task 1", "Task 2" }, texts);
        Assert.Equal(new[] { false, false, true }, ActiveObjectives(level));
        w.Seconds(1.1f);
        Assert.Equal(0f, w.Clock.TimeScale);
        w.Ui.OnObjectiveOkBtnClick();
        // Two seconds after one OK press time still runs, so neither of the two overlapping panels
        // stops it again.
        w.Seconds(2f);
        Assert.Equal(1f, w.Clock.TimeScale);
    }

    [Fact]
    public void ATaskBasedLevelWithoutObjectivesTagsItsDoorsAndShowsNoPanel()
    {
        using var w = TaskLevel(0);
        StartPlay(w);

        Assert.Equal(new[] { "Door", "Door" }, w.Levels[0].doorsForThisLevel.Select(d => d.Tag));
        Assert.False(w.Ui.ObjectivePanel!.ActiveSelf);
    }

    [Fact]
    public void ALevelThatIsNotTaskBasedOnlyTagsItsDoorsAndReportsChangeNothing()
    {
        using var w = TaskLevel(2, taskBased: false);
        var level = w.Levels[0];
        // Taken before play starts, so the later comparison covers both the start of play and the
        // report.
        var before = ActiveObjectives(level);
        StartPlay(w);

        level.CheckForObjectives();

        Assert.Equal(new[] { "Door", "Door" }, level.doorsForThisLevel.Select(d => d.Tag));
        Assert.Equal(before, ActiveObjectives(level));
        Assert.Equal(0, level.currentObjective);
        Assert.Equal(new[] { "Checking for objectives" }, w.Log.Lines);
        Assert.False(w.Ui.ObjectivePanel!.ActiveSelf);
    }

    [Fact]
    public void AnObjectiveWithoutADescriptionIsActivatedWithoutAPanel()
    {
        // Built without TaskLevel because that helper writes one description per objective, and
        // here ObjectivesDescription has to stay unset.
        using var w = new GameTestWorld(levelCount: 1, configureLevel: (_, level, scene) =>
        {
            level.isTaskBasedLevel = true;
            level.objectivesForThisLevel = new[] { scene.CreateObject("Objective0", level.Transform) };
        }).Start();
        StartPlay(w);

        Assert.True(w.Levels[0].objectivesForThisLevel[0].ActiveSelf);
        Assert.False(w.Ui.ObjectivePanel!.ActiveSelf);
    }
}
