using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Cutscenes;

[Collection("Game")]
public sealed class PatrolTests
{
    private static readonly Vector3 Start = new(-10, 0, 0);

    /// <summary>Waypoints that turn once, so that passing the middle one takes a corner.</summary>
    private static readonly Vector3[] Route = { new(-10, 0, 6), new(0, 0, 6), new(0, 0, 14) };

    /// <summary>Waypoints straight ahead, past volumes placed at z = 5.</summary>
    private static readonly Vector3[] Straight = { new(-10, 0, 10), new(-10, 0, 20), new(-10, 0, 28) };

    private sealed class Intro : IDisposable
    {
        public GameTestWorld W = null!;
        public SceneObject Root = null!;
        public CutSceneController Shots = null!;
        public Patrol Walker = null!;
        public NavAgent Agent = null!;

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Level 0 with a navigation floor and an intro holding a walker (agent first, then the walker, then its body)
    /// at <see cref="Start"/>. The intro's shot controller is disabled: only its cameras and actor are used here.
    /// Returns once the objective's OK has started the intro and the walker has had its first frame.
    /// </summary>
    private static Intro Walking(Vector3[] waypoints, string? volumeTag = null, bool volumeAnimator = false)
    {
        var w = new GameTestWorld().Start();
        w.AddNavFloor();
        var root = w.Scene.CreateObject("IntroCutScene", w.Levels[0].Transform);
        var shots = root.AddComponent<CutSceneController>();
        shots.Enabled = false;
        shots.CarOutsideCamera = w.Scene.CreateObject("CarOutsideCamera", root.Transform);
        shots.PlayerObj = w.Scene.CreateObject("CutScenePlayer", root.Transform);
        shots.PlayerObj.SetActive(false);

        var actor = w.Scene.CreateObject("Walker", root.Transform).At(Start);
        var agent = actor.AddComponent<NavAgent>();
        var walker = actor.AddComponent<Patrol>();
        var body = actor.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
        walker.points = waypoints.Select(p => w.Scene.CreateObject("Waypoint", root.Transform).At(p).Transform).ToArray();
        walker.CutSceneController = shots;

        if (volumeTag != null)
        {
            var volume = w.AddProp("Volume", volumeTag, new Vector3(-10, 1, 5), size: 1f);
            volume.Transform.SetParent(root.Transform, keepWorldPose: true);
            if (volumeAnimator)
                volume.AddComponent<Animator>().Enabled = false;
        }

        root.SetActive(false);
        w.Levels[0].IntroCutSceneObj = root;
        w.Seconds(1.1f);
        w.Ui.OnObjectiveOkBtnClick();
        w.Frames(2);
        return new Intro { W = w, Root = root, Shots = shots, Walker = walker, Agent = agent };
    }

    [Theory]
    // waypoints → the waypoint it halts by (−1: it never leaves its place)
    [InlineData(0, -1)]
    [InlineData(1, -1)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void TheWalkerPassesItsWaypointsAtSpeedAndHaltsByTheOneBeforeTheLast(int count, int haltsBy)
    {
        using var intro = Walking(Route.Take(count).ToArray());
        var (w, agent) = (intro.W, intro.Agent);
        // A single waypoint is also the last: the walker is stopped as soon as it is handed it.
        Assert.Equal(count == 1, agent.IsStopped);

        var slowest = float.PositiveInfinity;
        var at7 = Vector3.Zero;
        for (var f = 0; f < 500; f++)
        {
            w.Frames(1);
            // Away from the start and not yet told to stop, the walker keeps its full speed, corner included.
            if (!agent.IsStopped && Vector3.Distance(agent.Transform.Position, Start) > 2f)
                slowest = MathF.Min(slowest, agent.Velocity.Length());
            if (f == 349)
                at7 = agent.Transform.Position;
        }
        var end = agent.Transform.Position;

        Assert.Equal(at7, end);
        Assert.Equal(count > 0, agent.IsStopped);
        Assert.Equal(count > 0, agent.AutoBraking);
        if (haltsBy < 0)
        {
            Assert.Equal(Start, end);
            if (count == 0)
                Assert.False(agent.HasPath || agent.PathPending);
            return;
        }
        Assert.True(slowest > 0.9f * agent.Speed, $"slowed to {slowest}");
        Assert.True(Vector3.Distance(end, Route[haltsBy]) < 0.5f, $"halted at {end}");
        Assert.Equal(Route[count - 1], agent.Destination);
    }

    [Fact]
    public void ADoorWithAnAnimatorOnTheWayOpensAndTheWalkerWalksOn()
    {
        using var intro = Walking(Straight, "Door", volumeAnimator: true);
        var w = intro.W;
        var door = w.World.FindObject("Volume")!.GetComponent<Animator>()!;

        w.RunUntil(() => door.Enabled, 5f);
        Assert.Equal("main_door", w.EffectsPlayed.Last());
        w.Seconds(2f);

        Assert.True(intro.Walker.IsLive());
        Assert.True(intro.Agent.Transform.Position.Z > 8f);
        Assert.False(w.Manager.IsCallPending("ActivatePlayer"));
        Assert.False(w.Ui.PlayerControlsObj!.ActiveSelf);
        Assert.True(intro.Root.ActiveSelf);
    }

    [Fact]
    public void ADoorWithoutAnAnimatorHandsOverAndTheWalkerIsGoneASecondLaterAsPlayBegins()
    {
        using var intro = Walking(Straight, "Door");
        var w = intro.W;
        var walker = intro.Walker.SceneObject;

        w.RunUntil(() => w.Manager.IsCallPending("ActivatePlayer"), 5f);
        Assert.True(w.Ui.faderScreen!.SceneObject.ActiveSelf);
        Assert.Equal(1f, w.Ui.faderScreen.SceneObject.GetComponent<Animator>()!.Speed);
        Assert.DoesNotContain("main_door", w.EffectsPlayed);
        w.Seconds(0.96f);
        Assert.True(walker.IsLive());
        Assert.False(w.Ui.PlayerControlsObj!.ActiveSelf);
        Assert.False(w.Mover.Enabled);
        w.Frames(2);

        Assert.False(walker.IsLive());
        Assert.True(w.Ui.PlayerControlsObj.ActiveSelf);
        Assert.True(w.Mover.Enabled);
        Assert.False(intro.Root.ActiveSelf);
    }

    [Fact]
    public void TheDestinationFadesInAndASecondLaterSwapsTheOutsideCameraForTheActor()
    {
        using var intro = Walking(Straight, "Destination");
        var w = intro.W;
        var (outside, actor) = (intro.Shots.CarOutsideCamera!, intro.Shots.PlayerObj!);

        w.RunUntil(() => w.Ui.faderScreen!.SceneObject.ActiveSelf && w.Ui.IsCallPending("DisableFaderScreen"), 5f);
        Assert.Equal(1f, w.Ui.faderScreen!.SceneObject.GetComponent<Animator>()!.Speed);
        w.Seconds(0.96f);
        Assert.True(outside.ActiveSelf);
        Assert.False(actor.ActiveSelf);
        w.Frames(2);

        Assert.False(outside.ActiveSelf);
        Assert.True(actor.ActiveSelf);
        // The destination hands nothing over by itself.
        Assert.True(intro.Walker.IsLive());
        Assert.False(w.Manager.IsCallPending("ActivatePlayer"));
        Assert.False(w.Ui.PlayerControlsObj!.ActiveSelf);
    }
}
