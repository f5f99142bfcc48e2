/*
 * Checks how a World treats its services: each is attached on being added, through the options or
 * AddService, then updated once a frame in the WorldServices phase and found again by type. Ticker
 * writes each call to a journal shared with the test and the phase observer, so one list shows the
 * order of phases and updates together.
 */
namespace Dezar.Engine.Tests.Core;

public class WorldServiceTests
{
    private sealed class Ticker(string name, List<string> journal) : IWorldService
    {
        public World? Served;

        public void Attach(World world)
        {
            // Fails the test if the world attaches the same service twice.
            Assert.Null(Served);
            Served = world;
            journal.Add(name + " attached");
        }

        public void Update(float unscaledDelta) => journal.Add(FormattableString.Invariant($"{name} {unscaledDelta:0.00}"));
    }

    private sealed class Other : IWorldService
    {
        public void Attach(World world)
        {
        }

        public void Update(float unscaledDelta)
        {
        }
    }

    [Fact]
    public void ServicesAreAttachedOnceAndUpdatedInTheirPhaseInTheOrderAddedOnUnscaledTime()
    {
        var journal = new List<string>();
        var first = new Ticker("first", journal);
        using var world = new World(new WorldOptions { WorldServices = [first] });
        var second = new Ticker("second", journal);
        world.AddService(second);
        Assert.Same(world, first.Served);
        Assert.Equal(new[] { "first attached", "second attached" }, journal);
        journal.Clear();

        // With game time stopped, the 0.05 in the journal can only come from the unscaled frame
        // time.
        world.Clock.TimeScale = 0f;
        world.PhaseObserver = phase => journal.Add(phase.ToString());
        world.RunFrame(0.05f);

        var at = journal.IndexOf(nameof(FramePhase.WorldServices));
        Assert.Equal(new[] { "WorldServices", "first 0.05", "second 0.05", "PhysicsSteps" }, journal.Skip(at).Take(4));
        // Two lines in the whole frame: neither service is updated again in another phase.
        Assert.Equal(2, journal.Count(line => line.Contains("0.05")));
        Assert.Throws<InvalidOperationException>(() => world.AddService(first));
    }

    [Fact]
    public void AServiceIsFoundByItsTypeAndAWorldWithoutOneFindsNone()
    {
        using var world = new World();
        Assert.Null(world.GetService<Other>());
        var ticker = new Ticker("t", new List<string>());
        var other = new Other();
        world.AddService(ticker);
        world.AddService(other);

        Assert.Same(other, world.GetService<Other>());
        // Both services match the interface; the one added first is returned.
        Assert.Same(ticker, world.GetService<IWorldService>());
    }
}
