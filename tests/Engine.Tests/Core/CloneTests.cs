/*
 * Checks how the world clones a scene object with its children and components. A template is
 * filled with references that point inside and outside its own hierarchy, then cloned, and the
 * copy is compared with it field by field. The journal shared by both sides shows which life-cycle
 * calls the clone gets and when. Further tests cover the pose under a parent, templates that
 * belong to no scene, and destroyed templates.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Core;

public class CloneTests
{
    private sealed class Enemy : Probe
    {
        public float Speed = 1f;
        public string Kind = "witch";
        public Transform? Eyes;
        public SceneObject? Target;
        public Enemy? Self;
        public Transform[] Waypoints = Array.Empty<Transform>();
        public List<SceneObject> Props = new();
        public int[] Table = Array.Empty<int>();
        /// <summary>
        /// Private, unlike the fields above, and so not carried over: the template is hit once, yet
        /// its clone reports 0 hits.
        /// </summary>
        private int _hits;
        public int SeenSpeedWhenCreated = -1;

        public int Hits => _hits;

        public void Hit() => _hits++;

        protected internal override void OnCreated()
        {
            base.OnCreated();
            // Records the speed at the moment of the created call. The template sees the default
            // 1, while a clone must see the copied 3.5, stored as 3 by the cast.
            SeenSpeedWhenCreated = (int)Speed;
        }
    }

    [Fact]
    public void CloneCopiesTheHierarchyAndRemapsReferencesInsideIt()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        var outside = t.Create("bell");
        var template = t.Create("enemy");
        template.Tag = "Enemy";
        template.Layer = 9;
        var eyes = t.Create("eyes", template);
        eyes.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var hidden = t.Create("hidden", template);
        hidden.SetActive(false);
        var enemy = template.AddComponent<Enemy>().With(journal, "e");
        enemy.Speed = 3.5f;
        enemy.Kind = "child";
        enemy.Eyes = eyes.Transform;
        enemy.Target = outside;
        enemy.Self = enemy;
        enemy.Waypoints = new[] { eyes.Transform, outside.Transform };
        enemy.Props = new List<SceneObject> { hidden, outside };
        enemy.Table = new[] { 1, 2, 3 };
        enemy.Hit();
        enemy.Enabled = false;
        // Drops what the template has written so far, so that the later check sees the clone's
        // calls alone.
        journal.Take();

        var copy = t.World.Clone(template, new Vector3(5, 0, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var clone = copy.GetComponent<Enemy>()!;

        Assert.NotSame(enemy, clone);
        Assert.Equal("enemy", copy.Name);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.Contains(copy, t.Scene.RootObjects);
        Assert.Equal(new[] { "eyes", "hidden" }, Enumerable.Range(0, copy.Transform.ChildCount).Select(i => copy.Transform.GetChild(i).SceneObject.Name));
        Assert.False(copy.FindChild("hidden")!.ActiveSelf);

        Assert.Equal(3.5f, clone.Speed);
        Assert.Equal("child", clone.Kind);
        // A reference to something inside the template is redirected to its counterpart in the
        // copy, while one to an outside object, such as Target, stays as it is. Arrays and lists
        // follow the same rule element by element.
        Assert.Same(copy.FindChild("eyes")!.Transform, clone.Eyes);
        Assert.Same(outside, clone.Target);
        Assert.Same(clone, clone.Self);
        Assert.Same(journal, clone.Journal);
        Assert.Equal(new[] { copy.FindChild("eyes")!.Transform, outside.Transform }, clone.Waypoints);
        // The collection itself must be a new one, or a change to the clone's waypoints would also
        // change the template's.
        Assert.NotSame(enemy.Waypoints, clone.Waypoints);
        Assert.Equal(new[] { copy.FindChild("hidden")!, outside }, clone.Props);
        Assert.NotSame(enemy.Props, clone.Props);
        Assert.Equal(new[] { 1, 2, 3 }, clone.Table);
        Assert.Equal(0, clone.Hits);
        Assert.False(clone.Enabled);
        // Fields are in place before the clone's created call.
        Assert.Equal(3, clone.SeenSpeedWhenCreated);
        // There is no enabled call, because the clone takes over the template's disabled state.
        Assert.Equal(new[] { "e:created" }, journal.Take());

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True((copy.Transform.Position - new Vector3(5, 0, 5)).Length() < 1e-5f);
        // The eyes sit on the turning axis, at (0, 1.6, 0), so the quarter turn about Y leaves
        // them straight above the new position.
        Assert.True((copy.FindChild("eyes")!.Transform.Position - new Vector3(5, 1.6f, 5)).Length() < 1e-5f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(Math.Abs(Quaternion.Dot(turn, copy.Transform.Rotation)) > 0.99999f);
        // Redirecting the references must leave the template's own fields alone.
        Assert.Same(eyes.Transform, enemy.Eyes);
    }

    [Fact]
    public void CloneUnderAParentPlacesItAtTheWorldPose()
    {
        using var t = new FixedFrameWorld();
        var parent = t.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = t.Create("trap");
        // The position is meant in world space: with the parent at x = 10, the copy's local x has
        // to become -9.
        var copy = t.World.Clone(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Same(parent, copy.Parent);
        Assert.True((copy.Transform.Position - new Vector3(1, 2, 3)).Length() < 1e-5f);
    }

    [Fact]
    public void TemplateOutsideEverySceneGetsNoCallsItsCloneDoes()
    {
        using var t = new FixedFrameWorld();
        var journal = new Journal();
        // Built with the constructor instead of through a scene, so the frames run below never
        // reach it.
        var template = new SceneObject("template");
        template.AddComponent<Probe>().With(journal, "p");
        t.Frames();
        Assert.Empty(journal.Lines);
        var copy = t.World.Clone(template, Vector3.Zero, Quaternion.Identity);
        t.Frames();
        // One frame takes the clone from created to its first frame call. No step is listed, as
        // the physics steps of a frame run before its first-frame calls.
        Assert.Equal(new[] { "p:created", "p:enabled", "p:first", "p:frame" }, journal.Lines);
        Assert.Same(t.Scene, copy.Scene);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void DestroyedTemplateCannotBeCloned()
    {
        using var t = new FixedFrameWorld();
        var template = t.Create("gone");
        t.World.Destroy(template);
        // No frame has run since the destroy, so the mark alone is enough to refuse cloning.
        Assert.Throws<InvalidOperationException>(() => t.World.Clone(template, Vector3.Zero, Quaternion.Identity));
    }
}
