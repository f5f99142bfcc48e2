/*
 * Tests how a standing capsule is moved through a scene: sliding along walls, stopping in corners,
 * climbing steps and being pushed out of obstacles. MoveCharacter is given a foot position and
 * returns the new one, so the tests carry the foot from call to call and the physics moves no
 * object for them. Room supplies the floor, Stairs adds steps to it, Walk repeats the move at
 * walking speed, and AssertNotInside checks the result independently through sphere overlaps.
 * Expected resting places are worked out as obstacle face minus capsule radius, with a tolerance
 * of 2 mm.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// The capsule is 0.3 m in radius and 1.8 m high, measured up from the foot. Speed times Frame
    /// gives 0.05 m per call, the step length that the distances in these tests build on.
    /// </summary>
    private const float Radius = 0.3f;
    private const float Height = 1.8f;
    private const float Frame = 1f / 60f;
    private const float Speed = 3f;

    /// <summary>A room with a floor under the feet; the floor must never block.</summary>
    private static PhysicsScene Room()
    {
        var s = new PhysicsScene();
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        return s;
    }

    /// <summary>
    /// The direction is normalized, so its length does not matter, but it must not be zero. The
    /// check runs on the new foot after each step, which catches a brief entry into a wall that the
    /// end position would hide.
    /// </summary>
    private static Vector3 Walk(PhysicsScene s, Vector3 foot, Vector3 direction, float seconds, SceneObject? self = null, Action<Vector3>? check = null)
    {
        var step = Vector3.Normalize(direction) * Speed * Frame;
        // Rounding guards against a quotient that lands just below a whole number, which the cast
        // alone would cut by one: 2 s gives 120 steps.
        for (var i = (int)MathF.Round(seconds / Frame); i > 0; i--)
        {
            foot = s.Physics.MoveCharacter(foot, Radius, Height, step, self);
            check?.Invoke(foot);
        }
        return foot;
    }

    /// <summary>Spheres stacked inside the capsule's body: any solid collider meeting one is inside the capsule.</summary>
    private static void AssertNotInside(PhysicsScene s, Vector3 foot, SceneObject? self = null)
    {
        // Sphere centres go up from 0.3 m in steps of 0.3 m, along the capsule's inner axis. The
        // radius is 2 mm short because OverlapSphere counts touching, and a capsule resting
        // against a wall must pass.
        var found = new List<Collider>();
        for (var y = 0.3f; y <= Height - 0.3f; y += 0.3f)
        {
            s.Physics.OverlapSphere(foot + new Vector3(0, y, 0), Radius - 2e-3f, found);
            foreach (var c in found)
                if (!c.IsTrigger && c.SceneObject.Name != "floor" && (self == null || !PhysicsWorld.SameHierarchy(self, c.SceneObject)))
                    Assert.Fail($"the capsule at {foot} is inside {c.SceneObject.Name}");
        }
    }

    [Fact]
    public void MovesFreelyOnTheFloorAndIgnoresTheVerticalPart()
    {
        // The sideways parts add up to 1 + 0.5 and 1 - 0.25, while the rise of 3 is dropped. The
        // comparison is exact, so contact with the floor may not shift the foot at all.
        var s = Room();
        var end = s.Physics.MoveCharacter(new Vector3(1, 0, 1), Radius, Height, new Vector3(0.5f, 3f, -0.25f), null);
        Assert.Equal(new Vector3(1.5f, 0, 0.75f), end);
    }

    [Fact]
    public void SlidesAlongAWall()
    {
        // The wall's near face is at x = 1.5, so the foot comes to rest at 1.2. Two seconds at 45
        // degrees cover 6 m, of which 6 * 0.7071 = 4.24 m run along the wall.
        var s = Room();
        s.Box("wall", new Vector3(2, 1, 0), new Vector3(1, 2, 40));
        var end = Walk(s, Vector3.Zero, new Vector3(1, 0, 1), 2f, check: foot => AssertNotInside(s, foot));

        Assert.Equal(1.5f - Radius, end.X, 2e-3f);
        // Once against the wall, the whole speed along it is not kept, but its share along the wall is.
        Assert.True(end.Z > Speed * 2f * MathF.Sqrt(0.5f) - 0.05f, end.ToString());
        Assert.Equal(0f, end.Y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void StopsInACornerWithoutEnteringEitherWall(float turn)
    {
        // Both walls hang under one object at the origin and their inner faces lie 1.5 m from it.
        // Turning the parent after placing them swings the whole corner, and the walking direction
        // is turned with it.
        var s = Room();
        var corner = s.Scene.CreateObject("corner");
        s.Box("east", new Vector3(2, 1, 0), new Vector3(1, 2, 10), parent: corner.Transform);
        s.Box("north", new Vector3(0, 1, 2), new Vector3(10, 2, 1), parent: corner.Transform);
        corner.Transform.RotateAboutWorldUp(turn);
        s.Step();
        var into = corner.Transform.TransformDirection(new Vector3(1, 0, 1));

        var end = Walk(s, Vector3.Zero, into, 3f, check: foot => AssertNotInside(s, foot));

        // Measured in the corner's own space, the expected point is (1.2, 1.2) for any turn.
        var local = corner.Transform.InverseTransformPoint(end);
        Assert.Equal(1.5f - Radius, local.X, 2e-3f);
        Assert.Equal(1.5f - Radius, local.Z, 2e-3f);
    }

    [Fact]
    public void NeverEndsInsideAnyShapeWhileWanderingACrowdedRoom()
    {
        var s = Room();
        var random = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3(random.NextSingle() * 16 - 8, 0, random.NextSingle() * 16 - 8);
            // Obstacles centred within 1.5 m of the start are skipped. A skipped one also makes no
            // further draws, so changing this limit reshuffles the rest of the room.
            if (at.Length() < 1.5f)
                continue;
            switch (i % 4)
            {
                case 0:
                    var box = s.Box("box" + i, at + new Vector3(0, 1, 0), new Vector3(0.2f + random.NextSingle() * 2, 2, 0.2f + random.NextSingle()));
                    box.Transform.RotateAboutWorldUp(random.NextSingle() * 360f);
                    break;
                case 1:
                    s.Sphere("sphere" + i, at + new Vector3(0, 0.5f, 0), 0.2f + random.NextSingle() * 0.6f);
                    break;
                case 2:
                    s.Capsule("pillar" + i, at + new Vector3(0, 1, 0), 0.2f + random.NextSingle() * 0.3f, 2f);
                    break;
                default:
                    s.Capsule("log" + i, at + new Vector3(0, 0.4f, 0), 0.3f, 2f + random.NextSingle() * 2, CapsuleAxis.X)
                        .Transform.RotateAboutWorldUp(random.NextSingle() * 360f);
                    break;
            }
        }
        s.Step();

        var foot = Vector3.Zero;
        var heading = 0f;
        // The walk lasts 3000 frames of 0.05 m, with a new heading every 40 frames, or 2 m. The
        // foot is checked after each call, not just at the end.
        for (var frame = 0; frame < 3000; frame++)
        {
            if (frame % 40 == 0)
                heading = random.NextSingle() * MathF.Tau;
            var move = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * Speed * Frame;
            foot = s.Physics.MoveCharacter(foot, Radius, Height, move, null);
            AssertNotInside(s, foot);
        }
    }

    [Theory]
    [InlineData(Speed * Frame)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void DoesNotPassThroughAThinWall(float stepLength)
    {
        // The wall is 1 cm thick with its front face at x = 0.995, so the foot must stop at 0.695.
        // A step of 3 m would end well beyond the wall, where a test of the end position alone
        // would find nothing.
        var s = Room();
        s.Box("thin", new Vector3(1, 1, 0), new Vector3(0.01f, 2, 10));
        var foot = Vector3.Zero;
        for (var i = 0; i < 60; i++)
        {
            foot = s.Physics.MoveCharacter(foot, Radius, Height, new Vector3(stepLength, 0, 0), null);
            AssertNotInside(s, foot);
        }
        Assert.Equal(1f - 0.005f - Radius, foot.X, 2e-3f);
    }

    [Fact]
    public void PassesThroughTriggersItsOwnCollidersAndOtherLayers()
    {
        // Each obstacle on the path has its own reason not to block: the bell is a trigger, the
        // glass is on the masked-out layer 7, the rug is 4 cm high, and the shelf's underside at
        // 2.4 m clears the 1.8 m capsule. The solid reach sphere belongs to the player's
        // hierarchy.
        var s = Room();
        var player = s.Capsule("player", new Vector3(0, 0.9f, 0), Radius, Height);
        s.Sphere("reach", new Vector3(0, 1, 0.5f), 0.8f, parent: player.Transform);
        s.Box("bell", new Vector3(2, 1, 0), new Vector3(1, 2, 1), trigger: true);
        s.Box("glass", new Vector3(4, 1, 0), new Vector3(0.2f, 2, 4), layer: 7);
        s.Box("rug", new Vector3(5, 0.02f, 0), new Vector3(2, 0.04f, 2));
        s.Box("shelf", new Vector3(6, 2.5f, 0), new Vector3(1, 0.2f, 4));

        // 180 steps of 0.05 m make 9 m, so being held up anywhere shows in the end position.
        var foot = Vector3.Zero;
        for (var i = 0; i < 180; i++)
            foot = s.Physics.MoveCharacter(foot, Radius, Height, new Vector3(Speed * Frame, 0, 0), player.SceneObject, layerMask: ~(1 << 7));
        Assert.Equal(9f, foot.X, 0.02f);

        // Without the layer mask the glass blocks, with its near face at 3.9. The player object
        // itself has stayed at the origin, since these moves return positions without applying
        // them.
        var blocked = Walk(s, Vector3.Zero, Vector3.UnitX, 3f, self: player.SceneObject);
        Assert.Equal(3.9f - Radius, blocked.X, 2e-3f);
        // Anyone else walks into the player's reach sphere.
        var other = Walk(s, new Vector3(-3, 0, 0.5f), Vector3.UnitX, 1f);
        Assert.Equal(-0.8f - Radius, other.X, 2e-3f);
    }

    [Fact]
    public void ComesToRestAgainstSpheresAndCapsules()
    {
        // One 5 m move has to find the contact by itself. The ball's centre height of 0.5 m lies
        // beside the straight part of the capsule, so the gap is the sum of the radii: 3 - 0.5 -
        // 0.3 = 2.2.
        var s = Room();
        s.Sphere("ball", new Vector3(3, 0.5f, 0), 0.5f);
        var end = s.Physics.MoveCharacter(Vector3.Zero, Radius, Height, new Vector3(5, 0, 0), null);
        Assert.Equal(3f - 0.5f - Radius, end.X, 2e-3f);

        s.Capsule("pillar", new Vector3(0, 1, 3), 0.4f, 2f);
        end = s.Physics.MoveCharacter(Vector3.Zero, Radius, Height, new Vector3(0, 0, 5), null);
        Assert.Equal(3f - 0.4f - Radius, end.Z, 2e-3f);
    }

    [Fact]
    public void AStartInsideAnObstacleIsPushedOut()
    {
        // The crate covers x from -0.3 to 0.7, so the start is inside it. Even a zero move must
        // push the capsule out, while a zero radius is refused with an exception.
        var s = Room();
        s.Box("crate", new Vector3(0.2f, 1, 0), new Vector3(1, 2, 1));
        var end = s.Physics.MoveCharacter(Vector3.Zero, Radius, Height, Vector3.Zero, null);
        AssertNotInside(s, end);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Physics.MoveCharacter(Vector3.Zero, 0f, Height, Vector3.UnitX, null));
    }

    /// <summary>Ten steps of 0.2 m rise and 0.3 m going up along +Z from z = 1, onto a landing at 2 m.</summary>
    private static PhysicsScene Stairs(float rise = 0.2f)
    {
        // Each step is a solid block from the floor to its top, so its front is a full wall. The
        // last step ends at z = 4 and the landing begins at z = 5, so a climb also crosses 1 m
        // with nothing under it at that height.
        var s = Room();
        for (var i = 0; i < 10; i++)
        {
            var top = rise * (i + 1);
            s.Box($"step{i}", new Vector3(0, top / 2f, 1f + 0.3f * i + 0.15f), new Vector3(1.6f, top, 0.3f));
        }
        s.Box("landing", new Vector3(0, rise * 10 - 0.05f, 6f), new Vector3(4f, 0.1f, 2f));
        return s;
    }

    [Fact]
    public void ClimbsAndDescendsStairsWhoseRiseIsBelowTheStepOffset()
    {
        // A rise of 0.2 fits under the offset of 0.25. 120 steps of 0.05 m lead from z = 0 to
        // about 6, on the landing, and the same number lead back to the floor.
        var s = Stairs();
        var foot = Vector3.Zero;
        var lastY = 0f;
        for (var i = 0; i < 120; i++)
        {
            foot = s.Physics.MoveCharacter(foot, Radius, Height, new Vector3(0, 0, Speed * Frame), null, stepOffset: 0.25f);
            Assert.True(foot.Y >= lastY, $"went down to {foot} on the way up");
            lastY = foot.Y;
        }
        Assert.Equal(2f, foot.Y, 4);
        Assert.True(foot.Z > 5.5f, $"stopped at {foot}");

        for (var i = 0; i < 120; i++)
            foot = s.Physics.MoveCharacter(foot, Radius, Height, new Vector3(0, 0, -Speed * Frame), null, stepOffset: 0.25f);
        Assert.Equal(0f, foot.Y, 4);
        Assert.True(foot.Z < 0.5f, $"stopped at {foot}");
    }

    [Theory]
    [InlineData(0.2f, null)]
    [InlineData(0.3f, 0.25f)]
    public void AStepTallerThanTheStepOffsetIsAWall(float rise, float? stepOffset)
    {
        // With no offset even the 0.2 rise blocks, and with 0.25 a rise of 0.3 does. The first
        // step's front is at z = 1, so the foot stops at 0.7 and stays on the floor.
        var s = Stairs(rise);
        var foot = Vector3.Zero;
        for (var i = 0; i < 60; i++)
            foot = s.Physics.MoveCharacter(foot, Radius, Height, new Vector3(0, 0, Speed * Frame), null, stepOffset: stepOffset);

        Assert.Equal(0f, foot.Y);
        Assert.Equal(1f - Radius, foot.Z, 2e-3f);
    }
}
