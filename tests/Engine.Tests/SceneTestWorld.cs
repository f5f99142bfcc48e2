using System.Numerics;

namespace Dezar.Engine.Tests;

/// <summary>A headless world with one empty scene loaded and a recorder on its log.</summary>
internal sealed class SceneTestWorld
{
    public SceneTestWorld(IAudioBackend? audio = null)
    {
        World = new World(new WorldOptions { AudioBackend = audio });
        World.Scenes.Add("S", _ => { });
        World.LoadSceneNow(0);
        LogLines = new LogRecorder(World.Log);
    }

    public World World { get; }

    public LogRecorder LogLines { get; }

    public Scene Scene => World.ActiveScene!;

    public SceneObject Create(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent?.Transform);

    public void Frames(int count, float dt = 0.02f)
    {
        for (var i = 0; i < count; i++)
            World.RunFrame(dt);
    }

    /// <summary>A canvas at the root with the default 1280×720 reference resolution.</summary>
    public SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = Create(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An element with a rect centred on its anchor point.</summary>
    public SceneObject Element(string name, SceneObject parent, Vector2 size, Vector2 offset = default)
    {
        var obj = Create(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.Size = size;
        rect.Offset = offset;
        return obj;
    }

    public Button Button(string name, SceneObject parent, Vector2 size, Vector2 offset = default)
    {
        var obj = Element(name, parent, size, offset);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>Moves the pointer to a window point, presses for one frame and releases on the next.</summary>
    public void ClickAt(Vector2 screen)
    {
        World.Input.SetPointer(screen);
        World.Input.SetPointerButton(PointerButton.Left, true);
        World.RunFrame(0.02f);
        World.Input.SetPointerButton(PointerButton.Left, false);
        World.RunFrame(0.02f);
    }
}
