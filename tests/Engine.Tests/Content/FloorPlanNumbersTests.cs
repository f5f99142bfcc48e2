using System.Globalization;
using System.Numerics;

namespace Dezar.Engine.Tests.Content;

/// <summary>
/// A floor plan's numbers either make a level that can be played (it loads, its navigation mesh builds and a path
/// crosses its room) or are refused at load by file, object and field: never a crash at the level's start or at the
/// first path query.
/// </summary>
public class FloorPlanNumbersTests
{
    private const string Rows = "[ \"#####\", \"#...#\", \"#...#\", \"#...#\", \"#####\" ]";

    private static ContentLibrary Level(string numbers) =>
        ContentFixtures.Library("[ { \"name\": \"Level\", \"floorPlan\": { " + numbers + "\"rows\": " + Rows + " } } ]");

    public static TheoryData<string, string> Unplayable => new()
    {
        { "\"cellSize\": 1e38, ", "floorPlan.cellSize" },
        { "\"cellSize\": 1e-30, ", "floorPlan.cellSize" },
        { "\"cellSize\": 0, ", "floorPlan.cellSize" },
        { "\"wallHeight\": 1e30, ", "floorPlan.wallHeight" },
        { "\"doorHeight\": -2, ", "floorPlan.doorHeight" },
        { "\"windowTop\": 1e39, ", "floorPlan.windowTop" },
        { "\"origin\": [-3.4e38, 0], ", "floorPlan.origin" },
        { "\"origin\": [0, 1e39], ", "floorPlan.origin" },
        { "\"origin\": [9995, 0], ", "floorPlan.origin" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void NumbersThatCannotBePlayedAreRefusedAtLoadByFileObjectAndField(string numbers, string field)
    {
        var error = Assert.Throws<SceneLoadException>(() => Level(numbers).BuildDetached("Test", ContentFixtures.NewWorld()));

        Assert.StartsWith($"{ContentFixtures.SceneFile}: object 'Level': {field}: ", error.Message);
    }

    [Fact]
    public void APlanOfTooManyRowsIsRefused()
    {
        var rows = "[" + string.Join(", ", Enumerable.Repeat("\"#\"", FloorPlan.MaxCells + 1)) + "]";
        var library = ContentFixtures.Library("[ { \"name\": \"Level\", \"floorPlan\": { \"rows\": " + rows + " } } ]");

        var error = Assert.Throws<SceneLoadException>(() => library.BuildDetached("Test", ContentFixtures.NewWorld()));

        Assert.Contains("floorPlan.rows", error.Message);
    }

    [Fact]
    public void RandomNumbersOnAFixedSeedEitherPlayOrAreRefusedByField()
    {
        var random = new Random(31);
        var (played, refused) = (0, 0);
        for (var trial = 0; trial < 150; trial++)
        {
            // Playable numbers, then one or two of them drawn from every magnitude a file can hold.
            var values = new[]
            {
                Between(random, FloorPlan.MinCellSize, FloorPlan.MaxCellSize), Between(random, 1, 6), Between(random, 1, 3),
                Between(random, 0.1, 1.5), Between(random, 1.5, 3), Between(random, -500, 500), Between(random, -500, 500),
            };
            for (var wild = random.Next(3); wild > 0; wild--)
                values[random.Next(values.Length)] = Wild(random);
            var numbers = $"\"cellSize\": {Json(values[0])}, \"wallHeight\": {Json(values[1])}, \"doorHeight\": {Json(values[2])}, " +
                $"\"windowSill\": {Json(values[3])}, \"windowTop\": {Json(values[4])}, \"origin\": [{Json(values[5])}, {Json(values[6])}], ";
            var world = new World(new WorldOptions { Scenes = Level(numbers).CreateBuildList() });
            try
            {
                world.LoadSceneNow("Test");
            }
            catch (SceneLoadException e)
            {
                Assert.True(e.Field.StartsWith("floorPlan.", StringComparison.Ordinal), $"{numbers}: {e.Message}");
                refused++;
                continue;
            }
            var surface = world.FindFirst<NavMeshSurface>()!;
            var plan = world.FindFirst<RoomLayout>()!.Plan!;
            var path = new NavPath();
            var from = plan.CellCenter(1, 1);
            var to = plan.CellCenter(3, 3);

            var found = surface.FindPath(from, to, surface.AgentRadius, path);

            // A room of three small cells may be too narrow for the agent; a roomier one must be crossed.
            if (3 * plan.CellSize > 2 * surface.AgentRadius + 0.2f)
            {
                Assert.True(found, numbers);
                Assert.True(Vector3.Distance(path.End, to) < plan.CellSize, numbers);
            }
            Assert.All(path.Corners.ToArray(), c => Assert.True(float.IsFinite(c.X) && float.IsFinite(c.Z), numbers));
            played++;
        }
        // The draw reaches both sides of every bound.
        Assert.True(played > 20 && refused > 20, $"{played} played, {refused} refused");
    }

    private static double Between(Random random, double min, double max) => min + random.NextDouble() * (max - min);

    /// <summary>A number of any magnitude and sign a file can hold, and the edges of the float range.</summary>
    private static double Wild(Random random)
    {
        var value = random.Next(8) switch
        {
            0 => 0,
            1 => 3.4e38,
            2 => 1e-45,
            _ => Math.Pow(10, random.NextDouble() * 80 - 40),
        };
        return random.Next(2) == 0 ? -value : value;
    }

    private static string Json(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
