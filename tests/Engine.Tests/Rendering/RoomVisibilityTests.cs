using System.Numerics;
using Dezar.Engine.Tests.Content;

namespace Dezar.Engine.Tests.Rendering;

public class RoomVisibilityTests
{
    // Three rooms in a row (cells of 2 m): west and middle joined by a doorway at column 3, middle and east by one at
    // column 7; a fourth room north of the middle one, joined at row 2.
    private const string Rows = """
        [ "###########",
          "####...####",
          "######D####",
          "#..#...#..#",
          "#..D...D..#",
          "#..#...#..#",
          "###########" ]
        """;

    private static RoomLayout Layout(string[]? rows = null)
    {
        var json = rows == null ? Rows : "[" + string.Join(",", rows.Select(r => "\"" + r + "\"")) + "]";
        var level = ContentFixtures.Build("[ { \"name\": \"Level\", \"floorPlan\": { \"cellSize\": 2, \"rows\": " + json + " } } ]")[0];
        return level.GetComponent<RoomLayout>()!;
    }

    /// <summary>A square 60° camera looking along a yaw (0 = +Z, 90 = +X), built as the renderer builds it.</summary>
    private static Matrix4x4 ViewProjection(Vector3 eye, float yawDegrees)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * Matrix4x4.CreateScale(1, 1, -1);
        var f = 1f / MathF.Tan(MathF.PI / 6f);
        float near = 0.05f, far = 100f, aspect = 1f;
        var projection = new Matrix4x4(f / aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, (far + near) / (near - far), -1, 0, 0, 2 * far * near / (near - far), 0);
        return view * projection;
    }

    [Theory]
    // In the middle room looking east through the east doorway: the east room, not the west one nor the north one.
    [InlineData(10f, -9f, 90f, "middle east eastDoor")]
    // Looking west: the west room through its doorway.
    [InlineData(10f, -9f, -90f, "middle west westDoor")]
    // Near the north side looking at the north doorway: the north room; the east and west doorways are behind.
    [InlineData(12.5f, -7f, 0f, "middle north northDoor")]
    // In the west room looking east: through both doorways in a line, the middle and the east rooms.
    [InlineData(3f, -8.5f, 90f, "west westDoor middle eastDoor east")]
    // In the west room facing its back wall: the room alone.
    [InlineData(3f, -9f, -90f, "west")]
    public void TheCameraSeesItsRoomAndTheRoomsThroughTheDoorwaysInView(float x, float z, float yaw, string expected)
    {
        var layout = Layout();
        var rooms = new Dictionary<string, int>
        {
            ["west"] = layout.RoomOfCell(1, 4), ["middle"] = layout.RoomOfCell(5, 4), ["east"] = layout.RoomOfCell(9, 4),
            ["north"] = layout.RoomOfCell(5, 1), ["westDoor"] = layout.RoomOfCell(3, 4), ["eastDoor"] = layout.RoomOfCell(7, 4),
            ["northDoor"] = layout.RoomOfCell(6, 2),
        };
        Assert.Equal(7, rooms.Values.Distinct().Count());
        var eye = new Vector3(x, 1.6f, z);
        var visibility = new RoomVisibility();

        Assert.True(visibility.Compute(layout, eye, ViewProjection(eye, yaw)));

        rooms["outside"] = layout.OutsideRoom;
        var seen = rooms.Where(r => visibility.IsVisible(r.Value)).Select(r => r.Key).Order();
        Assert.Equal(expected.Split(' ').Order(), seen);
    }

    [Fact]
    public void FromOutsideTheHouseARoomShowsThroughItsWindowOnly()
    {
        var layout = Layout([ "#####", "#...#", "#...W", "#####" ]);
        var visibility = new RoomVisibility();
        // East of the house at eye height, looking west at the window in column 4, row 2.
        var eye = new Vector3(16f, 1.6f, -5f);

        Assert.True(visibility.Compute(layout, eye, ViewProjection(eye, -90)));
        Assert.True(visibility.IsVisible(layout.OutsideRoom));
        Assert.True(visibility.IsVisible(layout.RoomOfCell(2, 2)));

        Assert.True(visibility.Compute(layout, eye, ViewProjection(eye, 90)));
        Assert.False(visibility.IsVisible(layout.RoomOfCell(2, 2)));
        Assert.False(visibility.Compute(layout, new Vector3(5f, 20f, -5f), ViewProjection(eye, 0)), "above the roof nothing is culled");
    }

    /// <summary>A door leaf (or pane) standing on a cell's centre, turned by a yaw, its rectangle from the floor up.</summary>
    private static OpeningCover Cover(RoomLayout layout, int column, int row, float yawDegrees, float width, float height, float bottom = 0f)
    {
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(layout.Transform, keepWorldPose: false);
        leaf.Transform.LocalPosition = new Vector3(column * 2f + 1f, 0f, -(row * 2f + 1f));
        leaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var cover = leaf.AddComponent<OpeningCover>();
        cover.Size = new Vector2(width, height);
        cover.Center = new Vector3(0f, bottom + height / 2f, 0f);
        return cover;
    }

    [Theory]
    // The west doorway's leaf spans the opening (turned 90 degrees, as a door in a wall along Z); the eye is in the
    // west room looking east through it at the middle room and on through the east doorway.
    // Shut and filling the doorway: the doorway cell shows, nothing behind it.
    [InlineData(90f, 2f, 3f, -8.5f, 90f, "west westDoor")]
    // Shut with slits beside it: the middle room shows through them.
    [InlineData(90f, 1.8f, 3f, -8.5f, 90f, "west westDoor middle")]
    // Swinging open (two degrees) or wide open (a hundred): a leaf not fully shut hides nothing.
    [InlineData(92f, 2f, 3f, -8.5f, 90f, "west westDoor middle eastDoor east")]
    [InlineData(190f, 2f, 3f, -8.5f, 90f, "west westDoor middle eastDoor east")]
    // Standing in the doorway past the shut leaf: ahead the middle room shows, behind it the west room does not.
    [InlineData(90f, 2f, 7.6f, -9f, 90f, "westDoor middle northDoor eastDoor east")]
    [InlineData(90f, 2f, 7.6f, -9f, -90f, "westDoor")]
    // In the middle room looking west at the shut door from its other side.
    [InlineData(90f, 2f, 10f, -9f, -90f, "middle westDoor")]
    public void AShutDoorHidesTheRoomsBehindItButForItsSlits(float leafYaw, float leafWidth, float x, float z, float yaw, string expected)
    {
        var layout = Layout();
        var covers = new[] { Cover(layout, 3, 4, leafYaw, leafWidth, 2.2f) };
        var rooms = new Dictionary<string, int>
        {
            ["west"] = layout.RoomOfCell(1, 4), ["middle"] = layout.RoomOfCell(5, 4), ["east"] = layout.RoomOfCell(9, 4),
            ["north"] = layout.RoomOfCell(5, 1), ["westDoor"] = layout.RoomOfCell(3, 4), ["eastDoor"] = layout.RoomOfCell(7, 4),
            ["northDoor"] = layout.RoomOfCell(6, 2), ["outside"] = layout.OutsideRoom,
        };
        var eye = new Vector3(x, 1.6f, z);
        var visibility = new RoomVisibility();

        Assert.True(visibility.Compute(layout, eye, ViewProjection(eye, yaw), covers));

        var seen = rooms.Where(r => visibility.IsVisible(r.Value)).Select(r => r.Key).Order();
        Assert.Equal(expected.Split(' ').Order(), seen);
    }

    [Fact]
    public void APaneFillingAWindowHidesTheRoomBehindIt()
    {
        var layout = Layout([ "#####", "#...#", "#...W", "#####" ]);
        var eye = new Vector3(16f, 1.6f, -5f);
        var room = layout.RoomOfCell(2, 2);
        var visibility = new RoomVisibility();

        Assert.True(visibility.Compute(layout, eye, ViewProjection(eye, -90), [Cover(layout, 4, 2, 90f, 2f, 1.3f, bottom: 0.9f)]));
        Assert.False(visibility.IsVisible(room));

        Assert.True(visibility.Compute(layout, eye, ViewProjection(eye, -90), [Cover(layout, 4, 2, 90f, 1.6f, 1.3f, bottom: 0.9f)]));
        Assert.True(visibility.IsVisible(room), "a pane narrower than its window leaves the room to be seen beside it");
    }

    [Theory]
    // The plan of the window fixture spans x 0..10 and z 0..-8; a 2 m box centred at (x, 1, z), turned by a yaw.
    [InlineData(13f, -4f, 0f, true)]
    [InlineData(5f, 3f, 45f, true)]
    // Reaching over the east wall (x 8..10), or standing in the room.
    [InlineData(10.5f, -4f, 0f, false)]
    [InlineData(11.2f, -4f, 45f, false)]
    [InlineData(4f, -4f, 0f, false)]
    public void ABoxIsBesideTheHouseWhenItCoversNoCellOfThePlanButOutsideOnes(float x, float z, float yaw, bool beside)
    {
        var layout = Layout([ "#####", "#...#", "#...W", "#####" ]);
        var world = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, 1f, z);

        Assert.Equal(beside, layout.BesideTheHouse(world, new Vector3(-1f), new Vector3(1f)));
    }

    /// <summary>Two storeys of two rooms joined by a doorway; the stairs rise in the east room, under a hole upstairs.</summary>
    private static (RoomLayout Ground, RoomLayout Upstairs) TwoStoreys()
    {
        var ground = ContentFixtures.Build("""
            [ { "name": "Level",
                "floorPlan": { "cellSize": 2, "rows": [ "#######", "#..#s.#", "#..D..#", "#######" ], "legend": { "s": "stairwell" } },
                "children": [ { "name": "Upstairs", "transform": { "position": [0, 3, 0] },
                                "floorPlan": { "cellSize": 2, "rows": [ "#######", "#..# .#", "#..D..#", "#######" ] } } ] } ]
            """)[0].GetComponent<RoomLayout>()!;
        var upstairs = ground.SceneObject.FindChild("Upstairs")!.GetComponent<RoomLayout>()!;
        return (ground, upstairs);
    }

    [Fact]
    public void ARoomBesideAStairwellOrTheHoleOverItIsOpenToTheOtherStorey()
    {
        var (ground, upstairs) = TwoStoreys();

        foreach (var layout in new[] { ground, upstairs })
        {
            Assert.True(layout.HasStoreys);
            Assert.True(layout.OpensToAnotherStorey(layout.RoomOfCell(5, 2)), "the east room");
            Assert.False(layout.OpensToAnotherStorey(layout.RoomOfCell(1, 1)), "the west room");
            Assert.False(layout.OpensToAnotherStorey(layout.RoomOfCell(3, 2)), "the doorway");
            Assert.False(layout.OpensToAnotherStorey(-1));
        }
    }

    [Theory]
    // From the ground floor's room under the hole, looking west up the stairs: upstairs, the room over the stairs
    // shows, and through its doorway the west room unless the door is shut; the outside only through the outside.
    [InlineData(true, false, false, "east door west")]
    [InlineData(true, false, true, "east door")]
    [InlineData(false, true, false, "outside")]
    [InlineData(false, false, false, "")]
    public void AnotherStoreyShowsTheRoomsSeenThroughTheStairsAndItsOwnOpenings(bool throughStairs, bool throughOutside, bool doorShut, string expected)
    {
        var (ground, upstairs) = TwoStoreys();
        var rooms = new Dictionary<string, int>
        {
            ["east"] = upstairs.RoomOfCell(5, 2), ["door"] = upstairs.RoomOfCell(3, 2), ["west"] = upstairs.RoomOfCell(1, 2),
            ["outside"] = upstairs.OutsideRoom,
        };
        var covers = doorShut ? new[] { Cover(upstairs, 3, 2, 90f, 2f, 2.2f) } : [];
        var eye = new Vector3(11f, 2.6f, -5f);
        var visibility = new RoomVisibility();

        visibility.ComputeFromAnotherStorey(upstairs, eye, ViewProjection(eye, -90f), covers, throughStairs, throughOutside);

        Assert.Same(upstairs, visibility.Layout);
        Assert.True(upstairs.OpensToAHole(rooms["east"]));
        Assert.False(ground.OpensToAHole(ground.RoomOfCell(5, 2)), "a stairwell is no hole in the floor");
        var seen = rooms.Where(r => visibility.IsVisible(r.Value)).Select(r => r.Key).Order();
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), seen);
    }
}
