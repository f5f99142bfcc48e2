/*
 * Follows what the world's render registry lists as components are switched, destroyed and
 * prepared for static drawing. Enabled components appear in its lists straight away, while static
 * renderers and lamps are turned into baked batches by PrepareStatic. LitRoom builds the same room
 * for a foreground and a background bake, so that the first serves as the reference for the
 * second. In the background case one PrepareStatic call starts the bake and the next brings it in,
 * and the tests look at the registry between the two.
 */
using System.Numerics;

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
        // This renderer stands outside the parent, so it must stay listed through each switch and
        // the destruction below.
        var other = w.Create("Other").AddComponent<MeshRenderer>();
        var registry = w.World.Rendering;

        Assert.Equal([renderer, other], registry.Renderers);
        Assert.Equal([light], registry.Lights);
        Assert.Equal([camera], registry.Cameras);
        Assert.Equal([sprite], registry.Sprites);
        Assert.Equal([text], registry.Texts);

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
        // Just the count is checked here, so the place a renderer takes on rejoining the list is
        // left open.
        Assert.Equal(2, registry.Renderers.Count);

        w.World.Destroy(parent);
        // The lists are read after a frame has run, which gives the destruction time to be carried
        // out.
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
        // The torch shares the lamp's position but is not static, so it must stay a live light and
        // is not marked as baked.
        var torch = w.Create("Torch").AddComponent<Light>();
        torch.Transform.LocalPosition = new(0, 2, 0);
        var floor = w.Create("Floor");
        // The floor is off while it is put together, so that its renderer is already static when
        // it is first enabled.
        floor.SetActive(false);
        floor.Transform.LocalScale = new(4, 0.1f, 4);
        floor.AddComponent<MeshRenderer>().Static = true;
        floor.SetActive(true);

        w.World.Rendering.PrepareStatic();

        Assert.True(lamp.IsBaked);
        Assert.False(torch.IsBaked);
        var mesh = Assert.Single(w.World.Rendering.Batches).Mesh;
        // Picks the upward-facing vertices, the ones turned to the lamp two metres up; the sides
        // and the underside may rightly stay dark.
        var top = Enumerable.Range(0, mesh.VertexCount).Where(v => mesh.Normals[v].Y > 0.99f).ToList();
        Assert.All(top, v => Assert.True(mesh.BakedLight![v].X > 0.1f));
    }

    /// <summary>A lit room: a floor, a wall with a box against it casting shadows, a lamp, a camera, all static but the camera.</summary>
    private static (SceneTestWorld World, Light Lamp, Camera Camera) LitRoom(bool background)
    {
        var w = new SceneTestWorld();
        w.World.Rendering.BakeInBackground = background;
        var camera = w.Create("Camera").AddComponent<Camera>();
        var lamp = w.Create("Lamp").AddComponent<Light>();
        lamp.Static = true;
        lamp.Transform.LocalPosition = new(1, 2.5f, 0);
        // The chest touches the wall: its left side is at -1.5 - 0.4 = -1.9, and so is the wall's
        // face at -2 + 0.1. That corner gives the darkened ambient light looked for later.
        foreach (var (name, position, scale) in new[] { ("Floor", new Vector3(0, -0.05f, 0), new Vector3(8, 0.1f, 8)), ("Wall", new Vector3(-2, 1.5f, 0), new Vector3(0.2f, 3, 8)), ("Chest", new Vector3(-1.5f, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f)) })
        {
            var part = w.Create(name);
            part.SetActive(false);
            part.Transform.LocalPosition = position;
            part.Transform.LocalScale = scale;
            part.AddComponent<MeshRenderer>().Static = true;
            // The renderer gives the part its mesh and the collider makes it a solid that can
            // block light.
            part.AddComponent<BoxCollider>();
            part.SetActive(true);
        }
        w.Frames(1);
        return (w, lamp, camera);
    }

    [Fact]
    public void ABakeInTheBackgroundHoldsTheViewForTheOneFrameThatStartsItAndGivesTheSameLight()
    {
        var (now, _, _) = LitRoom(background: false);
        now.World.Rendering.PrepareStatic();
        var (later, lamp, camera) = LitRoom(background: true);
        var registry = later.World.Rendering;

        // This call starts the bake. Until it is in, the registry offers neither cameras nor
        // geometry, so no view can show the room half prepared.
        registry.PrepareStatic();
        Assert.Empty(registry.Cameras);
        Assert.Empty(registry.Batches);
        Assert.Empty(registry.Renderers);
        Assert.False(lamp.IsBaked);

        // Nothing waits between the two calls, so this one has to return with the bake finished
        // and its batches in place.
        registry.PrepareStatic();
        Assert.Equal([camera], registry.Cameras);
        Assert.True(lamp.IsBaked);
        Assert.Equal(now.World.Rendering.Batches.Count, registry.Batches.Count);
        for (var b = 0; b < registry.Batches.Count; b++)
            Assert.Equal(now.World.Rendering.Batches[b].Mesh.BakedLight, registry.Batches[b].Mesh.BakedLight);
        // A vertex with lowered ambient light shows that the compared bakes really took the solids
        // into account.
        Assert.Contains(registry.Batches[0].Mesh.BakedLight!, l => l.W < 0.9f);

        registry.PrepareStatic();
        Assert.Equal([camera], registry.Cameras);
    }

    [Fact]
    public void AStaticRendererSwitchedOffWhileItsLightIsBakedLeavesTheMeshOnceTheBakeIsIn()
    {
        // Counts through the index list, because a member that is switched off loses its triangles
        // there.
        static int Triangles(RenderRegistry registry) => registry.Batches.Sum(b => b.Mesh.Indices.Length / 3);
        var (now, _, _) = LitRoom(background: false);
        now.World.Rendering.PrepareStatic();
        var all = Triangles(now.World.Rendering);
        // The reference switches the chest off after its bake and prepares again, which takes the
        // chest out of the finished mesh.
        now.World.FindObject("Chest")!.SetActive(false);
        now.World.Rendering.PrepareStatic();
        var (later, _, _) = LitRoom(background: true);

        later.World.Rendering.PrepareStatic();
        // The switch falls between the call that starts the bake and the one that collects it, so
        // the collected mesh was begun with the chest still in it.
        later.World.FindObject("Chest")!.SetActive(false);
        later.World.Rendering.PrepareStatic();

        // Makes sure the chest had triangles to lose, or the equality below would prove nothing.
        Assert.True(Triangles(now.World.Rendering) < all);
        Assert.Equal(Triangles(now.World.Rendering), Triangles(later.World.Rendering));
    }
}
