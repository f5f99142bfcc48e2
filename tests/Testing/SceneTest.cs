using Dezar.Engine;

namespace Dezar.Testing;

/// <summary>
/// The base of every test world that puts its objects together in code: a headless host whose scene is open (by
/// default one empty scene, loaded at once), with shortcuts for making objects in it.
/// </summary>
public class SceneTest : HeadlessHost
{
    /// <param name="options">The world's options; with no scenes in them the world gets one empty scene.</param>
    /// <param name="open">Whether to load build index 0 now; a world that adds its scenes after this opens one itself.</param>
    public SceneTest(WorldOptions? options = null, bool open = true)
        : base(options)
    {
        if (!open)
            return;
        if (World.Scenes.Count == 0)
            World.Scenes.Add("Main", _ => { });
        World.LoadSceneNow(0);
    }

    public Scene Scene => World.ActiveScene!;

    public SceneObject Create(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent?.Transform);

    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();
}
