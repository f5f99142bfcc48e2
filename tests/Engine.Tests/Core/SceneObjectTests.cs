/*
 * Pins down how a scene object acts as a tree node and as a holder of components: tag and layer
 * rules, activity inherited from ancestors, component lookup and order, and search by name path.
 * Each test builds a small tree in its own FixedFrameWorld and disposes it at the end, so no state
 * passes between tests. No frames are run, so the changes checked here must take effect as soon as
 * the call returns.
 */
namespace Dezar.Engine.Tests.Core;

public class SceneObjectTests
{
    [Theory]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "player", false)]
    [InlineData("Player", "Player ", false)]
    [InlineData("HideOut", "Hideout", false)]
    public void TagsCompareExactly(string tag, string asked, bool same)
    {
        using var t = new FixedFrameWorld();
        var obj = t.Create("a");
        obj.Tag = tag;
        Assert.Equal(same, obj.Tag == asked);
        Assert.Equal(tag, obj.AddComponent<Probe>().Tag);
    }

    /// <summary>
    /// Covers both ends of the range and the values just outside it. A refused value must leave the
    /// layer unchanged, which is 0 on a new object.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(8, true)]
    [InlineData(-1, false)]
    [InlineData(32, false)]
    public void LayerLiesBetweenZeroAndThirtyOne(int layer, bool accepted)
    {
        using var t = new FixedFrameWorld();
        var obj = t.Create("a");
        if (accepted)
        {
            obj.Layer = layer;
            Assert.Equal(layer, obj.Layer);
        }
        else
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = layer);
            Assert.Equal(0, obj.Layer);
        }
    }

    [Fact]
    public void ActiveInHierarchyNeedsEveryAncestorActive()
    {
        using var t = new FixedFrameWorld();
        var root = t.Create("root");
        var middle = t.Create("middle", root);
        var leaf = t.Create("leaf", middle);
        // Only root's own flag changes: leaf keeps ActiveSelf true and turns inactive through its
        // ancestor.
        root.SetActive(false);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.False(middle.ActiveInHierarchy);

        // With root on again, middle alone still holds leaf inactive; one inactive link in the
        // chain is enough.
        middle.SetActive(false);
        root.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        middle.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        // Detached, leaf no longer depends on root. Joining the switched-off root makes it
        // inactive again at once.
        leaf.Transform.SetParent(null);
        root.SetActive(false);
        Assert.True(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(root.Transform);
        Assert.False(leaf.ActiveInHierarchy);
    }

    private interface IMarker { }

    private sealed class Marked : Behaviour, IMarker { }

    private sealed class Other : Behaviour { }

    [Fact]
    public void GetComponentFindsByTypeOnTheObjectAndInChildren()
    {
        using var t = new FixedFrameWorld();
        var root = t.Create("root");
        var child = t.Create("child", root);
        var grandchild = t.Create("grandchild", child);
        // The deeper component is added first, so the expected order (second, then first) must
        // come from walking parent before child, not from creation order.
        var first = grandchild.AddComponent<Marked>();
        var second = child.AddComponent<Marked>();
        var other = root.AddComponent<Other>();

        Assert.Same(other, root.GetComponent<Other>());
        Assert.Null(root.GetComponent<Marked>());
        Assert.Same(root.Transform, root.GetComponent<Transform>());
        Assert.Same(second, root.GetComponentInChildren<Marked>());
        Assert.Same(second, root.GetComponentInChildren<IMarker>());
        Assert.Same(second, child.GetComponent(typeof(Marked)));

        var all = new List<IMarker>();
        root.GetComponentsInChildren(all);
        Assert.Equal(new IMarker[] { second, first }, all);

        // This takes grandchild out of the active hierarchy too, so no active Marked is left to
        // find.
        child.SetActive(false);
        Assert.Same(second, root.GetComponentInChildren<Marked>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Marked>(includeInactive: false));
    }

    [Fact]
    public void ComponentsKeepTheirOrderAndTheTransformComesFirst()
    {
        using var t = new FixedFrameWorld();
        var obj = t.Create("a");
        var a = obj.AddComponent<Other>();
        var b = (Marked)obj.AddComponent(typeof(Marked));
        Assert.Equal(new Component[] { obj.Transform, a, b }, obj.Components);
        Assert.Same(obj, a.SceneObject);
        // Assert.Throws accepts only the exact exception type, so the Type overload and the
        // generic one must refuse Transform differently. The final count of 3 shows that refused
        // adds leave nothing behind.
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(Transform)));
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Transform>());
        Assert.Equal(3, obj.Components.Count);
    }

    [Fact]
    public void FindChildFollowsAPathOfNames()
    {
        using var t = new FixedFrameWorld();
        var door = t.Create("Door");
        var hinge = t.Create("Hinge", door);
        var pin = t.Create("Pin", hinge);
        // FindChild's path starts below the object it is called on, while Scene.Find's path begins
        // with the root's own name.
        Assert.Same(pin, door.FindChild("Hinge/Pin"));
        Assert.Same(pin, t.Scene.Find("Door/Hinge/Pin"));
        Assert.Null(door.FindChild("Hinge/Nail"));
        Assert.Same(door, pin.Root);
        Assert.True(door.IsAncestorOf(pin));
        Assert.False(pin.IsAncestorOf(door));
    }
}
