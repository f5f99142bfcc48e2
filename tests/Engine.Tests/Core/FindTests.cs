/*
 * Checks which objects the world's lookups by type and by name can see. Objects are made inactive,
 * disabled, destroyed or sceneless, and the results must hold just the active ones in loaded
 * scenes, in a fixed order.
 */
namespace Dezar.Engine.Tests.Core;

public class FindTests
{
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void FindFirstAndFindAllSeeOnlyActiveObjectsOfTheLoadedScenes()
    {
        using var t = new FixedFrameWorld();
        var a = t.Add<Marker>("a");
        var inactive = t.Add<Marker>("inactive");
        inactive.SceneObject.SetActive(false);
        var parent = t.Create("parent");
        var nested = t.Add<Marker>("nested", parent);
        // Created before the disabled marker yet expected last, because the active scene is
        // searched before the persistent one.
        var persistent = t.World.PersistentScene.CreateObject("config").AddComponent<Marker>();
        var disabled = t.Add<Marker>("disabled");
        // Switching off a component does not hide it from lookups; only the active state of its
        // object and that object's parents does.
        disabled.Enabled = false;
        var doomed = t.Add<Marker>("doomed");
        t.World.Destroy(doomed.SceneObject);
        // Belongs to no scene, so no lookup may return it.
        new SceneObject("template").AddComponent<Marker>();

        Assert.Same(a, t.World.FindFirst<Marker>());
        Assert.Equal(new[] { a, nested, disabled, persistent }, t.World.FindAll<Marker>());

        // Hides the nested marker too, although its own object stays active.
        parent.SetActive(false);
        a.SceneObject.SetActive(false);
        disabled.SceneObject.SetActive(false);
        Assert.Same(persistent, t.World.FindFirst<Marker>());
        Assert.Same(persistent, a.FindFirst<Marker>());

        persistent.SceneObject.SetActive(false);
        Assert.Null(t.World.FindFirst<Marker>());
        Assert.Empty(t.World.FindAll<Marker>());
    }

    [Fact]
    public void FindObjectByNameSkipsInactiveObjects()
    {
        using var t = new FixedFrameWorld();
        var first = t.Create("Door");
        var second = t.Create("Door");
        Assert.Same(first, t.World.FindObject("Door"));
        first.SetActive(false);
        Assert.Same(second, t.World.FindObject("Door"));
        // Names are compared with letter case.
        Assert.Null(t.World.FindObject("door"));
    }
}
