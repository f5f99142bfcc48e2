/*
 * Checks how a floor plan drawn as rows of characters becomes walls, floors, ceilings, openings
 * and placed objects. Each test builds a small level through ContentFixtures and compares the
 * positions and scales of the resulting boxes with the grid. Columns run along +X and rows along
 * -Z from the origin, so the centre of a cell is origin.X + (column + 0.5) * cellSize and origin.Z
 * - (row + 0.5) * cellSize.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Content;

public class FloorPlanTests
{
    private static readonly (string, string) Key = ("Key", "{ \"name\": \"Key\", \"tag\": \"Key\" }");
    private static readonly (string, string) Door = ("Door", "{ \"name\": \"Door\", \"components\": [ { \"type\": \"BoxCollider\" } ] }");

    /// <summary>
    /// The extra text is pasted straight after the rows inside the floorPlan object, so it must
    /// begin with a comma. The result is the "Level" root.
    /// </summary>
    private static SceneObject Room(string rows, string extra = "") =>
        ContentFixtures.Build(
            "[ { \"name\": \"Level\", \"floorPlan\": { \"cellSize\": 2, \"wallHeight\": 3, \"origin\": [10, 20], \"rows\": " + rows + extra + " } } ]",
            Key, Door)[0];

    /// <summary>
    /// Looks at direct children only and keeps their order. Wall pieces sit under "Walls", so that
    /// object has to be found first and passed in.
    /// </summary>
    private static List<SceneObject> Children(SceneObject obj, string name)
    {
        var result = new List<SceneObject>();
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            if (obj.Transform.GetChild(i).SceneObject.Name == name)
                result.Add(obj.Transform.GetChild(i).SceneObject);
        return result;
    }

    /// <summary>The XZ rectangle a box covers, from its centre and scale.</summary>
    private static (float MinX, float MaxX, float MinZ, float MaxZ) Footprint(SceneObject box)
    {
        // The scale is taken as the box's full size and any rotation is ignored. The top wall,
        // centred at x = 15 with scale 10, covers x from 10 to 20.
        var p = box.Transform.LocalPosition;
        var s = box.Transform.LocalScale;
        return (p.X - s.X / 2, p.X + s.X / 2, p.Z - s.Z / 2, p.Z + s.Z / 2);
    }

    private const string Rows = """
        [ "#####",
          "#...#",
          "#...W",
          "#...#",
          "##D##" ]
        """;

    [Fact]
    public void WallCellsMergeIntoRunsAndCoverExactlyTheWallCells()
    {
        var level = Room(Rows);
        var walls = level.FindChild("Walls")!;
        var wallBoxes = Children(walls, "Wall");
        // Top row, the two pieces beside the doorway, the left side, and the two right pieces around the window.
        Assert.Equal(6, wallBoxes.Count);
        var area = wallBoxes.Sum(w => w.Transform.LocalScale.X * w.Transform.LocalScale.Z);
        // The drawing has 5 + 2 + 1 + 2 + 4 = 14 wall cells of 2 by 2 each. An equal total means
        // the merged boxes neither overlap nor leave a cell out; the door and window cells are not
        // counted.
        Assert.Equal(14 * 4f, area, 3);
        Assert.All(wallBoxes, w =>
        {
            Assert.Equal(3f, w.Transform.LocalScale.Y);
            Assert.Equal(1.5f, w.Transform.LocalPosition.Y);
            Assert.True(w.GetComponent<BoxCollider>()!.NavigationObstacle);
            Assert.Equal(PrimitiveShape.Box, w.GetComponent<MeshRenderer>()!.Shape);
        });
        // Only the top row is five cells long, 5 * 2 = 10. Its centre is x = 10 + 5 = 15 and z =
        // 20 - 1 = 19, at half the wall height.
        var top = wallBoxes.Single(w => w.Transform.LocalScale.X == 10f);
        Assert.Equal(new Vector3(15, 1.5f, 19), top.Transform.LocalPosition);
    }

    [Fact]
    public void TheDoorwayIsAGapOnTheGroundAndTheWindowHasALowerAndUpperPart()
    {
        var level = Room(Rows);
        var walls = level.FindChild("Walls")!;
        // The centre of the D cell, column 2 and row 4, which is x = 15 and z = 11. The vector's Y
        // holds the world's Z.
        var door = new Vector2(10 + 2.5f * 2, 20 - 4.5f * 2);
        var colliders = new List<BoxCollider>();
        level.GetComponentsInChildren(colliders);
        // Only navigation obstacles are tested, since the box over the door does cover this point
        // seen from above.
        foreach (var c in colliders.Where(c => c.NavigationObstacle))
        {
            var f = Footprint(c.SceneObject);
            Assert.False(door.X > f.MinX && door.X < f.MaxX && door.Y > f.MinZ && door.Y < f.MaxZ, $"{c.SceneObject.Name} blocks the doorway");
        }
        var lintel = Children(walls, "DoorTop").Single();
        // As an obstacle it would close the doorway to navigation, although its underside is 2.2
        // above the ground.
        Assert.False(lintel.GetComponent<BoxCollider>()!.NavigationObstacle);
        Assert.Equal(2.2f, lintel.Transform.LocalPosition.Y - lintel.Transform.LocalScale.Y / 2, 3);

        var sill = Children(walls, "WindowSill").Single();
        var upper = Children(walls, "WindowTop").Single();
        Assert.True(sill.GetComponent<BoxCollider>()!.NavigationObstacle);
        // Of the wall height of 3, the sill takes 0.9 and the upper part 0.8, leaving an opening
        // of 1.3.
        Assert.Equal(0.9f, sill.Transform.LocalScale.Y, 4);
        Assert.Equal(0.8f, upper.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void FloorAndCeilingCoverTheInsideAsFewRectangles()
    {
        // The two upper rows are five cells wide and the two lower ones seven, so two rectangles
        // are the fewest that fit. The blank cells at the right get no floor.
        var level = Room("""[ "#####  ", "#...#  ", "#......", "#######" ]""", ", \"textures\": { \"floor\": \"wood_planks\" }");
        var floors = Children(level, "Floor");
        Assert.Equal(2, floors.Count);
        // Dividing by 4, the area of a cell, turns the sizes into cells: 10 + 14 = 24. Wall cells
        // count too, as the floor runs under them.
        Assert.Equal(5 * 2 + 7 * 2, floors.Sum(f => f.Transform.LocalScale.X * f.Transform.LocalScale.Z / 4), 3);
        Assert.All(floors, f =>
        {
            Assert.NotNull(f.GetComponent<BoxCollider>());
            Assert.False(f.GetComponent<BoxCollider>()!.NavigationObstacle);
            // The top face, not the centre, lies at height 0, so objects placed at Y = 0 stand on
            // the floor.
            Assert.Equal(0f, f.Transform.LocalPosition.Y + f.Transform.LocalScale.Y / 2, 4);
            Assert.Equal("wood_planks", f.GetComponent<MeshRenderer>()!.Texture?.Name);
        });
        Assert.Equal(2, Children(level, "Ceiling").Count);
        Assert.Empty(Children(Room(Rows, ", \"ceiling\": false"), "Ceiling"));
    }

    [Fact]
    public void AStoreyAboveJoinsTheLevelsSurfaceAndTheStairwellUnderItHasNoCeiling()
    {
        var level = ContentFixtures.Build("""
            [ { "name": "Level", "floorPlan": {
                  "cellSize": 2, "wallHeight": 2.85, "origin": [0, 0],
                  "rows": [ "#####", "#.s.#", "#.s.#", "#####" ], "legend": { "s": "stairwell" } },
                "children": [ { "name": "Upstairs", "transform": { "position": [0, 3, 0] }, "floorPlan": {
                  "cellSize": 2, "origin": [0, 0], "rows": [ "#####", "#. .#", "#. .#", "#####" ] } } ] } ]
            """)[0];

        // The ground floor's ceiling leaves out the stairwell's column; its floor does not.
        var ceilings = Children(level, "Ceiling");
        // The plan is 5 by 4 cells, 10 by 8 units. The two stairwell cells in column 2 take 2 by 4
        // out of it, leaving 72.
        Assert.Equal(10f * 8f - 2f * 4f, ceilings.Sum(c => c.Transform.LocalScale.X * c.Transform.LocalScale.Z), 3);
        Assert.All(ceilings, c =>
        {
            // The point (5, -3) is the centre of the stairwell cell in row 1, so a ceiling
            // containing it would block the stairs.
            var f = Footprint(c);
            Assert.False(f.MinX < 5f && f.MaxX > 5f && f.MinZ < -3f && f.MaxZ > -3f, "a ceiling covers the stairwell");
        });
        // Children does not descend into "Upstairs", so only the ground floor's area is summed
        // here.
        Assert.Equal(10f * 8f, Children(level, "Floor").Sum(f => f.Transform.LocalScale.X * f.Transform.LocalScale.Z), 3);
        // One surface for the level: the storey's floors belong to it.
        Assert.NotNull(level.GetComponent<NavMeshSurface>());
        Assert.Null(level.FindChild("Upstairs")!.GetComponent<NavMeshSurface>());
    }

    [Fact]
    public void TheLegendAndCellsPlaceObjects()
    {
        var roots = ContentFixtures.Build("""
            [ { "name": "Level", "floorPlan": {
                  "cellSize": 2, "origin": [0, 0],
                  "rows": [ "#####", "#.K.#", "d...#", "#####" ],
                  "legend": { "K": "Key", "d": { "kind": "doorway", "template": "Door", "name": "FrontDoor" } } },
                "children": [ { "name": "Spawn", "cell": [3, 2], "transform": { "position": [0, 1.6, 0] } } ] } ]
            """, Key, Door);
        var level = roots[0];
        var key = level.FindChild("Key")!;
        // K is in column 2, row 1: x = 2.5 * 2 = 5 and z = -1.5 * 2 = -3.
        Assert.Equal(("Key", new Vector3(5, 0, -3)), (key.Tag, key.Transform.LocalPosition));
        // The cell [3, 2] gives x = 7 and z = -5, and the object's own position is added to it,
        // which supplies the height of 1.6.
        Assert.Equal(new Vector3(7, 1.6f, -5), level.FindChild("Spawn")!.Transform.LocalPosition);
        var door = level.FindChild("FrontDoor")!;
        Assert.Equal(new Vector3(1, 0, -5), door.Transform.LocalPosition);
        // The doorway has wall cells above and below it in the drawing, so its wall runs along Z
        // and the door is turned a quarter to fit.
        Assert.Equal(90f, door.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(1f, Children(level.FindChild("Walls")!, "DoorTop").Single().Transform.LocalPosition.X);
    }

    [Fact]
    public void AMissingSurfaceTextureIsLoggedAndTheSurfaceKeepsItsColour()
    {
        var log = new Log(toStandardOutput: false);
        // Attached before the level is built, because the message is logged during the build.
        var recorder = new LogRecorder(log);
        var world = new World(new WorldOptions { Log = log });
        var roots = ContentFixtures.Library("""
            [ { "name": "Level", "floorPlan": { "rows": [ "##" ], "textures": { "wall": "marble" }, "colors": { "wall": "#102030" } } } ]
            """).BuildDetached("Test", world);
        var wall = roots[0].FindChild("Walls/Wall")!.GetComponent<MeshRenderer>()!;
        // A missing texture does not stop the build, unlike an unknown clip name in a component
        // field, which fails validation.
        Assert.Null(wall.Texture);
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), wall.Color);
        Assert.Contains(recorder.Lines, l => l.Contains("no texture 'marble'"));
    }
}
