/*
 * Runs a world over a temporary content folder and checks what its scene shows after files in that
 * folder are saved. The constructor writes a small valid game, validates it, loads its one scene
 * and starts the watcher with folder watching off, so a change counts only once a test reports it.
 * Save does that: it writes the file, reports it and steps the world. Shown and ErrorText then
 * read the outcome from the active scene and the persistent scene.
 */
using System.Numerics;
using Dezar.Engine.Tests.Core;

namespace Dezar.Engine.Tests.Content;

/// <summary>A developer's run takes up content saved while the game runs: scenes at the next load, assets at once,
/// and a save that does not load shows its error and leaves the game as it was.</summary>
public sealed class ContentWatcherTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ContentLibrary _content;
    private readonly World _world;
    private readonly ContentWatcher _watcher;

    public ContentWatcherTests()
    {
        Write(ContentLibrary.BuildFileName, """{ "scenes": [ { "name": "Test", "file": "test.scene.jsonc" } ] }""");
        Write("test.scene.jsonc", """{ "objects": [ { "template": "Lamp" } ] }""");
        Write("templates/Lamp.template.jsonc", Lamp("Lamp", "Box"));
        Write("models/Box.glb", ModelFile.WriteGlb(Triangle("Box", 1f)));
        _content = ContentLibrary.Open(_folder.Path, typeof(ContentProbe).Assembly);
        _world = new World(new WorldOptions { Scenes = _content.CreateBuildList() });
        // The Lamp template names the mesh Box, so the model files must be registered before
        // validation and the scene load look that name up.
        AssetFiles.Register(_world.Assets, _folder.Path);
        _content.ValidateAll(_world);
        _world.LoadSceneNow("Test");
        // As a developer's run has it: the watcher runs once a frame from an object that outlives scene loads.
        _watcher = ContentReload.Start(_world, _content, watchFolder: false).Watcher!;
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _world.Dispose();
        _folder.Dispose();
    }

    private static string Lamp(string name, string mesh) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "{{mesh}}" } } ] }""";

    /// <summary>
    /// The size ends up as the X of the second vertex, so the tests read Positions[1].X to tell
    /// which saved version of the model is in use.
    /// </summary>
    private static MeshData Triangle(string name, float size) =>
        new(name, [Vector3.Zero, new Vector3(size, 0, 0), new Vector3(0, size, 0)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], new Vector2[3], [0, 1, 2]);

    private void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(_folder.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Saves a file, tells the watcher, and runs frames until the change has settled.</summary>
    private void Save(string relative, byte[] bytes)
    {
        Write(relative, bytes);
        _watcher.Changed(relative);
        // Twenty frames of 1/30 s give the watcher about 0.67 s of world time, and several turns,
        // to take up the change.
        for (var i = 0; i < 20; i++)
            _world.RunFrame(1f / 30);
    }

    private void Save(string relative, string text) => Save(relative, System.Text.Encoding.UTF8.GetBytes(text));

    private SceneObject? Shown(string name) => _world.ActiveScene!.RootObjects.FirstOrDefault(o => o.Name == name);

    /// <summary>
    /// Null when the ContentErrors object is missing and also when it is inactive, so a null here
    /// means no error is on show.
    /// </summary>
    private Text? ErrorText => _world.PersistentScene.RootObjects.FirstOrDefault(o => o.Name == "ContentErrors" && o.ActiveSelf)?.GetComponentInChildren<Text>();

    [Fact]
    public void ASavedTemplateShowsAtTheNextSceneLoadAndASavedModelAtOnce()
    {
        var renderer = Shown("Lamp")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(1f, renderer.Mesh!.Positions[1].X);

        Save("models/Box.glb", ModelFile.WriteGlb(Triangle("Box", 3f)));
        // The renderer was fetched before the save, so the new size has reached a component
        // already in the scene, without a reload.
        Assert.Equal(3f, renderer.Mesh!.Positions[1].X);
        Assert.Same(_world.Assets.GetMesh("Box"), renderer.Mesh);

        Save("templates/Lamp.template.jsonc", Lamp("Lantern", "Box"));
        // The object already in the scene keeps its old name; the renamed template counts only
        // when the scene is built again.
        Assert.NotNull(Shown("Lamp"));
        _world.LoadSceneNow("Test");
        Assert.NotNull(Shown("Lantern"));
        Assert.Null(ErrorText);
    }

    [Fact]
    public void ASaveThatDoesNotLoadShowsItsErrorKeepsWhatWasThereAndClearsWhenFixed()
    {
        Save("templates/Lamp.template.jsonc", Lamp("Lamp", "Nothing"));
        Save("models/Box.glb", "glTF but broken"u8.ToArray());

        Assert.Contains("templates/Lamp.template.jsonc", ErrorText!.Value);
        Assert.Contains("unknown mesh 'Nothing'", ErrorText.Value, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("models/Box.glb: gltf", ErrorText.Value);
        // Both files on disk are still broken here, so a lamp of size 1 proves that the load used
        // the last good template and mesh.
        _world.LoadSceneNow("Test");
        Assert.Equal(1f, Shown("Lamp")!.GetComponent<MeshRenderer>()!.Mesh!.Positions[1].X);

        Save("templates/Lamp.template.jsonc", Lamp("Lamp", "Box"));
        Save("models/Box.glb", ModelFile.WriteGlb(Triangle("Box", 2f)));

        Assert.Empty(_watcher.Errors);
        Assert.Null(ErrorText);
        Assert.Equal(2f, Shown("Lamp")!.GetComponent<MeshRenderer>()!.Mesh!.Positions[1].X);
    }
}
