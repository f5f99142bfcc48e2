/*
 * Checks that a walking figure's animation fits what its agent and its enemy are doing. The first
 * test drives a bare agent with a hand-wired GaitDriver, the second a spawned enemy that hurts the
 * player and is then shot, and the third compares the real templates' stride with the leg swing in
 * their clip. Weights such as "Walk", "Laugh" or "Scream" are read from the animator after letting
 * time pass, since they fade in and out.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Enemies;

[Collection("Game")]
public sealed class GaitDriverTests
{
    [Fact]
    public void TheWalkFollowsTheAgentsRealSpeedAndThePlaybackKeepsTheFeetOnTheFloor()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddNavFloor();
        var walker = w.Scene.CreateObject("Walker", w.Levels[0].Transform).At(new Vector3(0, 0, 2));
        var agent = walker.AddComponent<NavAgent>();
        agent.Speed = 1.3f;
        // High enough to reach 1.3 m/s in under 0.1 s, so nearly the whole walk is at full speed.
        agent.Acceleration = 20f;
        var animator = walker.AddComponent<Animator>();
        var gait = walker.AddComponent<GaitDriver>();
        gait.agent = agent;
        gait.animator = animator;
        // At 1.25 m a cycle of 1 s, an agent at 1.3 m/s needs a playback speed of 1.04. The
        // agent's speed differs from WalkSpeed, so a clip left at speed 1 would miss the band
        // checked below.
        gait.StrideLength = 1.25f;
        gait.CycleLength = 1f;
        gait.WalkSpeed = 1.2f;
        w.Frames(2);
        Assert.Equal(1f, animator.Speed);

        agent.Destination = new Vector3(0, 0, 14);
        // The stride is measured only when the walk has all but fully blended in.
        w.RunUntil(() => animator.GetFloat("Walk") > 0.95f, 5f);
        // In stride: one cycle of the clip covers exactly the ground the agent covers in that time.
        var metresPerCycle = agent.Speed / animator.Speed * gait.CycleLength;
        Assert.InRange(metresPerCycle, gait.StrideLength * 0.98f, gait.StrideLength * 1.02f);

        // The 12 m take about 9.2 s at 1.3 m/s, so the walker has arrived by the end of this wait.
        w.Seconds(12f);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(0, 0, 14)) < 0.3f, $"at {walker.Transform.Position}");
        // Leaves time for the walk to fade out after the halt and for the playback to return to
        // its normal speed.
        w.Seconds(1.5f);
        var v = agent.Velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() <= 0.05f, $"still moving at {v}");
        Assert.InRange(animator.GetFloat("Walk"), 0f, 0.05f);
        Assert.Equal(1f, animator.Speed);
    }

    [Fact]
    public void AHitMakesTheEnemyLaughAndAShotMakesItScreamThenStagger()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        var template = w.AddEnemyTemplate(EnemyType.witch);
        // Wired on the template before the spawn; the checks then read the animator of the enemy
        // spawned from it.
        var gait = template.SceneObject.AddComponent<GaitDriver>();
        gait.agent = template.agent;
        gait.animator = template.animator;
        gait.enemy = template;
        // The event lies on the enemy's own spawn point, so it has no reason to walk away from the
        // player placed beside it.
        var spot = w.Scene.CreateObject("Bell").At(new Vector3(5, 0, 5));
        var ai = w.SpawnEnemy(0, new Vector3(5, 0, 5), spot);
        var animator = ai.animator!;
        w.Seconds(0.5f);
        Assert.Equal((0f, 0f, 0f), (animator.GetFloat("Stun"), animator.GetFloat("Scream"), animator.GetFloat("Laugh")));

        w.PlacePlayer(new Vector3(20, 0, 20));
        // The player is hurt about 21 m away from the enemy, too far for the loss to be her doing.
        w.Manager.PlayerHealthUpdate(10, true);
        w.Seconds(0.3f);
        Assert.True(animator.GetFloat("Laugh") < 0.05f, "a laugh at a hurt far away");
        // Coming within 1.5 m afterwards must not make the earlier loss count as her hit.
        w.PlacePlayer(ai.Transform.Position + new Vector3(0, 0, 1.5f));
        w.Seconds(0.2f);
        Assert.True(animator.GetFloat("Laugh") < 0.05f, "a laugh before any hit");
        // The same kind of loss, but now close to her. The laugh must be nearly full after 0.6 s
        // and gone 1.5 s later.
        w.Manager.PlayerHealthUpdate(30, true);
        w.Seconds(0.6f);
        Assert.True(animator.GetFloat("Laugh") > 0.9f, "no laugh after the hit");
        w.Seconds(1.5f);
        Assert.True(animator.GetFloat("Laugh") < 0.05f, "the laugh does not end");

        ai.AIisStun(-1);
        // Scream and stun rise together. By 1.4 s after the shot the scream has faded while the
        // stun still holds, which leaves the stagger.
        w.Seconds(0.4f);
        Assert.True(animator.GetFloat("Scream") > 0.9f && animator.GetFloat("Stun") > 0.9f, "no scream when shot");
        w.Seconds(1f);
        Assert.True(animator.GetFloat("Scream") < 0.05f && animator.GetFloat("Stun") > 0.9f, "the scream does not give way to the stagger");
    }

    public static TheoryData<string> Walkers => new() { "Witch", "Child" };

    /// <summary>The stride the driver assumes is the one the clip's legs make: twice a leg's swing from front to back.</summary>
    [Theory]
    [MemberData(nameof(Walkers))]
    public void TheStrideMatchesTheLegsSwing(string template)
    {
        var library = GameSetup.OpenContent();
        var world = new World(new WorldOptions { Scenes = library.CreateBuildList() });
        BuiltinAssetCache.AddTo(world.Assets);
        // A scene holding just this template is put into the library under a made-up path. In the
        // $$ string single braces are plain JSON and only the doubled ones insert the name.
        library.SetFile("scenes/Walker.scene.jsonc", $$"""{ "objects": [ { "template": "{{template}}" } ] }""");
        var figure = library.BuildFile("scenes/Walker.scene.jsonc", world).Single();
        var gait = figure.GetComponent<GaitDriver>()!;
        var clip = figure.GetComponent<Animator>()!.Clip!;
        var leg = figure.FindChild("LegL")!;
        // Takes the left leg's track for the walk alone; Single fails if the clip has none or more
        // than one.
        var swing = clip.Tracks.Single(t => t.Path == "LegL" && t.Weight == "Walk");
        // The largest turn about X in either direction, converted from degrees to radians.
        var amplitude = swing.Keys.Max(k => MathF.Abs(k.Value.X)) * MathF.PI / 180f;
        // The leg's pivot sits at hip height, so its local Y serves as the length of the leg.
        var legLength = leg.Transform.LocalPosition.Y;
        // A foot swings legLength × sin(amplitude) to each side, and a cycle has two steps. A leg
        // of 0.8 m swinging 23 degrees gives 4 × 0.8 × 0.39, about 1.25 m.
        var stride = 2f * 2f * legLength * MathF.Sin(amplitude);
        Assert.InRange(gait.StrideLength, stride * 0.9f, stride * 1.1f);
        // The cycle must equal the clip's length exactly, because the playback speed is worked out
        // from it.
        Assert.Equal(clip.Length, gait.CycleLength);
    }
}
