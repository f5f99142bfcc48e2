/*
 * Checks the physics grid against brute force: the same question goes to the scene's physics and
 * to a plain loop over the colliders, and the answers must match. Crowd builds a seeded,
 * repeatable scene and returns its colliders in creation order, which the overlap test relies on
 * when it compares lists. One test compares ray casts and sphere overlaps in a scene at rest; the
 * other compares the trigger pair count after each step while some colliders move.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Physics;

/// <summary>The grid must give the same answers as testing every collider, however the colliders move about.</summary>
public class BroadPhaseTests
{
    /// <summary>
    /// The 151 colliders follow from the seed because the random draws happen in a fixed order;
    /// adding, dropping or reordering a draw changes the shapes after it. Layers run from 0 to 3.
    /// </summary>
    private static (PhysicsScene Scene, List<Collider> All) Crowd(int seed, float cellSize)
    {
        var s = new PhysicsScene();
        s.Physics.CellSize = cellSize;
        var random = new Random(seed);
        var all = new List<Collider>();
        Vector3 Somewhere() => new(random.NextSingle() * 30 - 15, random.NextSingle() * 4, random.NextSingle() * 30 - 15);
        all.Add(s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)));
        for (var i = 0; i < 150; i++)
        {
            Collider c = (i % 3) switch
            {
                0 => s.Box("b" + i, Somewhere(), new Vector3(0.2f + random.NextSingle() * 3, 0.2f + random.NextSingle() * 2, 0.2f + random.NextSingle())),
                1 => s.Sphere("s" + i, Somewhere(), 0.1f + random.NextSingle()),
                _ => s.Capsule("c" + i, Somewhere(), 0.1f + random.NextSingle() * 0.5f, 1f + random.NextSingle() * 3, (CapsuleAxis)(i % 3)),
            };
            c.IsTrigger = i % 5 == 0;
            c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle() * 6, random.NextSingle() * 6);
            c.SceneObject.Layer = i % 4;
            all.Add(c);
        }
        s.Step();
        return (s, all);
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 7f)]
    public void RaysAndOverlapsAgreeWithTestingEveryCollider(int seed, float cellSize)
    {
        var (s, all) = Crowd(seed, cellSize);
        var random = new Random(seed + 100);
        var found = new List<Collider>();
        for (var i = 0; i < 400; i++)
        {
            var origin = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 6 - 1, random.NextSingle() * 40 - 20);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var max = random.NextSingle() * 30;
            // Odd rounds use mask 9, bits 0 and 3, so shapes on layers 1 and 2 must be skipped.
            var mask = i % 2 == 0 ? PhysicsWorld.AllLayers : 9;

            // Infinity stands for no hit, so this one value gives both the expected result and the
            // expected distance.
            var expectedDistance = float.PositiveInfinity;
            foreach (var c in all)
                if ((mask & (1 << c.SceneObject.Layer)) != 0 && ShapeQueries.Raycast(c, origin, dir, out var d, out _) && d <= max)
                    expectedDistance = MathF.Min(expectedDistance, d);
            var hit = s.Physics.Raycast(origin, dir, max, mask, out var info);
            Assert.Equal(!float.IsPositiveInfinity(expectedDistance), hit);
            if (hit)
                Assert.Equal(expectedDistance, info.Distance, 1e-4f);

            var radius = random.NextSingle() * 4;
            // Where keeps the order of the list, so the equality below also demands creation order
            // from the grid.
            var expected = all.Where(c => (mask & (1 << c.SceneObject.Layer)) != 0 && ShapeQueries.OverlapsSphere(c, origin, radius)).ToList();
            s.Physics.OverlapSphere(origin, radius, found, mask);
            Assert.Equal(expected, found);
        }
    }

    [Fact]
    public void TriggerPairsAgreeWithTestingEveryPairWhileSomeMove()
    {
        var (s, all) = Crowd(4, 2f);
        var random = new Random(5);
        // Indices 3, 10, 17 and so on shift by up to 1 m per axis in a step, half of the 2 m cell.
        var movers = all.Where((_, i) => i % 7 == 3).ToList();
        for (var step = 0; step < 60; step++)
        {
            foreach (var m in movers)
                m.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) * 2f;
            // Collider 10 starts solid and is itself a mover; it flips at steps 5, 15 and so on,
            // so pairs also begin and end by a change of kind.
            if (step % 10 == 5)
                all[10].IsTrigger = !all[10].IsTrigger;
            s.Step();

            var expected = 0;
            // Starting j after i counts each unordered pair once.
            for (var i = 0; i < all.Count; i++)
                for (var j = i + 1; j < all.Count; j++)
                    if ((all[i].IsTrigger || all[j].IsTrigger) && !PhysicsWorld.SameHierarchy(all[i].SceneObject, all[j].SceneObject)
                        && ShapeQueries.Overlaps(all[i], all[j]))
                        expected++;
            Assert.Equal(expected, s.Physics.TriggerPairCount);
        }
    }
}
