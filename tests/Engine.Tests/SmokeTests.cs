/*
 * Steps a world by hand to check two basics: the order in which a behaviour's hooks and a timed
 * call fire, and how a child's pose follows its parent. The first test builds its scene through a
 * callback and compares the recorded calls as one exact list. The second compares vectors within
 * small tolerances, because the rotations are floating-point.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Engine.Tests;

public class SmokeTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Calls = new();
        protected internal override void OnCreated() => Calls.Add("created");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnFirstFrame() => Calls.Add("first");
        protected internal override void OnFrame() => Calls.Add("frame");
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
        public void Ping() => Calls.Add("ping");
    }

    [Fact]
    public void LifeCycleAndTimedCall()
    {
        var probe = default(Probe);
        // The callback runs inside LoadSceneNow, so probe is null until the scene has loaded.
        var scenes = new SceneBuildList().Add("S", s => probe = s.CreateObject("a").AddComponent<Probe>());
        var world = new World(new WorldOptions { Scenes = scenes });
        world.LoadSceneNow(0);
        probe!.CallAfter(probe.Ping, 0.05f);
        // Four steps of 0.02 s pass the 0.05 s delay in the third (0.06 s), so the ping falls
        // after that step's frame call and before the fourth.
        for (var i = 0; i < 4; i++)
            world.RunFrame(0.02f);
        world.Destroy(probe.SceneObject);
        world.RunFrame(0.02f);
        Assert.Equal(new[] { "created", "enabled", "first", "frame", "frame", "frame", "ping", "frame", "disabled", "destroyed" }, probe.Calls);
        Assert.False(probe.IsLive());
    }

    [Fact]
    public void ChildRotationFollowsParent()
    {
        var world = new SceneTest().World;
        var parent = world.ActiveScene!.CreateObject("p");
        var child = world.ActiveScene.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The quarter turn takes +Z to +X, which moves the child's local (0, 0, 1) to world (1, 0,
        // 0).
        parent.Transform.RotateAboutWorldUp(90);
        Assert.True(VectorMath.Approximately(Vector3.UnitX, parent.Transform.Forward) || (Vector3.UnitX - parent.Transform.Forward).Length() < 1e-5f);
        Assert.True((child.Transform.Position - Vector3.UnitX).Length() < 1e-5f);
        // The target is a world position: seen from (1, 0, 0) the direction is (0, 0, -1),
        // whatever the parent's rotation.
        child.Transform.LookAt(new Vector3(1, 0, -5));
        Assert.True((child.Transform.Forward - new Vector3(0, 0, -1)).Length() < 1e-5f);
        var e = new Vector3(10, 30, 5);
        var back = VectorMath.ToEulerDegrees(VectorMath.FromEulerDegrees(e));
        Assert.True((back - e).Length() < 1e-3f, back.ToString());
    }
}
