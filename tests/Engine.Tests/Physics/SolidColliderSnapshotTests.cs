/*
 * Checks that SolidColliderSnapshot answers ray casts among solid colliders with the same
 * distances as the physics world it was taken from. PhysicsCast is the yardstick: it asks the
 * world with a mask that leaves out the triggers. One test goes through hand-picked rays with
 * known distances, one through thousands of random rays, and the last changes the world after the
 * snapshot to show that the snapshot stays as it was.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Physics;

public class SolidColliderSnapshotTests
{
    private const int TriggerLayer = 7;
    /// <summary>
    /// All layers but the triggers' own: every bit is set except bit 7. A trigger placed on another
    /// layer would stop the world's ray and break the comparison.
    /// </summary>
    private const int SolidsOnly = ~(1 << TriggerLayer);
    /// <summary>
    /// A miss is an infinite distance, so hits and misses can be compared as plain numbers.
    /// </summary>
    private const float None = float.PositiveInfinity;

    /// <summary>What the world's own ray cast answers among the solids (triggers kept on a layer outside the mask).</summary>
    private static float PhysicsCast(PhysicsWorld physics, Vector3 origin, Vector3 direction, float max) =>
        physics.Raycast(origin, direction, max, SolidsOnly, out var hit) ? hit.Distance : None;

    /// <summary>Boxes (one turned), a sphere and a lying capsule around the origin, and triggers in front of some.</summary>
    private static PhysicsScene Shapes()
    {
        var s = new PhysicsScene();
        // The near box has its front face at z = 2.5 and the far one at 5.5. A ray starting at z =
        // 3, inside the near box, passes its walls and meets the far one after 2.5.
        s.Box("near", new Vector3(0, 0, 3), Vector3.One);
        s.Box("far", new Vector3(0, 0, 6), Vector3.One);
        s.Box("volume", new Vector3(0, 0, -3), Vector3.One, trigger: true, layer: TriggerLayer);
        s.Box("behind the volume", new Vector3(0, 0, -6), Vector3.One);
        s.Box("barrier", new Vector3(4, 0, 0), Vector3.One);
        // This trigger spans x 3.5..5.5 and the barrier x 3.5..4.5, so a ray along x meets both at
        // exactly 3.5.
        s.Box("volume on the barrier's face", new Vector3(4.5f, 0, 0), new Vector3(2, 1, 1), trigger: true, layer: TriggerLayer);
        var turned = s.Box("turned", new Vector3(-4, 0, 0), Vector3.One);
        // Turned by 45°, the box points a corner at the origin: half its diagonal is 0.7071, so
        // the ray meets it at 4 − 0.7071 = 3.2929.
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        s.Sphere("ball", new Vector3(0, 4, 0), 0.5f);
        s.Capsule("pipe", new Vector3(0, -4, 0), 0.5f, 3f, CapsuleAxis.X);
        return s;
    }

    [Theory]
    [InlineData("the nearer of two boxes", 0f, 0f, 0f, 0f, 0f, 1f, 20f, 2.5f)]
    [InlineData("a surface exactly at the reach counts", 0f, 0f, 0f, 0f, 0f, 1f, 2.5f, 2.5f)]
    [InlineData("a surface beyond the reach does not", 0f, 0f, 0f, 0f, 0f, 1f, 2.4f, None)]
    [InlineData("from inside a box, the one after it", 0f, 0f, 3f, 0f, 0f, 1f, 20f, 2.5f)]
    [InlineData("through a trigger to the solid behind", 0f, 0f, 0f, 0f, 0f, -1f, 20f, 5.5f)]
    [InlineData("a trigger sharing the solid's face hides nothing", 0f, 0f, 0f, 1f, 0f, 0f, 20f, 3.5f)]
    [InlineData("a turned box by its corner", 0f, 0f, 0f, -1f, 0f, 0f, 20f, 3.2928932f)]
    [InlineData("a sphere", 0f, 0f, 0f, 0f, 1f, 0f, 20f, 3.5f)]
    [InlineData("a lying capsule", 0f, 0f, 0f, 0f, -1f, 0f, 20f, 3.5f)]
    [InlineData("a direction not of unit length", 0f, 0f, 0f, 0f, 0f, 4f, 20f, 2.5f)]
    [InlineData("between the shapes", 0f, 0f, 0f, 1f, 1f, 0f, 20f, None)]
    [InlineData("no direction", 0f, 0f, 0f, 0f, 0f, 0f, 20f, None)]
    [InlineData("a negative reach", 0f, 0f, 0f, 0f, 0f, 1f, -1f, None)]
    public void ACastStopsAtTheFirstSolidSurfaceAsTheWorldsRayCastDoes(string ray, float ox, float oy, float oz, float dx, float dy, float dz, float max, float expected)
    {
        var s = Shapes();
        var snapshot = new SolidColliderSnapshot(s.Physics);
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);

        var cast = snapshot.Cast(origin, direction, max);

        // Compared without tolerance; two misses are equal too, both being infinite.
        Assert.Equal(PhysicsCast(s.Physics, origin, direction, max), cast);
        // Misses are handled apart because infinity minus infinity is NaN, which would fail the
        // tolerance check even for a correct miss.
        Assert.True(float.IsPositiveInfinity(expected) ? float.IsPositiveInfinity(cast) : MathF.Abs(cast - expected) < 1e-4f, $"{ray}: {cast}");
    }

    /// <summary>A crowded room of random shapes, deep enough that the tree prunes: every cast gives the world's distance, to the bit.</summary>
    [Fact]
    public void ThousandsOfRandomCastsAmongManyShapesGiveTheWorldsDistancesExactly()
    {
        var s = new PhysicsScene();
        var random = new Random(5);
        // A point in a room of 20 × 6 × 20 m around the origin. Shapes and ray starts both come
        // from it, so some rays start inside a shape.
        Vector3 Somewhere() => new((float)random.NextDouble() * 20 - 10, (float)random.NextDouble() * 6 - 3, (float)random.NextDouble() * 20 - 10);
        for (var i = 0; i < 80; i++)
        {
            var size = new Vector3(0.2f + (float)random.NextDouble() * 3, 0.2f + (float)random.NextDouble() * 2, 0.2f + (float)random.NextDouble() * 3);
            // Of the 80 shapes 16 are spheres, 16 capsules, 16 triggers and 32 boxes, which leaves
            // 64 solids besides the floor. The capsules take all three axes in turn.
            Collider c = (i % 5) switch
            {
                0 => s.Sphere($"s{i}", Somewhere(), size.X * 0.5f),
                1 => s.Capsule($"c{i}", Somewhere(), size.Y * 0.3f, size.X + 0.5f, (CapsuleAxis)(i % 3)),
                2 => s.Box($"t{i}", Somewhere(), size, trigger: true, layer: TriggerLayer),
                _ => s.Box($"b{i}", Somewhere(), size),
            };
            c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6, (float)random.NextDouble() * 6, 0f);
            // Stretching y alone, by 0.5 to 1.5, also tests spheres and capsules under uneven
            // scale.
            c.Transform.LocalScale = new Vector3(1f, 0.5f + (float)random.NextDouble(), 1f);
        }
        s.Box("floor", new Vector3(0, -3.5f, 0), new Vector3(30, 1, 30));
        s.Step();
        var snapshot = new SolidColliderSnapshot(s.Physics);

        var hits = 0;
        for (var k = 0; k < 4000; k++)
        {
            var origin = Somewhere();
            var direction = Vector3.Normalize(Somewhere() - origin);
            // Reaches run from 0 to 15 m, so many rays end before the first surface.
            var max = (float)random.NextDouble() * 15f;
            var expected = PhysicsCast(s.Physics, origin, direction, max);
            Assert.Equal(expected, snapshot.Cast(origin, direction, max));
            if (!float.IsPositiveInfinity(expected))
                hits++;
        }
        // Guards the test itself: if nearly all rays missed or nearly all hit, the equal distances
        // would prove little.
        Assert.InRange(hits, 1000, 3500);
    }

    [Fact]
    public void TheSnapshotKeepsTheSolidsAsTheyWereWhenTaken()
    {
        // The wall's face is at 2.5. The switched-off box would answer at 1.5, the destroyed one
        // at 1 and the later one at 0.5, all nearer, so any of them slipping in shortens the cast;
        // following the moved wall would give 8.5.
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector3(0, 0, 3), Vector3.One);
        var switchedOff = s.Box("switched off", new Vector3(0, 0, 2), Vector3.One);
        switchedOff.Enabled = false;
        var gone = s.Box("destroyed", new Vector3(0, 0, 1.5f), Vector3.One);
        s.World.Destroy(gone.SceneObject);
        var snapshot = new SolidColliderSnapshot(s.Physics);

        wall.Transform.Position = new Vector3(0, 0, 9);
        switchedOff.Enabled = true;
        s.Box("added later", new Vector3(0, 0, 1), Vector3.One);
        s.Step();

        Assert.Equal(2.5f, snapshot.Cast(Vector3.Zero, Vector3.UnitZ, 20f));
        // Neither the disabled nor the destroyed collider is counted, though no step ran between
        // Destroy and the snapshot.
        Assert.Equal(1, snapshot.Count);
    }
}
