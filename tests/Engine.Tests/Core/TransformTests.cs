/*
 * Checks the transform's geometry and tree rules: which way the axes turn, how parent and local
 * poses combine, what re-parenting keeps, and how LookAt and Euler angles convert to rotations and
 * back. Forward is +Z, right +X and up +Y, and angles passed as Euler values or to the Yaw helper
 * are in degrees. Each test with a transform makes its own world and reads the results without
 * running a frame, so poses must be up to date on every read. Near and SameRotation carry the
 * tolerances for most comparisons.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the length of the difference, so the tolerance covers the three axes together
    /// rather than one at a time.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Length() < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value of the dot
    /// product. The dot is the cosine of half the angle between the two, so this limit allows about
    /// 0.5 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, VectorMath.Deg2Rad(degrees));

    [Fact]
    public void PositiveTurnAboutUpTurnsForwardTowardsRight()
    {
        using var t = new FixedFrameWorld();
        var tr = t.Create("a").Transform;
        Near(Vector3.UnitZ, tr.Forward);
        Near(Vector3.UnitX, tr.Right);
        Near(Vector3.UnitY, tr.Up);
        tr.RotateAboutWorldUp(90f);
        Near(Vector3.UnitX, tr.Forward);
        Near(-Vector3.UnitZ, tr.Right);
        Near(Vector3.UnitY, tr.Up);
    }

    [Fact]
    public void RotateAboutWorldUpTurnsAboutTheWorldAxisNotTheLocalOne()
    {
        using var t = new FixedFrameWorld();
        var tr = t.Create("a").Transform;
        tr.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, VectorMath.Deg2Rad(90f));
        Near(-Vector3.UnitY, tr.Forward);
        // A turn about the local up axis, which is +Z after the pitch, would swing forward to +X
        // instead.
        tr.RotateAboutWorldUp(90f);
        // Forward points straight down and stays there; the up axis swings from +Z to +X.
        Near(-Vector3.UnitY, tr.Forward);
        Near(Vector3.UnitX, tr.Up);
    }

    [Fact]
    public void WorldPoseComposesParentThenLocalUnderRotationAndScale()
    {
        using var t = new FixedFrameWorld();
        var parent = t.Create("parent").Transform;
        var child = t.Create("child", parent.SceneObject).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Yaw(90f);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 1, 1);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, VectorMath.Deg2Rad(-90f));

        // Scale first, then rotation, then position: (0, 1, 1) doubles to (0, 2, 2), the yaw of 90
        // turns it to (2, 2, 0), and adding (10, 0, 0) gives (12, 2, 0).
        Near(new Vector3(12, 2, 0), child.Position);
        // The child's own pitch comes first, then the parent's yaw: parent * local.
        SameRotation(Yaw(90f) * child.LocalRotation, child.Rotation);
        Near(new Vector3(0, 1, 0), child.Forward);
        Near(new Vector3(-1, 0, 0), Vector3.Normalize(child.Up));
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // Setting a world position runs the same steps backwards: less the parent's position it is
        // (0, 0, -4), turned back by 90 degrees (4, 0, 0), and halved (2, 0, 0).
        child.Position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
        // For a world rotation of identity, the local rotation has to cancel the parent's yaw.
        child.Rotation = Quaternion.Identity;
        SameRotation(Yaw(-90f), child.LocalRotation);
        Near(Vector3.UnitZ, child.Forward);
    }

    [Fact]
    public void MovingTheParentMovesTheChild()
    {
        using var t = new FixedFrameWorld();
        var parent = t.Create("parent").Transform;
        var child = t.Create("child", parent.SceneObject).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // The child itself is not written to below, so its version must change when the parent
        // moves; anything that relies on the version to notice a changed world pose depends on
        // that.
        var version = child.Version;
        parent.RotateAboutWorldUp(90f);
        Near(Vector3.UnitX, child.Position);
        Assert.NotEqual(version, child.Version);
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), child.Position);
        Near(new Vector3(1, 5, 0), child.TransformPoint(Vector3.Zero));
        Near(new Vector3(0, 0, 1), child.Parent!.InverseTransformPoint(child.Position));
    }

    /// <summary>
    /// Position, yaw in degrees and scale of the parent. The rows run from a parent that changes
    /// nothing to one with uneven scale, where the child at (4, 2, -3) needs the local position
    /// (4.5, 4, -2.5).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> ParentPoses => new()
    {
        { Vector3.Zero, 0f, Vector3.One },
        { new Vector3(3, -1, 2), 90f, Vector3.One },
        { new Vector3(3, -1, 2), 35f, new Vector3(2, 2, 2) },
        { new Vector3(-5, 0, 7), 0f, new Vector3(2, 0.5f, 4) },
        { new Vector3(1, 1, 1), -120f, new Vector3(0.25f, 0.25f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void SetParentAndDetachKeepTheWorldPose(Vector3 parentPosition, float parentYaw, Vector3 parentScale)
    {
        using var t = new FixedFrameWorld();
        var parent = t.Create("parent").Transform;
        parent.Position = parentPosition;
        parent.Rotation = Yaw(parentYaw);
        parent.LocalScale = parentScale;
        var tr = t.Create("a").Transform;
        tr.Position = new Vector3(4, 2, -3);
        tr.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        tr.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);

        // The world pose is kept by working out a new local one. For the parent at (3, -1, 2) with
        // yaw 90, the offset (1, 3, -5) becomes the local position (5, 3, 1).
        tr.SetParent(parent);
        Near(new Vector3(4, 2, -3), tr.Position);
        SameRotation(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), tr.Rotation);
        Near(new Vector3(1.5f, 1.5f, 1.5f), tr.LossyScale);
        Assert.Same(parent, tr.Parent);
        Assert.DoesNotContain(tr.SceneObject, t.Scene.RootObjects);

        // Moving the parent carries the child along, so Detach must keep the pose the child has
        // now, not the one it had when it was attached.
        parent.Position += new Vector3(1, 0, 0);
        var before = tr.Position;
        tr.Detach();
        Assert.Null(tr.Parent);
        Near(before, tr.Position);
        SameRotation(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), tr.Rotation);
        // Without a parent, local and world scale are the same, so the local value must return to
        // 1.5 whatever the parent's scale was.
        Near(new Vector3(1.5f, 1.5f, 1.5f), tr.LocalScale);
        Assert.Contains(tr.SceneObject, t.Scene.RootObjects);
    }

    [Fact]
    public void SetParentWithoutKeepingTheWorldPoseKeepsTheLocalPose()
    {
        using var t = new FixedFrameWorld();
        var parent = t.Create("parent").Transform;
        parent.Position = new Vector3(0, 10, 0);
        var tr = t.Create("a").Transform;
        tr.LocalPosition = new Vector3(1, 0, 0);
        // The local numbers stay, so the object jumps in the world: (1, 0, 0) under a parent at
        // height 10 ends up at (1, 10, 0).
        tr.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 0, 0), tr.LocalPosition);
        Near(new Vector3(1, 10, 0), tr.Position);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndIndex()
    {
        using var t = new FixedFrameWorld();
        var parent = t.Create("parent");
        var a = t.Create("a", parent);
        var b = t.Create("b", parent);
        var c = t.Create("c", parent);
        Assert.Equal(3, parent.Transform.ChildCount);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a, b, c }.Select(o => o.Transform.ChildIndex));
        Assert.Same(b.Transform, parent.Transform.GetChild(1));
        // Removing b closes the gap, so c moves from index 2 to 1. Code that holds on to a child
        // index must read it again after such a change.
        b.Transform.Detach();
        Assert.Equal(1, c.Transform.ChildIndex);
        Assert.Equal(1, b.Transform.ChildIndex);
        Assert.Same(parent, a.Parent);
        Assert.Equal("parent/c", c.Path);
    }

    [Fact]
    public void ObjectCannotBecomeAChildOfItsOwnDescendant()
    {
        using var t = new FixedFrameWorld();
        var a = t.Create("a");
        var b = t.Create("b", a);
        // Either call would close a loop in the tree, and walks up to the root would not end. An
        // object counts as its own descendant here.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    /// <summary>
    /// The first vector is an offset from the object, not a world point; the second is the wanted
    /// up direction, which need not be at right angles to the first.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(0, 0, 5), Vector3.UnitY },
        { new Vector3(5, 0, 0), Vector3.UnitY },
        { new Vector3(-3, 4, -2), Vector3.UnitY },
        { new Vector3(0, 0, 5), Vector3.UnitX },
        { new Vector3(1, 2, 3), new Vector3(0, 0, -1) },
        // Straight up along the up direction: any up will do, but forward must still point there.
        { new Vector3(0, 9, 0), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookAtPointsForwardAtThePointWithUpTowardsTheGivenUp(Vector3 target, Vector3 up)
    {
        using var t = new FixedFrameWorld();
        var tr = t.Create("a").Transform;
        // Away from the origin, so a LookAt that treated the point as a direction would fail.
        tr.Position = new Vector3(1, 1, 1);
        var point = tr.Position + target;
        tr.LookAt(point, up);
        Near(Vector3.Normalize(target), tr.Forward);
        Assert.InRange(Vector3.Dot(tr.Right, tr.Forward), -1e-4f, 1e-4f);
        // Removes the part of up that lies along forward; what is left is the closest up direction
        // possible for that view. For the offset (-3, 4, -2) it is about (0.41, 0.45, 0.28) before
        // normalizing. When up and forward are parallel nothing is left, and the check is skipped.
        var sideways = up - Vector3.Dot(up, tr.Forward) * tr.Forward;
        if (sideways.LengthSquared() > 1e-6f)
            Near(Vector3.Normalize(sideways), tr.Up);
    }

    [Fact]
    public void LookAtItsOwnPositionLeavesTheRotation()
    {
        using var t = new FixedFrameWorld();
        var tr = t.Create("a").Transform;
        tr.RotateAboutWorldUp(30f);
        var before = tr.Rotation;
        // The direction has zero length and cannot be normalized. The comparison is exact, so the
        // rotation must be left untouched and not computed anew.
        tr.LookAt(tr.Position);
        Assert.Equal(before, tr.Rotation);
    }

    /// <summary>
    /// X is pitch, Y is yaw and Z is roll. Pitch comes close to 90 degrees but does not reach it,
    /// because there the angles are no longer unique.
    /// </summary>
    public static TheoryData<Vector3> EulerCases => new()
    {
        new Vector3(0, 0, 0),
        new Vector3(10, 30, 5),
        new Vector3(-45, 170, -20),
        new Vector3(60, -90, 90),
        new Vector3(89, 0, 0),
        new Vector3(-89.5f, 45, 10),
        new Vector3(0, 180, 0),
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesRoundTrip(Vector3 euler)
    {
        using var t = new FixedFrameWorld();
        var tr = t.Create("a").Transform;
        tr.EulerAngles = euler;
        var back = tr.EulerAngles;
        // Different yaw and roll values can describe one rotation, such as 180 and -180, so these
        // are compared through the rotation. Pitch is compared directly as well, to within 0.05
        // degrees.
        SameRotation(VectorMath.FromEulerDegrees(euler), VectorMath.FromEulerDegrees(back));
        Assert.True(MathF.Abs(back.X - euler.X) < 0.05f, $"pitch {euler} came back as {back}");
        // Yaw about up, pitch about right: a pure yaw of 90 faces +X, a pitch of 90 faces down.
        Near(Vector3.Transform(Vector3.UnitZ, VectorMath.FromEulerDegrees(euler)), tr.Forward);
    }

    [Fact]
    public void EulerAnglesAtTheGimbalLimitStillRoundTripTheRotation()
    {
        // At a pitch of 90 or -90, yaw and roll turn about the same axis, so many pairs give the
        // same result. The angles may come back different; the rotation may not.
        foreach (var euler in new[] { new Vector3(90, 30, 0), new Vector3(-90, 0, 40), new Vector3(90, 25, 25) })
        {
            var q = VectorMath.FromEulerDegrees(euler);
            SameRotation(q, VectorMath.FromEulerDegrees(VectorMath.ToEulerDegrees(q)));
        }
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, VectorMath.FromEulerDegrees(new Vector3(90, 0, 0))));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, VectorMath.FromEulerDegrees(new Vector3(0, 90, 0))));
    }

    [Fact]
    public void AnyRotationRoundTripsThroughEulerAngles()
    {
        // The fixed seed repeats the same 500 rotations on each run with the same runtime, so a
        // failure can be reproduced.
        var random = new Random(7);
        for (var i = 0; i < 500; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(
                (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1,
                (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1));
            var back = VectorMath.FromEulerDegrees(VectorMath.ToEulerDegrees(q));
            // Ten times looser than SameRotation, about 1.6 degrees, since random rotations can
            // fall close to the pitch limit, where the conversion loses precision.
            Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 1f - 1e-4f, $"{q} came back as {back}");
        }
    }
}
