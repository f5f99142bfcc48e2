/*
 * Checks timed props and the opening cut scene: the code machine, self-removing objects,
 * footprints, spinning pickups and the chain of intro shots. Most tests advance the world's clock
 * in steps that end just before and just after an expected change, so the order and length of the
 * waits matter. Playing gives a world already in play; WithIntro instead stops at the first frame
 * of a cut scene built into the first level. Several tests set TimeScale to 0 to show that the
 * effects follow game time.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

[Collection("Game")]
public sealed class PropsAndIntroTests
{
    private static GameTestWorld Playing(Action<int, LevelController, Scene>? configure = null)
    {
        var w = new GameTestWorld(configureLevel: configure).Start();
        w.PlayFromStart();
        return w;
    }

    [Fact]
    public void TheCodeMachineTypesTheCodeTurnsItGreenClosesAndReportsTheObjective()
    {
        using var w = Playing((i, level, _) => level.isTaskBasedLevel = i == 0);
        var machine = w.Scene.CreateObject("CodeMachine");
        var code = machine.AddComponent<CodeEntering>();
        code.CutSceneObj = w.Scene.CreateObject("CloseUp", machine.Transform);
        code.CutSceneObj.SetActive(false);
        code.textMesh = w.Scene.CreateObject("Display1", machine.Transform).AddComponent<TextMesh>();
        code.textMesh2 = w.Scene.CreateObject("Display2", machine.Transform).AddComponent<TextMesh>();
        w.Played.Clear();
        // A starting count is kept, because entering play may already have logged such checks.
        var checks = w.Log.Count("Checking for objectives");

        code.EnableCoding();
        Assert.True(code.CutSceneObj.ActiveSelf);
        // Ten seconds pass with time stopped right after the start. None of them may count, or the
        // first digit would show up too early below.
        w.Clock.TimeScale = 0f;
        w.Seconds(10f);
        w.Clock.TimeScale = 1f;

        // The waits add up from the start: nothing at 2.98 s, "3" at 3.02 s, still "3" at 3.48 s,
        // "30" at 3.52 s, and the full code at 5.02 s. One digit is thus added each half second
        // from 3 s on.
        var expected = new[] { (2.98f, ""), (0.04f, "3"), (0.46f, "3"), (0.04f, "30"), (0.46f, "30"), (0.04f, "309"), (0.46f, "309"), (0.04f, "3096"), (0.46f, "3096"), (0.04f, "30968") };
        foreach (var (wait, shown) in expected)
        {
            w.Seconds(wait);
            Assert.Equal(shown, code.textMesh.Value);
            Assert.Equal(shown, code.textMesh2.Value);
            // One sound is played per digit, so the count equals the length of the text shown.
            Assert.Equal(shown.Length, w.EffectsPlayed.Count(c => c == "Code"));
        }
        Assert.Equal(new Color(0, 1, 0, 1), code.textMesh.Color);
        Assert.Equal(new Color(0, 1, 0, 1), code.textMesh2.Color);

        // The close-up shuts 2 s after the last digit at 5 s: open at 6.96 s, shut two frames
        // later. The report follows about 2 s after that, at 9 s.
        w.Seconds(1.94f);
        Assert.True(code.CutSceneObj.ActiveSelf);
        w.Frames(2);
        Assert.False(code.CutSceneObj.ActiveSelf);
        w.Seconds(1.96f);
        Assert.Equal(checks, w.Log.Count("Checking for objectives"));
        w.Frames(2);
        Assert.Equal(checks + 1, w.Log.Count("Checking for objectives"));
        Assert.Equal("30968", code.textMesh.Value);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    public void ASelfRemovingPropTakesItsExtraObjectWithIt(float destroyTime, bool withExtra)
    {
        using var w = Playing();
        var prop = w.Scene.CreateObject("Bell");
        var extra = w.Scene.CreateObject("Rope");
        var destroyer = prop.AddComponent<DestroyObject>();
        // Disabled before any frame runs, so the 5 s that follow must not count towards
        // destroyTime.
        destroyer.Enabled = false;
        destroyer.destroyTime = destroyTime;
        destroyer.extraObject = withExtra ? extra : null;
        w.Seconds(5f);
        Assert.True(prop.IsLive());

        destroyer.Enabled = true;
        // It starts with the next frame; with no time to wait it goes in that same frame.
        w.Frames(1);
        if (destroyTime > 0f)
        {
            // One frame has already gone by, so for 2 s this wait ends just short of the limit and
            // the two frames after it pass it.
            w.Seconds(destroyTime - 0.04f);
            Assert.True(prop.IsLive());
            w.Frames(2);
        }
        Assert.False(prop.IsLive());
        // An extra object that was not assigned has to survive its neighbour.
        Assert.Equal(!withExtra, extra.IsLive());
    }

    [Fact]
    public void ATimedCutSceneHandsPlayOverAndTheGameManagerRemovesItASecondLater()
    {
        SceneObject? intro = null;
        using var w = new GameTestWorld(configureLevel: (i, level, scene) =>
        {
            // The callback runs per level, and only the first one gets the cut scene.
            if (i != 0)
                return;
            intro = scene.CreateObject("Intro", level.Transform);
            intro.Tag = "Cutscene";
            intro.AddComponent<DestroyObject>().destroyTime = 3f;
            intro.SetActive(false);
            level.IntroCutSceneObj = intro;
        }).Start();
        // Closing the opening panel with OK is what sets the cut scene going; the frame after it
        // lets the scene's components start.
        w.Seconds(1.1f);
        w.Ui.OnObjectiveOkBtnClick();
        w.Frames(1);

        w.Seconds(2.96f);
        Assert.False(w.Ui.PlayerControlsObj!.ActiveSelf);
        w.Frames(2);
        // The fade at the handover runs at speed 1, where the shots of the intro use 2.
        Assert.Equal(1f, w.Ui.faderScreen!.SceneObject.GetComponent<Animator>()!.Speed);
        Assert.True(intro.IsLive());
        // The cut scene object outlives its own 3 s by another second, and the controls come back
        // only when it is removed.
        w.Seconds(0.96f);
        Assert.True(intro.IsLive());
        w.Frames(2);
        Assert.False(intro.IsLive());
        Assert.True(w.Ui.PlayerControlsObj.ActiveSelf);
        Assert.True(w.Mover.Enabled);
    }

    [Fact]
    public void FootprintsLightUpOneAfterAnotherGreenThenWhiteAndStartOver()
    {
        using var w = Playing();
        var trail = w.Scene.CreateObject("Trail");
        var feet = Enumerable.Range(0, 3).Select(i => w.Scene.CreateObject($"Foot{i}", trail.Transform).AddComponent<SpriteRenderer>()).ToArray();
        trail.AddComponent<FootStepHighlight>().footimg = feet;
        var green = new Color(0, 1, 0, 1);
        w.Frames(1);

        // Writes one letter per foot: "-" for a renderer that is off, "G" for green and "W" for
        // any other colour.
        string State() => string.Concat(feet.Select(f => !f.Enabled ? "-" : f.Color == green ? "G" : "W"));
        // Each foot is green for 0.3 s and then white for 0.3 s. The waits add up to G at 0.28 s,
        // W at 0.32 s, the second foot at 0.62 s, the third at 1.22 s, and the first again at 1.82
        // s, after a full round of 1.8 s.
        var expected = new[] { (0.0f, "G--"), (0.28f, "G--"), (0.04f, "W--"), (0.26f, "W--"), (0.04f, "-G-"), (0.56f, "-W-"), (0.04f, "--G"), (0.56f, "--W"), (0.04f, "G--") };
        foreach (var (wait, state) in expected)
        {
            w.Seconds(wait);
            Assert.Equal(state, State());
        }
        w.Clock.TimeScale = 0f;
        // With time running, one second would be enough to move on to another foot.
        w.Seconds(1f);
        Assert.Equal("G--", State());
    }

    [Fact]
    public void APickupAt90DegreesASecondTurnsAQuarterTurnASecondAndStandsWhileTimeStops()
    {
        using var w = Playing();
        var pickup = w.Scene.CreateObject("Pickup");
        pickup.AddComponent<ItemRotationScript>().speed = 90;
        w.Frames(1);
        // Read after the first frame, so that the second measured below covers just the turning at
        // full speed.
        var start = pickup.Transform.Forward;

        w.Seconds(1f);
        // Either direction of turn is accepted; the small tolerance absorbs the rounding of many
        // small rotations.
        Assert.True(Vector3.Distance(Vector3.Transform(start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)), pickup.Transform.Forward) < 1e-3f
            || Vector3.Distance(Vector3.Transform(start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2)), pickup.Transform.Forward) < 1e-3f);
        var turned = pickup.Transform.Forward;
        w.Clock.TimeScale = 0f;
        w.Seconds(1f);
        Assert.Equal(turned, pickup.Transform.Forward);
    }

    // ---- the intro cut scene ----

    private sealed class Intro
    {
        /// <summary>
        /// The fields are filled by the level callback in WithIntro, so they hold objects by the
        /// time that method returns.
        /// </summary>
        public SceneObject Root = null!;
        public CutSceneController Controller = null!;
        public SceneObject Outside = null!, Inside = null!, Friends = null!, Witch = null!;
    }

    /// <summary>
    /// Returns a world whose cut scene has just begun, together with its parts. The caller owns the
    /// world and has to dispose it.
    /// </summary>
    private static (GameTestWorld, Intro) WithIntro()
    {
        var intro = new Intro();
        var w = new GameTestWorld(configureLevel: (i, level, scene) =>
        {
            if (i != 0)
                return;
            var root = scene.CreateObject("IntroCutScene", level.Transform);
            var c = root.AddComponent<CutSceneController>();
            // Creates a child of the cut scene in a given state. Only the outside camera begins
            // active, so the other parts can be seen being switched on.
            SceneObject Part(string name, bool active)
            {
                var o = scene.CreateObject(name, root.Transform);
                o.SetActive(active);
                return o;
            }
            intro.Outside = c.CarOutsideCamera = Part("CarOutsideCamera", true);
            intro.Inside = c.CarInsideCamera = Part("CarInsideCamera", false);
            // The animator begins disabled, so finding it enabled at the end shows that the inside
            // shot was played.
            intro.Inside.AddComponent<Animator>().Enabled = false;
            intro.Friends = c.friednsObj = Part("Friends", false);
            intro.Witch = c.WichObj = Part("Witch", false);
            c.skipBtn = GameTestWorld.Widget<Button>(scene, root, "Skip");
            // The root stays inactive until the game starts it; otherwise the controller could
            // begin its shots before play does.
            root.SetActive(false);
            level.IntroCutSceneObj = root;
            intro.Root = root;
            intro.Controller = c;
        }).Start();
        w.Seconds(1.1f);
        w.Ui.OnObjectiveOkBtnClick();
        // The cut scene starts with the next frame.
        w.Frames(1);
        return (w, intro);
    }

    [Fact]
    public void WithoutASkipTheShotsFadeCaptionAndSwitchOnTheirTimes()
    {
        var (w, intro) = WithIntro();
        // A deconstructed variable cannot be declared with using, so a second variable takes over
        // disposing the world.
        using var _ = w;
        var start = w.Clock.Time;
        var fades = new List<double>();
        var captions = new List<(double, string)>();
        // Starts as true because the fader is already on, so only later changes from off to on are
        // recorded.
        var faderWas = true;
        var sounds = w.Played.Count;
        var animator = w.Ui.faderScreen!.SceneObject.GetComponent<Animator>()!;
        // The frames have to reach past 15.5 s, when the last caption appears.
        for (var f = 0; f < 900; f++)
        {
            var before = w.Ui.WarningTxt!.Value;
            w.Frames(1);
            // Rounding to hundredths removes the clock's floating-point noise, so times can be
            // compared exactly with the expected lists.
            var t = Math.Round(w.Clock.Time - start, 2);
            var fader = w.Ui.faderScreen.SceneObject.ActiveSelf;
            if (fader && !faderWas)
                fades.Add(t);
            faderWas = fader;
            if (w.Ui.WarningTxt.Value != before)
                captions.Add((t, w.Ui.WarningTxt.Value));
            // A look in the middle of the third shot, which began at 9.0 s: the friends are in
            // view and the witch is not yet.
            if (Math.Abs(t - 9.2) < 1e-6)
            {
                Assert.True(intro.Friends.ActiveSelf);
                Assert.False(intro.Witch.ActiveSelf);
            }
        }
        Assert.Equal(2f, animator.Speed);

        // The fade at 0 s runs on from the one the game manager started with the cut scene.
        Assert.Equal(new[] { 4.5, 9.0, 11.5, 15.0 }, fades);
        Assert.Equal(new[] { 0.5, 5.0, 9.0, 12.0, 15.5 }, captions.Select(c => c.Item1));
        Assert.Equal(new[]
        {
            "You are going to a New Year party with your friends!",
            "But You have mistakenly entered in an eerie area!",
            "This area belongs to a Dezar!",
            "Dezar has captured your friends!",
            "Now You must find your friends and run away from here ASAP!",
        }, captions.Select(c => c.Item2));
        // Sounds played before the cut scene are skipped by count, and other sources are left out.
        Assert.Equal(new[] { "scream", "scream", "witch_laughing", "GhostWhispering" },
            w.Played.Skip(sounds).Where(p => p.Source == "Effects").Select(p => p.Clip));
        Assert.True(intro.Outside.ActiveSelf);
        Assert.False(intro.Inside.ActiveSelf);
        Assert.False(intro.Friends.ActiveSelf);
        Assert.False(intro.Witch.ActiveSelf);
        Assert.True(intro.Inside.GetComponent<Animator>()!.Enabled);
        // The chain does not hand over by itself.
        Assert.True(intro.Root.ActiveSelf);
        Assert.False(w.Ui.PlayerControlsObj!.ActiveSelf);
    }

    /// <summary>
    /// A wait that is already running still finishes. Pressed at 0.2 s, the caption due at 0.5 s
    /// appears; pressed at 4.7 s, so does the one due at 5.0 s. Pressed at 2.0 s, the next step is
    /// the fade at 4.5 s, and the second caption does not come.
    /// </summary>
    [Theory]
    // seconds after the start of the cut scene at which skip is pressed → the captions shown by then
    [InlineData(0.2f, 1)]
    [InlineData(2.0f, 1)]
    [InlineData(4.7f, 2)]
    public void ASkipEndsTheCutSceneHalfASecondLaterAfterAtMostTheShotAlreadyWaiting(float pressAt, int captions)
    {
        var (w, intro) = WithIntro();
        using var _ = w;
        // Screams are counted from here, so that only those of the cut scene are compared; the
        // first two captions come with one each.
        var screams = w.EffectsPlayed.Count(c => c == "scream");
        w.Seconds(pressAt);

        Assert.True(intro.Controller.skipBtn!.Click());
        w.Seconds(0.48f);
        Assert.True(intro.Root.ActiveSelf);
        w.Frames(2);

        Assert.False(intro.Root.ActiveSelf);
        Assert.False(intro.Controller.Enabled);
        Assert.Equal("btn_click", w.EffectsPlayed.Last());
        Assert.Equal(1f, w.Ui.faderScreen!.SceneObject.GetComponent<Animator>()!.Speed);
        // The skip ends the cut scene, but the controls return only after one more second.
        w.Seconds(1f);
        Assert.True(w.Ui.PlayerControlsObj!.ActiveSelf);
        Assert.True(w.Mover.Enabled);

        // Longer than the whole chain of shots, so any shot that survived the skip would have
        // changed the caption or added a scream.
        w.Seconds(20f);
        var shown = new[] { "You are going to a New Year party with your friends!", "But You have mistakenly entered in an eerie area!" };
        Assert.Equal(shown[captions - 1], w.Ui.WarningTxt!.Value);
        Assert.Equal(captions, w.EffectsPlayed.Count(c => c == "scream") - screams);
        Assert.False(intro.Witch.ActiveSelf);
    }

    [Fact]
    public void TheLastShotEndsAt15Point51SecondsAndTheChainHandsNothingOver()
    {
        var (w, intro) = WithIntro();
        using var _ = w;
        w.Seconds(15.5f);
        // The last shot's wait is still pending at 15.5 s. The next frame must lower the count by
        // one, and ten more seconds must not change it, which shows that the chain ended without
        // starting another wait.
        var waiting = w.World.Routines.WaitingCount;
        Assert.True(waiting > 0);
        Assert.Equal("Now You must find your friends and run away from here ASAP!", w.Ui.WarningTxt!.Value);

        w.Frames(1);
        Assert.Equal(waiting - 1, w.World.Routines.WaitingCount);
        w.Seconds(10f);
        Assert.Equal(waiting - 1, w.World.Routines.WaitingCount);

        Assert.True(intro.Outside.ActiveSelf);
        Assert.True(intro.Root.ActiveSelf);
        // No handover is scheduled either, so without a skip the player's controls and movement
        // stay off.
        Assert.False(w.Manager.IsCallPending("ActivatePlayer"));
        Assert.False(w.Ui.PlayerControlsObj!.ActiveSelf);
        Assert.False(w.Mover.Enabled);
    }
}
