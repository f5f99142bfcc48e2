/*
 * Checks how static renderers are turned into world-space batches, split by texture and, in a
 * floor plan, by room, and then into chunks and storey meshes. Simple cases put boxes into a
 * SceneTestWorld, while LoadPlan builds a level from JSON when rooms are needed. Most tests call
 * PrepareStatic on the registry and read its Batches; two use StaticGeometry directly to choose
 * its settings. When members are switched, PrepareStatic must run again before the index lists,
 * chunks and storeys are read. Vertices stay in place when a member is off, so the tests look at
 * what the indices point to.
 */
using System.Numerics;
using Dezar.Engine.Tests.Content;

namespace Dezar.Engine.Tests.Rendering;

public class StaticGeometryTests
{
    /// <summary>
    /// Builds a one-level world from a plan whose rows are given as JSON text. The extra objects,
    /// comma-separated JSON too, become children of the level; with none, the children entry is
    /// left out. PrepareStatic is left to the caller.
    /// </summary>
    private static World LoadPlan(string rows, string extraObjects = "")
    {
        var world = ContentFixtures.NewWorld();
        var library = ContentFixtures.Library(
            "[ { \"name\": \"Level\", \"floorPlan\": { \"cellSize\": 2, \"wallHeight\": 3, \"rows\": " + rows + ", \"textures\": { \"wall\": \"wallpaper\" } }"
            + (extraObjects.Length > 0 ? ", \"children\": [ " + extraObjects + " ]" : "") + " } ]");
        foreach (var entry in library.Scenes)
            world.Scenes.Add(entry.Name, scene => library.BuildScene(entry.Name, scene));
        world.LoadSceneNow(0);
        // One frame runs so that the loaded components are up before a test asks for the static
        // geometry.
        world.RunFrame(0.02f);
        return world;
    }

    /// <summary>
    /// Makes a static box, or another shape if the caller changes it before PrepareStatic, which is
    /// when the mesh, colour and repeat are read.
    /// </summary>
    private static MeshRenderer Box(SceneTestWorld w, string name, Vector3 position, Vector3 scale, SceneObject? parent = null, Texture? texture = null)
    {
        var obj = w.Create(name, parent);
        // As a scene file does: the fields are set before the renderer is first enabled.
        obj.SetActive(false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Texture = texture;
        obj.SetActive(true);
        return r;
    }

    [Fact]
    public void RenderersOfOneTextureBecomeOneWorldSpaceMeshWithTheirColoursEmissiveAndRepeatsInTheVertices()
    {
        var w = new SceneTestWorld();
        var a = Box(w, "A", new Vector3(10, 0, 0), new Vector3(0.6f, 0.5f, 0.5f));
        a.Color = new Color(1, 0, 0);
        a.TextureScale = new Vector2(3, 1);
        var b = Box(w, "B", new Vector3(-5, 0, 0), Vector3.One);
        b.Shape = PrimitiveShape.Sphere;
        b.Emissive = new Color(0, 0, 1);
        // Not static, so it must stay in the renderer list while the two others leave it for the
        // batch.
        var moving = w.Create("Moving").AddComponent<MeshRenderer>();
        w.Frames(1);

        w.World.Rendering.PrepareStatic();

        var batch = Assert.Single(w.World.Rendering.Batches);
        Assert.Equal([moving], w.World.Rendering.Renderers);
        var mesh = batch.Mesh;
        Assert.Equal(PrimitiveMeshData.Get(PrimitiveShape.Box).VertexCount + PrimitiveMeshData.Get(PrimitiveShape.Sphere).VertexCount, mesh.VertexCount);
        // A lies around x = 10 and B around x = -5, so the sign and size of x tell whose vertex it
        // is.
        var boxVertices = Enumerable.Range(0, mesh.VertexCount).Where(v => mesh.Positions[v].X > 5).ToList();
        Assert.All(boxVertices, v =>
        {
            // The box is 0.6 wide about x = 10, hence 9.7 to 10.3: positions are in world space,
            // with the scale applied.
            Assert.InRange(mesh.Positions[v].X, 9.7f - 1e-4f, 10.3f + 1e-4f);
            Assert.Equal(new Color(1, 0, 0), mesh.Colors![v]);
            Assert.InRange(mesh.Uvs[v].X, 0f, 3f);
        });
        // The range above would hold for an unscaled 0 to 1 as well; reaching 3 proves that the
        // repeat was multiplied in.
        Assert.Contains(boxVertices, v => mesh.Uvs[v].X == 3f);
        var sphereVertex = Enumerable.Range(0, mesh.VertexCount).First(v => mesh.Positions[v].X < -4);
        Assert.Equal(new Color(0, 0, 1), mesh.Emissive![sphereVertex]);
        // The sphere is one across, so a surface vertex lies 0.5 from its centre, and twice that
        // is 1.
        Assert.Equal(1f, Vector3.Distance(mesh.Positions[sphereVertex], new Vector3(-5, 0, 0)) * 2f, 3);
    }

    [Fact]
    public void BigBoxFacesAreCutIntoCellsForTheLightAndKeepTheirArea()
    {
        var w = new SceneTestWorld();
        Box(w, "Wall", Vector3.Zero, new Vector3(4, 3, 0.2f));
        w.Frames(1);
        // A builder of its own, so that the cell size is known whatever the registry uses.
        var geometry = new StaticGeometry { CellSize = 0.5f };

        var mesh = Assert.Single(geometry.Build(w.World.Rendering.Renderers.ToList())).Mesh;

        // Takes the triangles of the face towards +Z, judged by the normal of their first vertex.
        var front = Enumerable.Range(0, mesh.TriangleCount).Where(t => mesh.Normals[mesh.Indices[t * 3]].Z > 0.99f).ToList();
        // The face is 4 by 3, so cells of 0.5 make 8 columns and 6 rows, with two triangles each:
        // 96.
        Assert.Equal(8 * 6 * 2, front.Count);
        var area = front.Sum(t =>
        {
            var p0 = mesh.Positions[mesh.Indices[t * 3]];
            var p1 = mesh.Positions[mesh.Indices[t * 3 + 1]];
            var p2 = mesh.Positions[mesh.Indices[t * 3 + 2]];
            // The cross product points along the normal if the corners run counter-clockwise, and
            // its length is twice the triangle's area.
            var cross = Vector3.Cross(p1 - p0, p2 - p0);
            Assert.True(cross.Z > 0f, "a cell keeps the face's winding");
            return cross.Length() / 2f;
        });
        // 4 times 3 is 12; gaps or overlaps between the cells would change the sum.
        Assert.Equal(12f, area, 3);
    }

    [Fact]
    public void AMemberSwitchedOffLeavesTheMeshAndComesBackAndDestroyedMembersRetireTheBatch()
    {
        var w = new SceneTestWorld();
        // Only A hangs under the group, so switching the group leaves B drawn.
        var group = w.Create("Boards");
        var a = Box(w, "A", Vector3.Zero, Vector3.One, group);
        var b = Box(w, "B", new Vector3(3, 0, 0), Vector3.One);
        w.Frames(1);
        var registry = w.World.Rendering;
        registry.PrepareStatic();
        var batch = Assert.Single(registry.Batches);
        var all = batch.Mesh.TriangleCount;

        group.SetActive(false);
        registry.PrepareStatic();
        // A and B are equal unit boxes, so each owns half of the triangles. The batch object from
        // before is read again, as the change is made in its mesh.
        Assert.Equal(all / 2, batch.Mesh.TriangleCount);
        // B spans x 2.5 to 3.5 and A ends at 0.5, so 2 parts them.
        Assert.All(batch.Mesh.Indices, i => Assert.True(batch.Mesh.Positions[i].X > 2f, "only B is left"));

        group.SetActive(true);
        registry.PrepareStatic();
        Assert.Equal(all, batch.Mesh.TriangleCount);

        // With both members destroyed the batch has nothing left that could come back, unlike the
        // switched-off case above.
        w.World.Destroy(group);
        w.World.Destroy(b.SceneObject);
        w.Frames(1);
        registry.PrepareStatic();
        Assert.Empty(registry.Batches);
        var retired = new List<MeshData>();
        // The registry hands over the meshes of dropped batches here, so that whoever holds
        // resources for them can let them go.
        registry.TakeRetired(retired);
        Assert.Equal([batch.Mesh], retired);
    }

    [Fact]
    public void TheShownTrianglesAreChunkedByCubeOfSpaceAndStaySoWhenMembersSwitch()
    {
        var w = new SceneTestWorld();
        var group = w.Create("Boards");
        Box(w, "A", Vector3.Zero, Vector3.One, group);
        // The floor runs from x = 0.5 to 9.5 with its top at y = -0.9, below A, which reaches up
        // to 0.5.
        Box(w, "Floor", new Vector3(5, -1, 0), new Vector3(9, 0.2f, 3));
        w.Frames(1);
        var registry = w.World.Rendering;
        registry.PrepareStatic();
        var batch = Assert.Single(registry.Batches);
        AssertChunksCoverTheShownTriangles(batch);
        Assert.True(batch.Chunks.Count >= 5, $"a 9 m floor lies in at least five cubes, not {batch.Chunks.Count}");

        group.SetActive(false);
        registry.PrepareStatic();
        // The chunks must be laid out anew for the shorter index list; old ranges would point past
        // its end or at other triangles.
        AssertChunksCoverTheShownTriangles(batch);
        Assert.All(batch.Mesh.Indices, i => Assert.True(batch.Mesh.Positions[i].Y < 0f, "only the floor is left"));
    }

    [Fact]
    public void ThePlansRoomsOfOneTextureAreDrawnAsOneMeshWhoseChunksKeepTheirRooms()
    {
        // Wears the wallpaper texture, so it is merged with the walls. Cell (1, 1) has its centre
        // at x = 3, z = -3, which puts the unit box at 2.5 to 3.5, -3.5 to -2.5, and 0 to 1 in
        // height.
        var crate = """{ "name": "Crate", "static": true, "cell": [1, 1], "transform": { "position": [0, 0.5, 0] }, "components": [ { "type": "MeshRenderer", "fields": { "Texture": "wallpaper" } } ] }""";
        var world = LoadPlan("""[ "#######", "#..#..#", "#..D..#", "#######" ]""", crate);
        world.Rendering.PrepareStatic();
        var layout = world.ActiveScene!.RootObjects[0].GetComponent<RoomLayout>()!;

        var storeys = world.Rendering.Storeys;
        // No two storey meshes share both layout and texture; each such pair is one mesh.
        Assert.Equal(storeys.Count, storeys.Select(s => (s.Layout, s.Texture)).Distinct().Count());
        // The parts of the storeys add up to the number of batches, so none is dropped or counted
        // twice.
        Assert.Equal(world.Rendering.Batches.Count, storeys.Sum(s => s.Parts.Count));
        var walls = storeys.Single(s => s.Texture?.Name == "wallpaper");
        Assert.True(walls.Parts.Select(p => p.Room).Distinct().Count() >= 3, "both rooms and the doorway");
        AssertEachChunkHoldsItsRoomsTriangles(walls);
        Assert.Contains(Enumerable.Range(0, walls.Mesh.TriangleCount), InTheCrate);

        world.ActiveScene.RootObjects[0].FindChild("Crate")!.SetActive(false);
        // The same storey object is checked again after the switch, so its mesh and chunks have to
        // be refreshed in place.
        world.RunFrame(0.02f);
        world.Rendering.PrepareStatic();
        AssertEachChunkHoldsItsRoomsTriangles(walls);
        Assert.DoesNotContain(Enumerable.Range(0, walls.Mesh.TriangleCount), InTheCrate);

        bool InTheCrate(int triangle)
        {
            var m = walls.Mesh;
            // The centroid decides; the bounds are the crate's with a margin of 0.05, except at
            // the bottom, where 0.05 keeps the room's floor out.
            var c = (m.Positions[m.Indices[triangle * 3]] + m.Positions[m.Indices[triangle * 3 + 1]] + m.Positions[m.Indices[triangle * 3 + 2]]) / 3f;
            return c is { Y: > 0.05f and < 1.05f, X: > 2.45f and < 3.55f, Z: > -3.55f and < -2.45f };
        }

        void AssertEachChunkHoldsItsRoomsTriangles(StoreyBatch storey)
        {
            var mesh = storey.Mesh;
            var next = 0;
            var shown = new List<(int Room, Vector3 A, Vector3 B, Vector3 C)>();
            foreach (var chunk in storey.Chunks)
            {
                // Each chunk starts where the last one ended, so together they cover the index
                // list without gap or overlap.
                Assert.Equal(next, chunk.FirstIndex);
                next += chunk.IndexCount;
                for (var i = chunk.FirstIndex; i < chunk.FirstIndex + chunk.IndexCount; i += 3)
                    shown.Add((chunk.Room, mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]));
            }
            Assert.Equal(mesh.Indices.Length, next);
            var inRooms = storey.Parts.SelectMany(p => Enumerable.Range(0, p.Mesh.TriangleCount).Select(t =>
                (p.Room, p.Mesh.Positions[p.Mesh.Indices[t * 3]], p.Mesh.Positions[p.Mesh.Indices[t * 3 + 1]], p.Mesh.Positions[p.Mesh.Indices[t * 3 + 2]])));
            // Triangles are compared as sorted text, so the storey may order them by room as it
            // likes but may not lose, double or move one to another room.
            Assert.Equal(inRooms.Select(t => t.ToString()).Order(), shown.Select(t => t.ToString()).Order());
            Assert.Contains(shown, t => t.Room == layout.RoomOfCell(1, 1));
        }
    }

    [Theory]
    // Placed among the ground floor's objects: on the upper floor it goes with the upper room, under the ground
    // floor's ceiling with the ground floor's room.
    [InlineData(3.4f, "Upstairs")]
    [InlineData(1.5f, "Level")]
    public void AThingGoesWithTheRoomOfTheStoreyItStandsIn(float height, string storey)
    {
        // The same plan set 3 m higher, so both storeys have a room over the same x and z and
        // height alone decides.
        var upstairs = """{ "name": "Upstairs", "transform": { "position": [0, 3, 0] }, "floorPlan": { "cellSize": 2, "rows": [ "#######", "#..#..#", "#..D..#", "#######" ] } }""";
        // The invariant culture keeps the decimal point; a comma from the machine's locale would
        // break the JSON array.
        var crate = "{ \"name\": \"Crate\", \"static\": true, \"transform\": { \"position\": [3, " + height.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + ", -3], \"scale\": 0.5 }, \"components\": [ { \"type\": \"MeshRenderer\", \"fields\": { \"Shape\": \"Sphere\" } } ] }";
        var world = LoadPlan("""[ "#######", "#..#..#", "#..D..#", "#######" ]""", upstairs + ", " + crate);
        world.Rendering.PrepareStatic();

        // The sphere has a radius of 0.25: at 3.4 it lies between 3.15 and 3.65, above the upper
        // floor, and at 1.5 well inside the ground floor's room. It must belong to exactly one
        // batch.
        var holding = Assert.Single(world.Rendering.Batches, b => b.Members.Any(m => m.SceneObject.Name == "Crate"));
        Assert.Equal(storey, holding.Layout!.SceneObject.Name);
        Assert.Equal(holding.Layout.RoomOfCell(1, 1), holding.Room);
    }

    /// <summary>The chunks follow one another through the whole index list, each one cube's triangles inside its sphere.</summary>
    private static void AssertChunksCoverTheShownTriangles(StaticBatch batch)
    {
        var mesh = batch.Mesh;
        var next = 0;
        var cubes = new HashSet<(int, int, int)>();
        foreach (var chunk in batch.Chunks)
        {
            Assert.Equal(next, chunk.FirstIndex);
            next += chunk.IndexCount;
            var cubesOfChunk = new HashSet<(int, int, int)>();
            for (var i = chunk.FirstIndex; i < chunk.FirstIndex + chunk.IndexCount; i += 3)
            {
                var a = mesh.Positions[mesh.Indices[i]];
                var b = mesh.Positions[mesh.Indices[i + 1]];
                var c = mesh.Positions[mesh.Indices[i + 2]];
                // The margin of 1e-4 allows for rounding in a sphere that passes right through its
                // outermost vertices.
                foreach (var p in new[] { a, b, c })
                    Assert.True(Vector3.Distance(p, chunk.Center) <= chunk.Radius + 1e-4f, $"{p} lies outside its chunk's sphere");
                // A triangle belongs to the cube its centroid lies in, though its corners may
                // reach into the next. Floor, not a plain cast, keeps negative space apart: -0.5
                // goes to cube -1, not 0.
                var centre = (a + b + c) / 3f / StaticBatch.ChunkSize;
                cubesOfChunk.Add(((int)MathF.Floor(centre.X), (int)MathF.Floor(centre.Y), (int)MathF.Floor(centre.Z)));
            }
            // Fails for a chunk that mixes cubes and also for an empty one, which would have no
            // cube at all.
            var cube = Assert.Single(cubesOfChunk);
            Assert.True(cubes.Add(cube), $"cube {cube} is split over two chunks");
        }
        Assert.Equal(mesh.Indices.Length, next);
    }

    [Fact]
    public void UnmergedEachRendererKeepsItsOwnBatchesWithTheSameVertices()
    {
        var w = new SceneTestWorld();
        Box(w, "A", Vector3.Zero, new Vector3(2, 1, 1));
        Box(w, "B", new Vector3(3, 0, 0), Vector3.One);
        w.Frames(1);
        // Copied to a list so that both builders get the same renderers in the same order.
        var renderers = w.World.Rendering.Renderers.ToList();

        var merged = new StaticGeometry().Build(renderers);
        var alone = new StaticGeometry { Merge = false }.Build(renderers);

        Assert.Single(merged);
        Assert.Equal(2, alone.Count);
        Assert.Equal(merged[0].Mesh.VertexCount, alone.Sum(b => b.Mesh.VertexCount));
        // Vector3 has no order of its own, so the positions are sorted by a tuple of their parts;
        // the values must then match exactly.
        Assert.Equal(merged[0].Mesh.Positions.OrderBy(p => (p.X, p.Y, p.Z)), alone.SelectMany(b => b.Mesh.Positions).OrderBy(p => (p.X, p.Y, p.Z)));
    }

    [Fact]
    public void FloorPlanGeometryGoesToTheRoomsItFacesPerRoomAndTexture()
    {
        var world = LoadPlan("""[ "#######", "#..#..#", "#..D..#", "#######" ]""");
        world.Rendering.PrepareStatic();
        var layout = world.ActiveScene!.RootObjects[0].GetComponent<RoomLayout>()!;
        Assert.Equal(2, layout.RegionCount);
        // West room, east room, doorway and outside make four; the two regions leave out the
        // doorway and the outside.
        Assert.Equal(4, layout.RoomCount);
        // A cell beyond the plan's edge counts as the outside.
        Assert.Equal(layout.OutsideRoom, layout.RoomOfCell(-1, 0));
        var west = layout.RoomOfCell(1, 1);
        var east = layout.RoomOfCell(5, 1);
        var doorway = layout.RoomOfCell(3, 2);
        Assert.Equal(3, new[] { west, east, doorway }.Distinct().Count());

        var batches = world.Rendering.Batches;
        Assert.Empty(world.Rendering.Renderers);
        Assert.All(batches, b => Assert.Same(layout, b.Layout));
        // The middle wall faces both rooms: the west room's wallpaper holds its west face, the east room's its east face.
        var westWalls = batches.Single(b => b.Room == west && b.Texture?.Name == "wallpaper").Mesh;
        var eastWalls = batches.Single(b => b.Room == east && b.Texture?.Name == "wallpaper").Mesh;
        // The middle wall is column 3 in cells of 2 m, so it fills x 6 to 8: its face at 6 looks
        // west and the one at 8 east. Going through the indices makes sure the vertices are really
        // drawn.
        Assert.Contains(westWalls.Indices, i => westWalls.Normals[i].X < -0.99f && MathF.Abs(westWalls.Positions[i].X - 6f) < 1e-3f);
        Assert.Contains(eastWalls.Indices, i => eastWalls.Normals[i].X > 0.99f && MathF.Abs(eastWalls.Positions[i].X - 8f) < 1e-3f);
        Assert.DoesNotContain(westWalls.Indices, i => westWalls.Positions[i].X > 8f + 1e-3f);
        Assert.Contains(batches, b => b.Room == doorway);
    }

    [Fact]
    public void CellsFacingIntoAWallAreLeftOutAndWallTopsGoToTheOutside()
    {
        var world = LoadPlan("""[ "#######", "#..#..#", "#..D..#", "#######" ]""");
        world.Rendering.PrepareStatic();
        var layout = world.ActiveScene!.RootObjects[0].GetComponent<RoomLayout>()!;

        var walls = world.Rendering.Batches.Where(b => b.Texture?.Name == "wallpaper").ToList();
        foreach (var batch in walls)
        {
            var m = batch.Mesh;
            for (var t = 0; t < m.TriangleCount; t++)
            {
                var centre = (m.Positions[m.Indices[t * 3]] + m.Positions[m.Indices[t * 3 + 1]] + m.Positions[m.Indices[t * 3 + 2]]) / 3f;
                // Lifts the test point 0.1 off the surface along its normal, into the space the
                // triangle faces.
                var lift = m.Normals[m.Indices[t * 3]] * 0.1f;
                // Some part of every triangle drawn faces a room (or the outside), not the inside of a wall.
                Assert.Contains(Enumerable.Range(0, 3), k =>
                    layout.RoomFacing(Vector3.Lerp(m.Positions[m.Indices[t * 3 + k]], centre, 0.05f) + lift) != RoomLayout.Hidden);
                // The walls' tops are seen from over the house only (the plan starts at the origin, in cells of 2 m).
                var inWallCell = layout.RoomOfCell((int)MathF.Floor(centre.X / 2f), (int)MathF.Floor(-centre.Z / 2f)) == -1;
                // The cell comes from the centroid, with rows running towards -Z: (7, 3, -1) is
                // column 3, row 0. A wall cell has no room and gives -1.
                if (m.Normals[m.Indices[t * 3]].Y > 0.99f && centre.Y > 2.9f && inWallCell)
                    Assert.Equal(layout.OutsideRoom, batch.Room);
            }
        }
        // Where two wall boxes meet, or a wall stands on the floor's edge, nothing is drawn: two faces of the middle
        // wall's top half would otherwise touch the outer walls.
        Assert.Equal(RoomLayout.Hidden, layout.RoomFacing(new Vector3(7, 1.5f, -0.5f)));
        // Batches without a room may still draw near the floor or the ceiling, but not at heights
        // between, where wall faces belong to a room or the outside.
        Assert.DoesNotContain(walls, b => b.Room == -1 && b.Mesh.TriangleCount > 0 && b.Mesh.Positions.Any(p => p.Y > 0.1f && p.Y < 2.9f));
    }

    [Fact]
    public void AThingInAWindowIsDrawnWithTheRoomInsideAndWithTheOutside()
    {
        // A pane standing in the window cell: a pane that fills its window hides the room from the outside, so the
        // outside must draw the pane itself.
        var pane = """{ "name": "Pane", "static": true, "cell": [4, 2], "transform": { "position": [0, 1.5, 0], "scale": [0.1, 1, 1] }, "components": [ { "type": "MeshRenderer", "fields": { "Shape": "Sphere" } } ] }""";
        var world = LoadPlan("""[ "#####", "#...#", "#...W", "#...#", "#####" ]""", pane);
        world.Rendering.PrepareStatic();
        var layout = world.ActiveScene!.RootObjects[0].GetComponent<RoomLayout>()!;

        // A thing in an opening may be a member of several batches, so the rooms of each batch
        // that holds the pane are gathered.
        var holding = world.Rendering.Batches.Where(b => b.Members.Any(m => m.SceneObject.Name == "Pane")).Select(b => b.Room).Order();
        // The rooms are sorted by number, so the expected order relies on the outside having a
        // higher number than the room.
        Assert.Equal([layout.RoomOfCell(2, 2), layout.OutsideRoom], holding);
    }
}
