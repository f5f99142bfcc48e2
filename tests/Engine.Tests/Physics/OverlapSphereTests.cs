/*
 * Tests which colliders a sphere query returns and in what order. Results must follow creation
 * order whatever the grid cells, distances or earlier positions, and touching the sphere counts as
 * meeting it. The cases place shapes at distances worked out by hand, just inside or just outside
 * the query radius, and some query without running a frame first.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Physics;

public class OverlapSphereTests
{
    [Fact]
    public void ReturnsEveryMeetingColliderInCreationOrder()
    {
        var s = new PhysicsScene();
        // Placed so that grid cells and distances disagree with the creation order.
        var a = s.Sphere("a", new Vector3(2.5f, 0, 0), 0.5f);
        var b = s.Box("b", new Vector3(-2.4f, 0, -1), Vector3.One, trigger: true);
        var far = s.Box("far", new Vector3(10, 0, 0), Vector3.One);
        var c = s.Capsule("c", new Vector3(0, 0, 2.4f), 0.5f, 2f, CapsuleAxis.X);
        var d = s.Sphere("d", Vector3.Zero, 0.1f);
        // A second collider on the same object is a result of its own, listed after the first.
        var second = d.SceneObject.AddComponent<BoxCollider>();
        s.Step();

        // The list starts with a collider out of reach, which proves that the query clears old
        // content before filling it.
        var results = new List<Collider> { far };
        var count = s.Physics.OverlapSphere(Vector3.Zero, 2.0f, results);

        Assert.Equal(new Collider[] { a, b, c, d, second }, results);
        Assert.Equal(5, count);
        Assert.DoesNotContain(far, results);
    }

    [Theory]
    [InlineData(1.99f, true)]
    [InlineData(2.0f, true)]
    [InlineData(2.01f, false)]
    public void TouchingCounts(float boxFaceDistance, bool expected)
    {
        var s = new PhysicsScene();
        // Half the box width is added, so the near face lies at boxFaceDistance. Scaling Y and Z
        // afterwards widens that face without moving it.
        var box = s.Box("b", new Vector3(boxFaceDistance + 0.5f, 0, 0), Vector3.One);
        box.Transform.LocalScale = new Vector3(1, 4, 4);
        var results = new List<Collider>();
        Assert.Equal(expected ? 1 : 0, s.Physics.OverlapSphere(Vector3.Zero, 2f, results));
    }

    [Fact]
    public void RotatedBoxCornersAndLayersAreRespected()
    {
        var s = new PhysicsScene();
        var box = s.Box("b", new Vector3(3, 0, 0), new Vector3(2, 2, 2), layer: 4);
        box.Transform.RotateAboutWorldUp(45f);
        var results = new List<Collider>();

        // Turned by 45 degrees, the box reaches 3 - sqrt(2) towards the origin.
        Assert.Equal(1, s.Physics.OverlapSphere(Vector3.Zero, 3f - MathF.Sqrt(2f) + 0.01f, results));
        Assert.Equal(0, s.Physics.OverlapSphere(Vector3.Zero, 3f - MathF.Sqrt(2f) - 0.01f, results));
        // Radius 2 reaches the box, whose nearest edge is at about 1.59, so the layer decides
        // alone: mask 9 holds layers 0 and 3, and the box is on 4.
        Assert.Equal(0, s.Physics.OverlapSphere(Vector3.Zero, 2f, results, layerMask: 9));
        Assert.Equal(1, s.Physics.OverlapSphere(Vector3.Zero, 2f, results, layerMask: 1 << 4));
    }

    [Fact]
    public void OrderIsTheSameAfterCollidersMoveAboutTheGrid()
    {
        var s = new PhysicsScene();
        var spheres = new List<SphereCollider>();
        for (var i = 0; i < 20; i++)
            spheres.Add(s.Sphere("s" + i, new Vector3(i * 3f, 0, 0), 0.5f));
        // The first step takes in the spheres spread over 57 m. They are then gathered in reverse
        // order within 2 m, so a result in order of cell or of distance would fail.
        s.Step();
        for (var i = 0; i < 20; i++)
            spheres[i].Transform.Position = new Vector3((19 - i) * 0.1f, 0, (i % 3) * 0.1f);
        s.Step();

        var results = new List<Collider>();
        Assert.Equal(20, s.Physics.OverlapSphere(Vector3.Zero, 3f, results));
        Assert.Equal(spheres, results.Cast<SphereCollider>());
    }
}
