/*
 * Checks which components the world's render registry lists and which lamps it bakes. The first
 * test follows one object with five component types through deactivation, disabling and
 * destruction, with a second renderer as the control that must stay listed. The second test
 * prepares static geometry and reads the baked light from the merged mesh.
 */
namespace Dezar.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void ComponentsJoinWhileEnabledAndActiveAndLeaveWhenSwitchedOffOrDestroyed()
    {
        var w = new SceneTestWorld();
        var parent = w.Create("Parent");
        var obj = w.Create("Thing", parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        var light = obj.AddComponent<Light>();
        var camera = obj.AddComponent<Camera>();
        var sprite = obj.AddComponent<SpriteRenderer>();
        var text = obj.AddComponent<TextMesh>();
        var other = w.Create("Other").AddComponent<MeshRenderer>();
        var registry = w.World.Rendering;

        Assert.Equal([renderer, other], registry.Renderers);
        Assert.Equal([light], registry.Lights);
        Assert.Equal([camera], registry.Cameras);
        Assert.Equal([sprite], registry.Sprites);
        Assert.Equal([text], registry.Texts);

        // Switching off the parent must reach components on its child, whose own flags are
        // untouched.
        parent.SetActive(false);
        Assert.Equal([other], registry.Renderers);
        Assert.Empty(registry.Lights);
        Assert.Empty(registry.Cameras);
        Assert.Empty(registry.Sprites);
        Assert.Empty(registry.Texts);

        parent.SetActive(true);
        renderer.Enabled = false;
        Assert.Equal([other], registry.Renderers);
        renderer.Enabled = true;
        Assert.Equal(2, registry.Renderers.Count);

        w.World.Destroy(parent);
        // Destroy is followed by one frame before the registry is read again.
        w.Frames(1);
        Assert.Equal([other], registry.Renderers);
        Assert.Empty(registry.Lights);
    }

    [Fact]
    public void StaticLampsAreBakedIntoTheStaticGeometryMergedWhileTheyShineAndOnlyThose()
    {
        var w = new SceneTestWorld();
        var lamp = w.Create("Lamp").AddComponent<Light>();
        lamp.Static = true;
        lamp.Transform.LocalPosition = new(0, 2, 0);
        var torch = w.Create("Torch").AddComponent<Light>();
        torch.Transform.LocalPosition = new(0, 2, 0);
        var floor = w.Create("Floor");
        // The floor is inactive while its renderer is added, so Static is already set when the
        // renderer joins the registry.
        floor.SetActive(false);
        floor.Transform.LocalScale = new(4, 0.1f, 4);
        floor.AddComponent<MeshRenderer>().Static = true;
        floor.SetActive(true);

        w.World.Rendering.PrepareStatic();

        Assert.True(lamp.IsBaked);
        // The torch hangs at the lamp's position, so the Static flag is what tells them apart.
        Assert.False(torch.IsBaked);
        var mesh = Assert.Single(w.World.Rendering.Batches).Mesh;
        // Upward normals select the floor's top, the side that faces the lamp.
        var top = Enumerable.Range(0, mesh.VertexCount).Where(v => mesh.Normals[v].Y > 0.99f).ToList();
        Assert.All(top, v => Assert.True(mesh.BakedLight![v].X > 0.1f));
    }
}
