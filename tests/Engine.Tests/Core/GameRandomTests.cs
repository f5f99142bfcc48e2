/*
 * Checks the integer ranges of the random source and that its sequence depends only on the seed,
 * whether given at construction, through Reseed or through a world.
 */
namespace Dezar.Engine.Tests.Core;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void RangeIsHalfOpenAndReachesEveryValue(int min, int max)
    {
        // A fixed seed makes the run repeatable; 1000 draws over at most four values are enough to
        // meet each one.
        var random = new GameRandom(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void EmptyRangeGivesItsMinimum()
    {
        var random = new GameRandom(1);
        Assert.Equal(4, random.Range(4, 4));
        // A maximum below the minimum is treated as an empty range, not refused.
        Assert.Equal(4, random.Range(4, 2));
    }

    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        static int[] Draw(GameRandom r) => Enumerable.Range(0, 50).Select(_ => r.Range(0, 1000)).ToArray();
        var a = Draw(new GameRandom(42));
        Assert.Equal(a, Draw(new GameRandom(42)));
        Assert.NotEqual(a, Draw(new GameRandom(43)));

        // Draws first, so that Reseed must discard a position already advanced.
        var reseeded = new GameRandom(7);
        Draw(reseeded);
        reseeded.Reseed(42);
        Assert.Equal(a, Draw(reseeded));

        using var t = new FixedFrameWorld(seed: 42);
        Assert.Equal(a, Draw(t.World.Random));
    }
}
