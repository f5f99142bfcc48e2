/*
 * Checks that the parts under a RigidGroup are merged into one mesh per texture, which hangs under
 * the group and moves with it. Build puts the group together while it is switched off, adds the
 * RigidGroup last and then shows it if asked, so merging meets finished parts. The tests cover a
 * group shown at once, a group still hidden when PrepareStatic runs, and a registry with merging
 * turned off. The order of the parts array matters, since the tests pick parts and vertex ranges
 * by position.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Rendering;

public class RigidGroupTests
{
    /// <summary>
    /// A car-like group, switched off while it is put together as a scene file builds it: two plain parts (one glowing),
    /// two parts of one texture, a part switched off and a part under an object switched off.
    /// </summary>
    private static (SceneTestWorld World, SceneObject Group, MeshRenderer[] Parts) Build(bool merge, bool show = true)
    {
        var w = new SceneTestWorld();
        // Must be set before the group is shown at the end, as that is when the parts may be
        // merged.
        w.World.Rendering.MergeStatic = merge;
        var group = w.Create("Car");
        group.SetActive(false);
        group.Transform.LocalPosition = new Vector3(5, 0, 2);
        // The group is moved and turned a quarter, so a mesh merged in the wrong space would land
        // visibly elsewhere.
        group.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var texture = new Texture("planks", 1, 1, new byte[4]);
        MeshRenderer Part(string name, Vector3 at, SceneObject? parent = null)
        {
            var obj = w.Create(name, parent ?? group);
            obj.Transform.LocalPosition = at;
            obj.Transform.LocalScale = new Vector3(0.5f);
            return obj.AddComponent<MeshRenderer>();
        }
        var body = Part("Body", new Vector3(1, 0, 0));
        body.Color = new Color(1, 0, 0);
        var lamp = Part("Lamp", new Vector3(0, 1, 0));
        lamp.Shape = PrimitiveShape.Sphere;
        lamp.Emissive = new Color(1, 1, 0.5f);
        var seatA = Part("SeatA", new Vector3(0, 0, 1));
        var seatB = Part("SeatB", new Vector3(0, 0, -1));
        // Both seats hold the same Texture instance but differ in TextureScale, so the repeat has
        // to go into the vertices for them to share a mesh.
        seatA.Texture = seatB.Texture = texture;
        seatA.TextureScale = new Vector2(2, 3);
        var off = Part("Off", Vector3.Zero);
        // Two ways of being hidden: this part is disabled itself, while the next one is enabled
        // under an inactive object.
        off.Enabled = false;
        var hidden = w.Create("Hidden", group);
        hidden.SetActive(false);
        var inHidden = Part("InHidden", Vector3.Zero, hidden);
        group.AddComponent<RigidGroup>();
        group.SetActive(show);
        // The first four are the parts that draw; the last two must never show.
        return (w, group, [body, lamp, seatA, seatB, off, inHidden]);
    }

    [Fact]
    public void TheRigidPartsDrawAsOneMeshPerTextureThatMovesAndSwitchesWithTheObject()
    {
        var (w, group, parts) = Build(merge: true);
        var registry = w.World.Rendering;

        // One mesh holds the body and the lamp, which have no texture, and the other holds the two
        // seats.
        Assert.Equal(2, registry.Renderers.Count);
        Assert.All(parts, p => Assert.False(p.Enabled && p.SceneObject.ActiveInHierarchy && registry.Renderers.Contains(p)));
        var plain = registry.Renderers.Single(r => r.Texture == null);
        var planks = registry.Renderers.Single(r => r.Texture != null);
        var box = PrimitiveMeshData.Get(PrimitiveShape.Box);
        var sphere = PrimitiveMeshData.Get(PrimitiveShape.Sphere);
        // The exact sums also prove that the disabled part and the hidden one added no vertices.
        Assert.Equal(box.VertexCount + sphere.VertexCount, plain.Mesh!.VertexCount);
        Assert.Equal(2 * box.VertexCount, planks.Mesh!.VertexCount);

        // Each part's vertices lie where the part drew them, with its colour, its glow and its texture repeat.
        var body = parts[0];
        var shown = Vector3.Transform(plain.Mesh.Positions[0], plain.Transform.WorldMatrix);
        var drawn = Vector3.Transform(box.Positions[0], body.Transform.WorldMatrix);
        Assert.True(Vector3.Distance(shown, drawn) < 1e-4f, $"{shown} != {drawn}");
        Assert.Equal(new Color(1, 0, 0), plain.Mesh.Colors![0]);
        Assert.Equal(Color.Black, plain.Mesh.Emissive![0]);
        // The body's vertices come first, so the index box.VertexCount is the lamp's first vertex.
        Assert.Equal(new Color(1, 1, 0.5f), plain.Mesh.Emissive![box.VertexCount]);
        Assert.Equal(box.Uvs[1] * new Vector2(2, 3), planks.Mesh.Uvs[1]);

        group.SetActive(false);
        Assert.Empty(registry.Renderers);
        group.SetActive(true);
        Assert.Equal(2, registry.Renderers.Count);
    }

    [Fact]
    public void AGroupSwitchedOffWhenTheLevelIsMergedIsMergedThenAndShowsItsMeshesLater()
    {
        var (w, group, parts) = Build(merge: true, show: false);
        var floor = w.Create("Floor");
        floor.SetActive(false);
        floor.AddComponent<MeshRenderer>().Static = true;
        floor.SetActive(true);
        var registry = w.World.Rendering;

        // The group is still off, so its own activation has not merged it; this call has to do so.
        registry.PrepareStatic();

        // The merged meshes are told from the group's original children by their name's prefix.
        Assert.Equal(2, Enumerable.Range(0, group.Transform.ChildCount).Count(i => group.Transform.GetChild(i).SceneObject.Name.StartsWith("Merged")));
        Assert.All(parts[..4], p => Assert.False(p.Enabled));
        group.SetActive(true);
        // The static floor has gone into a batch by now, so the two renderers left are the group's
        // meshes.
        Assert.Equal(2, registry.Renderers.Count);
        Assert.DoesNotContain(parts[0], registry.Renderers);
    }

    [Fact]
    public void WithMergingOffEveryPartDrawsByItself()
    {
        var (w, _, parts) = Build(merge: false);

        // Sorting by place in the array makes the check independent of the registry's order; a
        // stray renderer would get index -1 and come first.
        Assert.Equal(parts[..4], w.World.Rendering.Renderers.OrderBy(r => Array.IndexOf(parts, r)));
    }
}
