/*
 * Tests ray casts against boxes, spheres and capsules: distance limits, layer masks, start points
 * inside a shape, turned and scaled shapes, and colliders that move or vanish. Each test places
 * shapes so that the distance to the near surface can be worked out by hand, casts a ray and
 * compares collider and distance. Some cast straight after a change, to show that it counts at
 * once, while others run a step first, so whether Step is called is part of what is tested.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Physics;

public class RaycastTests
{
    private const float Tol = 1e-4f;

    [Theory]
    [InlineData("box", 4.9f, true)]
    [InlineData("box", 5.0f, true)]
    [InlineData("box", 5.1f, false)]
    [InlineData("sphere", 4.9f, true)]
    [InlineData("sphere", 5.1f, false)]
    [InlineData("capsule", 4.9f, true)]
    [InlineData("capsule", 5.1f, false)]
    public void HitsUpToAndIncludingTheMaximumDistance(string shape, float surfaceDistance, bool expected)
    {
        var s = new PhysicsScene();
        // Box, sphere and upright capsule all reach 0.5 along Z, so this centre puts the near
        // surface at surfaceDistance. The limit is 5, and a surface at exactly 5 still counts.
        var center = new Vector3(0, 0, surfaceDistance + 0.5f);
        Collider target = shape switch
        {
            "box" => s.Box("t", center, Vector3.One),
            "sphere" => s.Sphere("t", center, 0.5f),
            _ => s.Capsule("t", center, 0.5f, 2f),
        };

        var hit = s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, PhysicsWorld.AllLayers, out var info);

        Assert.Equal(expected, hit);
        if (expected)
        {
            Assert.Same(target, info.Collider);
            Assert.Equal(surfaceDistance, info.Distance, Tol);
            Assert.True(Vector3.Distance(new Vector3(0, 0, surfaceDistance), info.Point) < Tol);
            // The normal points back towards the ray's origin, against the direction of travel.
            Assert.True(Vector3.Distance(-Vector3.UnitZ, info.Normal) < Tol);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(31, false)]
    public void LayersOutsideTheMaskNeitherBlockNorCount(int layer, bool counts)
    {
        // Mask 9 is 1 + 8, which selects layers 0 and 3. The far box is on layer 3, so the first
        // ray hits something in each case, and what varies is whether the near box hides it.
        var s = new PhysicsScene();
        var near = s.Box("near", new Vector3(0, 0, 2), Vector3.One, layer: layer);
        var far = s.Box("far", new Vector3(0, 0, 6), Vector3.One, layer: 3);

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, 9, out var hit));
        Assert.Same(counts ? near : far, hit.Collider);

        // Layer 5 is outside the mask, so from here a hit can come from the near box alone. No
        // step runs in between: the query must use the current layer.
        far.SceneObject.Layer = 5;
        Assert.Equal(counts, s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, 9, out _));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void ARayStartingInsideAColliderDoesNotHitIt(string shape)
    {
        // The origin lies inside the first shape, and leaving it through its far side must not be
        // reported either. The wall's near face is at 3.5 - 0.5 = 3.
        var s = new PhysicsScene();
        Collider own = shape switch
        {
            "box" => s.Box("own", Vector3.Zero, new Vector3(1, 2, 1)),
            "sphere" => s.Sphere("own", Vector3.Zero, 0.5f),
            _ => s.Capsule("own", Vector3.Zero, 0.4f, 2f),
        };
        var wall = s.Box("wall", new Vector3(0, 0, 3.5f), Vector3.One);

        Assert.True(s.Physics.Raycast(new Vector3(0, 0.1f, 0), Vector3.UnitZ, 10f, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(3f, hit.Distance, Tol);
    }

    [Fact]
    public void TheClosestOfSeveralWinsWhateverTheCreationOrderAndTriggersAreHit()
    {
        // The near faces lie at 8.5, 5.5 and 2.5, created in that order from far to near. The
        // capsule beside them is 1.5 m off the ray at its closest.
        var s = new PhysicsScene();
        s.Box("far", new Vector3(0, 0, 9), Vector3.One);
        s.Sphere("middle", new Vector3(0, 0, 6), 0.5f);
        var trigger = s.Box("trigger", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        s.Capsule("beside", new Vector3(2, 0, 1), 0.5f, 2f);

        // The direction has length 2, yet the distance must come out as 2.5, in world units and
        // not in multiples of the direction.
        Assert.True(s.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), 50f, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, Tol);

        // Switching the collider off takes effect without a step, and the next surface is the
        // sphere's at 6 - 0.5.
        trigger.Enabled = false;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, PhysicsWorld.AllLayers, out hit));
        Assert.Equal("middle", hit.SceneObject.Name);
        Assert.Equal(5.5f, hit.Distance, Tol);
    }

    [Fact]
    public void RotatedAndScaledBoxesAreHitOnTheirTurnedFaces()
    {
        // Scaling makes the box 2 m long on its own X axis before it is turned.
        var s = new PhysicsScene();
        var box = s.Box("b", Vector3.Zero, Vector3.One);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        box.Transform.RotateAboutWorldUp(45f);
        s.Step();

        // The half extents become 1 along the turned X axis and 0.5 along the turned Z axis.
        Assert.True(s.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10f, PhysicsWorld.AllLayers, out var hit));
        // The ray meets the turned box at 45 degrees. It passes the plane of the X face 1.41 m
        // before the centre and that of the Z face 0.71 m before it; it is inside once it has
        // passed both, so the Z face is the one hit, at 5 - 0.71 = 4.29.
        var toFace = 0.5f / MathF.Cos(MathF.PI / 4f);
        Assert.Equal(5f - toFace, hit.Distance, Tol);
        Assert.Equal(0f, Vector3.Dot(hit.Normal, box.Transform.Right), Tol);
        // The absolute value leaves open which of the two Z faces was hit; the check against UnitX
        // then makes sure the normal faces the ray.
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(hit.Normal, box.Transform.Forward)), Tol);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitX) < 0f);

        // A parent's scale applies as well.
        var parent = s.Scene.CreateObject("parent");
        // The sphere's radius grows to 0.5 * 3 = 1.5, so its surface is 5 - 1.5 = 3.5 from the
        // origin.
        parent.Transform.LocalScale = new Vector3(3, 3, 3);
        parent.Transform.Position = new Vector3(0, 10, 0);
        var child = s.Sphere("c", new Vector3(0, 10, 0), 0.5f, parent: parent.Transform);
        s.Step();
        Assert.True(s.Physics.Raycast(new Vector3(0, 10, -5), Vector3.UnitZ, 10f, PhysicsWorld.AllLayers, out hit));
        Assert.Same(child, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, Tol);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy-collider")]
    [InlineData("destroy-object")]
    [InlineData("destroy-parent")]
    [InlineData("deactivate-parent")]
    public void GoneCollidersAreNotHitAtOnce(string how)
    {
        var s = new PhysicsScene();
        var parent = s.Scene.CreateObject("parent");
        var box = s.Box("b", new Vector3(0, 0, 3), Vector3.One, parent: parent.Transform);
        // The step and the first cast establish that the box can be hit, so that the misses below
        // are due to the removal.
        s.Step();
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, PhysicsWorld.AllLayers, out _));

        switch (how)
        {
            case "disable": box.Enabled = false; break;
            case "destroy-collider": s.World.Destroy(box); break;
            case "destroy-object": s.World.Destroy(box.SceneObject); break;
            case "destroy-parent": s.World.Destroy(parent); break;
            default: parent.SetActive(false); break;
        }

        // Both kinds of query must miss before the next step has run, and the ray must still miss
        // after it, when the step has had its chance to update what it keeps.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, PhysicsWorld.AllLayers, out _));
        var found = new List<Collider>();
        Assert.Equal(0, s.Physics.OverlapSphere(new Vector3(0, 0, 3), 1f, found));
        s.Step();
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void MovedCollidersAreFoundAtTheirNewPlaceAfterTheStep()
    {
        var s = new PhysicsScene();
        var box = s.Box("b", new Vector3(0, 0, 3), Vector3.One);
        // The row at z = 10 has its near faces at 9.5, out of reach of the 5 m rays, so it fills
        // the grid without being hit.
        for (var i = 0; i < 30; i++)
            s.Box("static" + i, new Vector3(i * 1.5f - 20f, 0, 10), Vector3.One);
        s.Step();

        box.Transform.Position = new Vector3(40, 0, 3);
        s.Step();
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, PhysicsWorld.AllLayers, out _));
        Assert.True(s.Physics.Raycast(new Vector3(40, 0, 0), Vector3.UnitZ, 5f, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(box, hit.Collider);

        // This time the size changes while the position stays: the near face moves from 2.5 to 3 -
        // 1.5 = 1.5.
        box.Size = new Vector3(1, 1, 3);
        s.Step();
        Assert.True(s.Physics.Raycast(new Vector3(40, 0, 0), Vector3.UnitZ, 5f, PhysicsWorld.AllLayers, out hit));
        Assert.Equal(1.5f, hit.Distance, Tol);
    }

    [Fact]
    public void LongAndDiagonalRaysCrossTheGrid()
    {
        var s = new PhysicsScene();
        var target = s.Sphere("far", new Vector3(70, 35, 70), 0.5f);
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        s.Sphere("off", new Vector3(30, 0, 60), 0.5f);

        // The vector is 105 m long, and the limit is infinite, so the search must end by finding
        // the target and not by running out of range. The origin is lifted by 1 cm to start above
        // the floor's top at y = 0.
        var dir = Vector3.Normalize(new Vector3(70, 35, 70));
        Assert.True(s.Physics.Raycast(Vector3.Zero + Vector3.UnitY * 0.01f, dir, float.PositiveInfinity, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(target, hit.Collider);
        // A straight vertical ray has no X or Z part, which a walk through grid cells must cope
        // with. A zero direction, further down, gives no hit and no exception.
        Assert.True(s.Physics.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out hit));
        Assert.Equal("floor", hit.SceneObject.Name);
        Assert.Equal(5f, hit.Distance, Tol);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.Zero, 10f, PhysicsWorld.AllLayers, out _));
        Assert.False(s.Physics.Raycast(new Vector3(5, 5, 5), Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void AViewRayThroughTheViewportCentreHitsWhatTheCameraFaces()
    {
        // Viewport point (0.5, 0.5) is the centre. Turned by 90 degrees the camera faces +X, where
        // the box's near face is 4 - 0.5 = 3.5 away; the box is on layer 0, which mask 9 includes.
        var s = new PhysicsScene();
        var eye = s.Scene.CreateObject("eye");
        eye.Transform.Position = new Vector3(0, 1.6f, 0);
        eye.Transform.RotateAboutWorldUp(90f);
        var camera = eye.AddComponent<Camera>();
        var target = s.Box("target", new Vector3(4, 1.6f, 0), Vector3.One);

        Assert.True(s.Physics.Raycast(camera.ViewportPointToRay(new Vector2(0.5f, 0.5f)), 5f, 9, out var hit));
        Assert.Same(target, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, Tol);
    }
}
